using System.Numerics;
using com.quorvane.SDK;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Shell;

/// <summary>
/// The real game content, headless, driven through the pointer and keys as a player would: taps on
/// named buttons, key presses, and the autoplayer where a level has to be played.
/// </summary>
internal sealed class ShellGame : IDisposable
{
    private static ContentSet? content;

    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly IKeyValueStore Store;
    public readonly Log Log;
    public readonly string DataDir;
    private readonly bool ownsDataDir;

    public ShellGame(IKeyValueStore? store = null, string[]? flags = null, int seed = 3, string? dataDir = null, int width = 540, int height = 960)
    {
        GameTypes.Register();
        content ??= ContentLoader.Load(ShippedContent.Folder);
        ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("grove-shell-").FullName;
        Log = new Log { EchoToConsole = false };
        Log.StartCapture();
        Store = store ?? new MemoryStore();
        Runtime = new Runtime(new RuntimeOptions { CatchComponentErrors = false, Seed = seed, Log = Log, Store = Store, DataDirectory = DataDir, Flags = flags });
        ContentInstaller.Install(Runtime, content);
        Runtime.LoadSceneNow(0);
        Host = new HeadlessHost(Runtime, width, height);
        Host.Step(2);
    }

    public GameShell Shell => Runtime.Unique<GameShell>()!;
    public GameManagement Game => Runtime.Unique<GameManagement>()!;
    public GameSettings Settings => Runtime.Unique<GameSettings>()!;

    public UiButton Button(string path) =>
        Runtime.Find(path)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"no button at {path}");

    /// <summary>Taps the middle of a shown button, as a finger would (the press must land on it).</summary>
    public void Tap(string path)
    {
        Reveal(path);
        var b = Button(path);
        Assert.True(b.IsShown, $"{path} is not shown");
        Host.Tap(b.ScreenRect.Center);
    }

    /// <summary>Opens the tab whose group holds what is at the path, as a player would before reaching it.</summary>
    public void Reveal(string path)
    {
        var target = Runtime.Find(path) ?? throw new InvalidOperationException($"nothing at {path}");
        foreach (var tab in Runtime.FindAll<ScreenTab>())
        {
            if (tab.Chosen || !tab.shows.Any(o => Holds(o, target))) continue;
            var b = tab.GetComponent<UiButton>()!;
            Assert.True(b.IsShown, $"the tab {tab.SceneObject.Name} that shows {path} is not shown");
            Host.Tap(b.ScreenRect.Center);
        }
    }

    private static bool Holds(SceneObject group, SceneObject target)
    {
        for (var t = target.Transform; t != null; t = t.Parent)
            if (t.SceneObject == group) return true;
        return false;
    }

    /// <summary>
    /// Holds the key for exactly one step and releases it in the next, so the game sees both edges.
    /// The hook is cleared at the end, which also removes any hook set before the call.
    /// </summary>
    public void Key(Key key)
    {
        Host.BeforeFrame = rt => rt.Input.SetKey(key, true);
        Host.Step();
        Host.BeforeFrame = rt => rt.Input.SetKey(key, false);
        Host.Step();
        Host.BeforeFrame = null;
    }

    public void Pad(PadButton button)
    {
        Host.BeforeFrame = rt => rt.Input.PadDown(button);
        Host.Step();
        Host.BeforeFrame = rt => rt.Input.PadUp(button);
        Host.Step();
        Host.BeforeFrame = null;
    }

    public bool Shown(string path) => Runtime.Find(path)?.ActiveInHierarchy == true;

    /// <summary>Lets the autoplayer drive until the condition holds; fails after the seconds given.</summary>
    public void PlayUntil(Func<bool> done, float seconds = 120f, AutoPlayer? player = null)
    {
        player ??= new AutoPlayer(plays: true, levelsToPlay: null);
        Host.BeforeFrame = player.Drive;
        // Seconds become steps at 60 each, so the default of 120 allows 7200.
        var frames = (int)(seconds * 60);
        for (var i = 0; i < frames && !done(); i++) Host.Step();
        Host.BeforeFrame = null;
        Runtime.Input.StopDrivingPointer();
        // The condition is asked again after the loop, so it must still hold then; a state that is
        // true only for a moment, or a check with side effects, does not suit it.
        Assert.True(done(), $"not reached in {seconds} s of play");
    }

    public void Dispose()
    {
        Runtime.Dispose();
        // A folder passed in belongs to the caller, who may want it for a second start. The store
        // is not disposed here either.
        if (!ownsDataDir) return;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

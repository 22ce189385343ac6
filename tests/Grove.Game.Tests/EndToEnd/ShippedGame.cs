using Grove.Engine;

namespace Grove.Game.Tests.EndToEnd;

/// <summary>The shipped content, loaded once, and a headless run of its game scene.</summary>
internal static class ShippedGame
{
    public static readonly Lazy<ContentSet> Content = new(() =>
    {
        GameTypes.Register();
        return ContentLoader.Load(ShippedContent.Folder);
    });

    /// <summary>The game scene on a memory store, starting at the level index given.</summary>
    public static HeadlessHost Start(int levelIndex = 0, int seed = 5, Log? log = null)
    {
        var store = new MemoryStore();
        // Set before the scene loads, so that the game finds the starting level already stored.
        store.SetInt("levelIndex", levelIndex);
        var runtime = new Runtime(new RuntimeOptions
        {
            CatchComponentErrors = false, Store = store, Log = log ?? Log.Null, Seed = seed, Flags = [GameShell.SkipTitleFlag, GameShell.AutoplayFlag],
        });
        ContentInstaller.Install(runtime, Content.Value);
        runtime.LoadSceneNow(0);
        return new HeadlessHost(runtime, 1080, 1920);
    }
}

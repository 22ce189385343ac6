using com.quorvane.SDK;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.EndToEnd;

/// <summary>
/// Plays the real game content headless through the pointer, as `--autoplay` does, on a store in a
/// temporary data directory.
/// </summary>
public sealed class PlayThroughTests : IDisposable
{
    const long FrameLimit = 60L * 60 * 10;

    readonly string dataDir = Path.Combine(Path.GetTempPath(), "grove-e2e-" + Guid.NewGuid().ToString("N"));

    public PlayThroughTests() => Directory.CreateDirectory(dataDir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    static string ContentDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Grove.slnx"))) return Path.Combine(dir.FullName, "src", "Grove", "content");
        throw new DirectoryNotFoundException("Grove.slnx not found above " + AppContext.BaseDirectory);
    }

    sealed record Run(IReadOnlyList<string> LevelLines, int FruitsCreated, int Coins, int Bonus, int LevelIndex, int LevelIndexDisplayed, int ExitCode, long Frames);

    /// <summary>One run of the program: opens the store, plays the given number of levels and closes it again.</summary>
    Run Play(int levels, int seed)
    {
        ComponentTypes.Register(typeof(GameManagement).Assembly);
        ComponentTypes.Register(typeof(FacebookAnalyticsManager).Assembly);
        var content = ContentLoader.Load(ContentDirectory());

        using var log = new Log { EchoToConsole = false };
        log.StartCapture();
        Sdks.UseOffline(dataDir, log);
        using var store = SqliteStore.Open(Path.Combine(dataDir, "grove.db"), log);
        using var runtime = new Runtime(new RuntimeOptions { Seed = seed, Log = log, Store = store, DataDirectory = dataDir, Flags = [GameShell.SkipTitleFlag, GameShell.AutoplayFlag] });
        ContentInstaller.Install(runtime, content);
        runtime.LoadSceneNow(0);

        var player = new AutoPlayer(plays: true, levelsToPlay: levels);
        var fruits = new HashSet<LeafAttributes>();
        var host = new HeadlessHost(runtime, 1080, 1920)
        {
            BeforeFrame = rt =>
            {
                player.Drive(rt);
                foreach (var f in rt.FindAll<LeafAttributes>()) fruits.Add(f);
            },
        };
        var exit = host.RunUntilQuit(FrameLimit);
        Assert.True(runtime.QuitRequested, $"the autoplayer did not finish {levels} levels in {FrameLimit} frames");
        Assert.DoesNotContain(log.Captured, l => l.StartsWith("ERROR", StringComparison.OrdinalIgnoreCase));

        var lines = log.Captured.Where(l => l.StartsWith("LevelStarted ", StringComparison.Ordinal) || l.StartsWith("LevelCompleted ", StringComparison.Ordinal)).ToList();
        var bonus = log.Captured.Where(l => l.StartsWith("LevelBonus ", StringComparison.Ordinal)).Sum(l => int.Parse(l["LevelBonus ".Length..]));
        return new Run(lines, fruits.Count, store.GetInt("coins"), bonus, store.GetInt("levelIndex"), store.GetInt("levelIndexDisplayed"), exit, host.Frames);
    }

    static IEnumerable<string> LevelLines(int first, int count)
    {
        for (var n = first; n < first + count; n++)
        {
            yield return "LevelStarted " + n;
            yield return "LevelCompleted " + n;
        }
    }

    [Fact]
    public void Three_levels_play_through_the_pointer_pay_ten_coins_a_fruit_and_a_second_run_goes_on_at_the_next_level()
    {
        var first = Play(levels: 3, seed: 5);
        Assert.Equal(0, first.ExitCode);
        Assert.Equal(LevelLines(1, 3), first.LevelLines);
        Assert.True(first.FruitsCreated >= 3);
        Assert.Equal(10 * first.FruitsCreated + first.Bonus, first.Coins);
        Assert.Equal((3, 3), (first.LevelIndex, first.LevelIndexDisplayed));

        var second = Play(levels: 1, seed: 6);
        Assert.Equal(LevelLines(4, 1), second.LevelLines);
        Assert.Equal(first.Coins + 10 * second.FruitsCreated + second.Bonus, second.Coins);
        Assert.Equal((4, 4), (second.LevelIndex, second.LevelIndexDisplayed));
    }

    [Fact]
    public void The_same_seed_plays_the_same_way()
    {
        var a = Play(levels: 1, seed: 9);
        Directory.Delete(dataDir, recursive: true);
        Directory.CreateDirectory(dataDir);
        var b = Play(levels: 1, seed: 9);
        Assert.Equal(a, b with { LevelLines = a.LevelLines });
        Assert.Equal(a.LevelLines, b.LevelLines);
    }
}

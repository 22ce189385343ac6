/*
 * Checks that the game runs to a normal exit when its save file cannot be opened. One test plays a
 * level in a child process from a copy of the game that lacks the SQLite library, and judges it by
 * exit code, output and grove.log. The other runs the launcher inside the test process and reads
 * the notice from the runtime itself.
 */
using Grove.TestSupport;

namespace Grove.Tests;

[Collection("program")]
public class UnopenableSaveTests
{
    [Fact]
    public void Without_the_SQLite_library_the_game_plays_on_unsaved_and_says_so_once()
    {
        var program = GameProcess.CopyWithoutSqliteLibrary();
        // A whole copy of the game: too large to leave for the end of the run.
        using var removeCopy = new ScratchFolder(Path.GetDirectoryName(program)!);
        var data = Directory.CreateTempSubdirectory("grove-data-").FullName;

        var (code, stdout, stderr) = GameProcess.Run(program, TimeSpan.FromMinutes(2),
            "--headless", "--autoplay", "--levels", "1", "--seed", "3", "--data-dir", data);

        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.DoesNotContain("Unhandled exception", stderr);
        // This is how .NET prints the frames of a stack trace, so even a trace from a handled
        // exception fails the test.
        Assert.DoesNotContain("   at ", stdout + stderr);
        var lines = File.ReadAllLines(Path.Combine(data, "grove.log"));
        var line = Assert.Single(lines, l => l.Contains("could not be opened", StringComparison.Ordinal));
        Assert.StartsWith("error: Save file grove.db could not be opened (Unable to load shared library", line);
        Assert.EndsWith("progress will not be saved this session.", line);
        Assert.Contains(lines, l => l.StartsWith("LevelCompleted 1", StringComparison.Ordinal));
        // The failed open must leave no file behind under the save's name.
        Assert.False(File.Exists(Path.Combine(data, "grove.db")));
    }

    [Fact]
    public void The_game_posts_the_store_notice_on_its_notice_line()
    {
        var data = Directory.CreateTempSubdirectory("grove-data-").FullName;
        // A folder where the save file should be: nothing can open it.
        Directory.CreateDirectory(Path.Combine(data, "grove.db"));
        // Run returns only an exit code, so the callback keeps hold of the runtime's notices to be
        // read once the run is over.
        Engine.Notices? seen = null;
        var code = Launcher.Run(new LaunchOptions { Headless = true, Frames = 3, DataDir = data }, runtime => seen = runtime.Notices);
        Assert.Equal(0, code);
        Assert.Equal(Engine.SqliteStore.NotSavingNotice, seen?.Current);
    }
}

/*
 * Tests the game's command line at two levels. Some tests call Launcher inside the test process
 * and look at the exit code, the captured error text and the files left in a temporary data
 * directory; others start the built game through GameProcess and read its output. A callback given
 * to Launcher.Run hands a test the live runtime, from which it reads the settings in force. The
 * three test classes share the collection "program", so they run one after another.
 */
using Grove;
using Grove.Engine;

namespace Grove.Tests;

[Collection("program")]
public class CommandLineTests
{
    private static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Gives a test a private copy of the shipped content that it can damage without touching what
    /// other tests read.
    /// </summary>
    private static string CopyContent()
    {
        var dir = Directory.CreateTempSubdirectory("grove-content-").FullName;
        foreach (var file in Directory.EnumerateFiles(ShippedContent, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir, Path.GetRelativePath(ShippedContent, file));
            // File.Copy does not create folders, so the target's parent has to exist first;
            // creating one that is already there does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return dir;
    }

    [Fact]
    public void The_shipped_content_checks_clean()
    {
        var (code, err) = GameProcess.CaptureError(() => Launcher.CheckContent(ShippedContent));
        Assert.Equal("", err);
        Assert.Equal(0, code);
    }

    [Fact]
    public void A_broken_copy_fails_the_check_with_one_line_naming_file_object_and_field()
    {
        var dir = CopyContent();
        var game = Path.Combine(dir, "scenes", "game.json");
        // Turns a number into a string, which keeps the JSON well formed, so the check has to find
        // a wrong type and not a syntax error.
        var text = File.ReadAllText(game).Replace("\"maxLevelIndex\": 4", "\"maxLevelIndex\": \"four\"");
        File.WriteAllText(game, text);

        var (code, err) = GameProcess.CaptureError(() => Launcher.CheckContent(dir));

        Assert.Equal(1, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("scenes/game.json", line);
        Assert.Contains("Managers/GameManagement.maxLevelIndex", line);
        // Lines of a .NET stack trace begin this way, so the message has to be written for people.
        Assert.DoesNotContain("   at ", line);
    }

    [Fact]
    public void A_headless_run_of_the_game_scene_exits_0_and_saves_in_the_data_directory()
    {
        var data = Directory.CreateTempSubdirectory("grove-data-").FullName;
        var code = Launcher.Run(new LaunchOptions { Headless = true, Frames = 60, DataDir = data });
        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(data, "grove.db")));
        Assert.True(File.Exists(Path.Combine(data, "grove.log")));
    }

    [Theory]
    [InlineData(null, null, "fxaa")]
    [InlineData("msaa", null, "msaa")]
    [InlineData("off", null, "off")]
    [InlineData("msaa", "fxaa", "fxaa")]
    [InlineData("off", "MSAA", "msaa")]
    public void The_stored_anti_aliasing_is_read_back_at_start_unless_the_command_line_names_one(string? stored, string? given, string expected)
    {
        var data = Directory.CreateTempSubdirectory("grove-data-").FullName;
        // A null case writes nothing, which stands for a player who has never chosen. The block
        // closes the store and log before the launcher opens the same database.
        if (stored != null)
        {
            using var log = new Log { EchoToConsole = false };
            using var store = SqliteStore.Open(DataDirectory.StoreFile(data), log);
            store.SetString(Grove.Game.GameSettings.Antialiasing, stored);
        }
        string? running = null;
        // Reads the mode from the running game and not from the store, since the two differ when
        // the command line names another one.
        var code = Launcher.Run(new LaunchOptions { Headless = true, Frames = 2, DataDir = data, Antialiasing = given }, rt => running = AntialiasingWords.Of(rt.Display.Antialiasing));
        Assert.Equal(0, code);
        Assert.Equal(expected, running);
        // A choice given for one run is not stored as the player's.
        using var log2 = new Log { EchoToConsole = false };
        using var after = SqliteStore.Open(DataDirectory.StoreFile(data), log2);
        // With "msaa" stored and "fxaa" given, the run uses fxaa but the store must still say
        // msaa; with nothing stored, the key must still be absent.
        Assert.Equal(stored, after.HasKey(Grove.Game.GameSettings.Antialiasing) ? after.GetString(Grove.Game.GameSettings.Antialiasing) : null);
    }

    [Fact]
    public void A_text_size_given_is_stored_as_the_players_and_one_off_the_choices_fails_before_the_run()
    {
        var data = Directory.CreateTempSubdirectory("grove-data-").FullName;
        var (refused, err) = GameProcess.CaptureError(() => Launcher.Run(new LaunchOptions { Headless = true, Frames = 2, DataDir = data, TextSize = 130 }));
        Assert.Equal(2, refused);
        Assert.Equal("grove: --text-size must be 100, 125 or 150, got 130", err.Trim());
        // No database file means that the refusal came before the store was opened.
        Assert.False(File.Exists(Path.Combine(data, "grove.db")));

        float? running = null;
        Assert.Equal(0, Launcher.Run(new LaunchOptions { Headless = true, Frames = 2, DataDir = data, TextSize = 150 }, rt => running = rt.Ui.TextScale));
        // The option is a percentage and the runtime's scale a factor: 150 becomes 1.5.
        Assert.Equal(1.5f, running);
        // The next run without the option keeps it: it is the player's setting now.
        Assert.Equal(0, Launcher.Run(new LaunchOptions { Headless = true, Frames = 2, DataDir = data }, rt => running = rt.Ui.TextScale));
        Assert.Equal(1.5f, running);
    }

    [Theory]
    [InlineData(0, null, null, "--levels must be at least 1")]
    [InlineData(-2, null, null, "--levels must be at least 1")]
    [InlineData(null, 0, null, "--frames must be at least 1")]
    [InlineData(null, -3, null, "--frames must be at least 1")]
    [InlineData(null, 10, "", "--screenshot needs a file name")]
    public void Options_that_cannot_be_met_fail_before_the_run_with_a_message(int? levels, int? frames, string? screenshot, string message)
    {
        // Every case ends with a check that no database was made, so a bad option must be refused
        // before anything is saved.
        var data = Directory.CreateTempSubdirectory("grove-data-").FullName;
        var (code, err) = GameProcess.CaptureError(() => Launcher.Run(new LaunchOptions { Headless = true, Levels = levels, Frames = frames, Screenshot = screenshot, DataDir = data }));
        Assert.NotEqual(0, code);
        Assert.Contains(message, err);
        Assert.False(File.Exists(Path.Combine(data, "grove.db")));
    }

    /// <summary>
    /// One value on each side of the allowed range of 0 to 1000.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5000)]
    public void A_frame_rate_cap_out_of_range_fails_before_the_run(int fps)
    {
        var data = Directory.CreateTempSubdirectory("grove-data-").FullName;
        var (code, err) = GameProcess.CaptureError(() => Launcher.Run(new LaunchOptions { Headless = true, Frames = 5, Fps = fps, DataDir = data }));
        Assert.NotEqual(0, code);
        Assert.Contains("--fps must be 0 (no cap) or a rate up to 1000", err);
    }

    [Fact]
    public void An_empty_content_folder_name_means_the_shipped_content()
    {
        var data = Directory.CreateTempSubdirectory("grove-data-").FullName;
        // An empty name must not be taken as a path; the clean error output shows that content was
        // found and loaded.
        var (code, err) = GameProcess.CaptureError(() => Launcher.Run(new LaunchOptions { Headless = true, Frames = 5, ContentDir = "", DataDir = data }));
        Assert.Equal("", err);
        Assert.Equal(0, code);
    }

    /// <summary>
    /// Covers the separator in either case, a missing height, a zero width and plain text. The
    /// parsed numbers are discarded, so only acceptance is tested.
    /// </summary>
    [Theory]
    [InlineData("540x960", true)]
    [InlineData("1080X1920", true)]
    [InlineData("540", false)]
    [InlineData("0x960", false)]
    [InlineData("wide", false)]
    public void Window_sizes_are_read_as_WxH(string text, bool ok) =>
        Assert.Equal(ok, Launcher.TryParseSize(text, out _, out _));
}

/// <summary>
/// The collection already keeps its own classes from overlapping; this setting also keeps it from
/// running beside other collections.
/// </summary>
[CollectionDefinition("program", DisableParallelization = true)]
public class ProgramCollection;

[Collection("program")]
public class DescribeLevelTests
{
    /// <summary>
    /// Levels 3 and 5 have shipped trees and level 40 a generated one. Level 5 pins its branch and
    /// ring counts, so a change to that tree or to how it is counted fails here.
    /// </summary>
    [Theory]
    [InlineData("3", @"^level 3: shipped tree trees/tree3: \d+ branches, \d+ rings, \d+ fruits$")]
    [InlineData("5", @"^level 5: shipped tree trees/tree5: 22 branches, 426 rings, \d+ fruits$")]
    [InlineData("40", @"^level 40: generated (upright|round|weeping|spreading|columnar|palm), seed [0-9a-f]{16}: \d+ branches, \d+ rings, \d+ fruits$")]
    public void Describe_level_prints_one_line_naming_the_tree_s_source_and_its_size(string level, string pattern)
    {
        var first = GameProcess.Run(GameProcess.BuiltGame, TimeSpan.FromMinutes(1), "describe-level", level);
        // A second process with the same level must print the same text, so the tree, its seed
        // included, may not depend on anything that varies between runs.
        var second = GameProcess.Run(GameProcess.BuiltGame, TimeSpan.FromMinutes(1), "describe-level", level);
        Assert.Equal(0, first.Code);
        var line = Assert.Single(first.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries)).Trim();
        Assert.Matches(pattern, line);
        Assert.Equal(first.Out, second.Out);
    }
}

[Collection("program")]
public class UsageErrorTests
{
    /// <summary>
    /// Covers values that are not numbers, a number too large for 32 bits, a missing value, an
    /// unknown option, a surplus argument and values out of range.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--frames")]
    [InlineData("--bogus")]
    [InlineData("check-content", "a", "b")]
    [InlineData("--headless", "--levels", "0")]
    [InlineData("--headless", "--size", "wide")]
    [InlineData("describe-level", "0")]
    [InlineData("describe-level", "many")]
    public void Every_usage_error_is_one_line_and_exit_code_2(params string[] args)
    {
        var (code, stdout, stderr) = GameProcess.Run(GameProcess.BuiltGame, TimeSpan.FromMinutes(1), args);
        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("grove: ", line);
        // Catches .NET exception type names, which would show that a raw exception had reached the
        // user.
        Assert.DoesNotContain("System.", line);
        // Errors belong on stderr alone, so a script that reads stdout gets nothing from a failed
        // call.
        Assert.Equal("", stdout.Trim());
    }
}

/*
 * Checks whole levels of the shipped content, played by an AutoPlayer, against two witnesses: the
 * captured log and the values left in the store. Play does one complete run and sums it up in a
 * Run record, which the tests compare with expected figures or with a second run. Runs within one
 * test share only the data folder, so a second Play carries on from the first unless the folder is
 * emptied in between. The order test also plays a reversed copy of the content and compares the
 * two runs frame by frame through Snapshot.
 */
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
    /// <summary>
    /// 36,000 frames; an autoplayer that gets stuck ends in the failed QuitRequested assertion in
    /// Play instead of running on.
    /// </summary>
    private const long FrameLimit = 60L * 60 * 10;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random name gives each test a
    /// store of its own.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "grove-e2e-" + Guid.NewGuid().ToString("N"));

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

    /// <summary>
    /// LevelLines, Bonus and ChestCoins come from the log, Coins and the two level indices from the
    /// store, so a test can hold one against the other. Record equality compares LevelLines by
    /// reference, as a list has no value equality; tests therefore compare that member separately.
    /// </summary>
    private sealed record Run(IReadOnlyList<string> LevelLines, int FruitsCreated, int Coins, int Bonus, int ChestCoins, int LevelIndex, int LevelIndexDisplayed, int ExitCode, long Frames);

    /// <summary>One run of the program: opens the store, plays the given number of levels and closes it again.</summary>
    private Run Play(int levels, int seed, string? contentDir = null, List<string>? trace = null, List<string>? trees = null)
    {
        GameTypes.Register();
        var content = ContentLoader.Load(contentDir ?? ShippedContent.Folder);

        // The three using variables are disposed in reverse order: the runtime first, while its
        // store and log are still open, then the store, then the log. The database is thus closed
        // when Play returns, and a caller may reopen it or delete its folder.
        using var log = new Log { EchoToConsole = false };
        log.StartCapture();
        using var store = SqliteStore.Open(Path.Combine(dataDir, "grove.db"), log);
        using var runtime = new Runtime(new RuntimeOptions { Seed = seed, Log = log, Store = store, DataDirectory = dataDir, Flags = [GameShell.SkipTitleFlag, GameShell.AutoplayFlag] });
        ContentInstaller.Install(runtime, content);
        runtime.LoadSceneNow(0);

        var player = new AutoPlayer(plays: true, levelsToPlay: levels);
        SceneObject? lastTree = null;
        // Collected over the whole run, because a finished level's fruits give way to the next
        // tree's; the set counts a fruit once however many frames it is seen in.
        var fruits = new HashSet<LeafAttributes>();
        var host = new HeadlessHost(runtime, 1080, 1920)
        {
            BeforeFrame = rt =>
            {
                // The player acts first, so a snapshot shows its input for the coming frame
                // together with the state the last frame left.
                player.Drive(rt);
                foreach (var f in rt.FindAll<LeafAttributes>()) fruits.Add(f);
                trace?.Add(Snapshot(rt));
                // A line is added only when the living tree is another object than the last one
                // noted, so a tree that stands for many frames gives one line. With maxLevelIndex
                // 4 and five prefabs the line for the first tree reads "0 5 " and then its name.
                if (trees != null && rt.Unique<GameManagement>()?.currentTreeAlive is { } tree && !ReferenceEquals(tree, lastTree))
                {
                    lastTree = tree;
                    var g = rt.Unique<GameManagement>()!;
                    trees.Add($"{g.levelIndex} {Math.Min(g.maxLevelIndex + 1, g.levelTreePrefabs.Length)} {tree.Name}");
                }
            },
        };
        var exit = host.RunUntilQuit(FrameLimit);
        Assert.True(runtime.QuitRequested, $"the autoplayer did not finish {levels} levels in {FrameLimit} frames");
        Assert.DoesNotContain(log.Captured, l => l.StartsWith("ERROR", StringComparison.OrdinalIgnoreCase));

        var lines = log.Captured.Where(l => l.StartsWith("LevelStarted ", StringComparison.Ordinal) || l.StartsWith("LevelCompleted ", StringComparison.Ordinal)).ToList();
        // The rest of the line after the prefix must be a bare number: "LevelBonus 12" adds 12.
        var bonus = log.Captured.Where(l => l.StartsWith("LevelBonus ", StringComparison.Ordinal)).Sum(l => int.Parse(l["LevelBonus ".Length..]));
        // A coin chest logs "ChestOpened <node> <coins> coins".
        var chests = log.Captured.Where(l => l.StartsWith("ChestOpened ", StringComparison.Ordinal) && l.EndsWith(" coins", StringComparison.Ordinal))
            .Sum(l => int.Parse(l.Split(' ')[2]));
        return new Run(lines, fruits.Count, store.GetInt("coins"), bonus, chests, store.GetInt("levelIndex"), store.GetInt("levelIndexDisplayed"), exit, host.Frames);
    }

    /// <summary>
    /// The numbers are those shown to the player, counted from 1: LevelLines(4, 1) gives
    /// "LevelStarted 4", "LevelCompleted 4". Comparing whole lists also rules out a level that
    /// starts twice or is skipped.
    /// </summary>
    private static IEnumerable<string> LevelLines(int first, int count)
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
        // FruitsCreated counts fruits that appeared, not fruits that were picked, so the sum only
        // comes out if all of them were paid for.
        Assert.Equal(10 * first.FruitsCreated + first.Bonus + first.ChestCoins, first.Coins);
        // The stored index counts from 0, so 3 after three levels points at the fourth, where the
        // next run has to begin.
        Assert.Equal((3, 3), (first.LevelIndex, first.LevelIndexDisplayed));

        // Opens the same grove.db again; its coins therefore start from the first run's total, and
        // its level lines start at 4.
        var second = Play(levels: 1, seed: 6);
        Assert.Equal(LevelLines(4, 1), second.LevelLines);
        Assert.Equal(first.Coins + 10 * second.FruitsCreated + second.Bonus + second.ChestCoins, second.Coins);
        Assert.Equal(LevelRecords.ChestCoins(5), second.ChestCoins);
        Assert.Equal((4, 4), (second.LevelIndex, second.LevelIndexDisplayed));
    }

    [Fact]
    public void Seven_levels_in_one_run_go_round_the_tree_table_and_store_where_they_got_to()
    {
        var trees = new List<string>();
        var run = Play(levels: 7, seed: 4, trees: trees);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(LevelLines(1, 7), run.LevelLines);
        Assert.Equal(10 * run.FruitsCreated + run.Bonus + run.ChestCoins, run.Coins);

        // The level index goes round the tree table after its last entry, while the number shown counts on;
        // every level plants a tree of its own and plays to its end.
        Assert.Equal(7, trees.Count);
        // The table's size is the second word of the first line, so the test follows the shipped
        // content. With five trees the indices go 0, 1, 2, 3, 4, 0, 1 and the run ends at index 7
        // % 5 = 2, while the number shown is 7.
        var table = int.Parse(trees[0].Split(' ')[1]);
        Assert.True(table < 7, $"a table of {table} trees does not wrap in 7 levels");
        // The space after the number keeps index 1 from matching a line that begins with 10.
        for (var k = 0; k < 7; k++) Assert.StartsWith($"{k % table} ", trees[k]);
        Assert.Equal((7 % table, 7), (run.LevelIndex, run.LevelIndexDisplayed));
    }

    [Fact]
    public void The_same_seed_plays_the_same_way()
    {
        var a = Play(levels: 1, seed: 9);
        // An empty folder makes the second run begin at level 1 without coins; on the old store it
        // would go on at level 2.
        Directory.Delete(dataDir, recursive: true);
        Directory.CreateDirectory(dataDir);
        var b = Play(levels: 1, seed: 9);
        // Lending b the list of a makes the reference comparison of LevelLines pass, so this line
        // checks the other members and the next one the lists' contents.
        Assert.Equal(a, b with { LevelLines = a.LevelLines });
        Assert.Equal(a.LevelLines, b.LevelLines);
    }

    [Fact]
    public void The_game_plays_the_same_with_its_scene_objects_and_their_components_in_reverse_order()
    {
        var reversed = ReversedGameContent();
        try
        {
            List<string> inFileOrder = new(), reversedOrder = new();
            var a = Play(levels: 2, seed: 9, trace: inFileOrder);
            Directory.Delete(dataDir, recursive: true);
            Directory.CreateDirectory(dataDir);
            var b = Play(levels: 2, seed: 9, reversed, reversedOrder);
            // FirstOrDefault gives a pair of nulls when no frame differs, hence the null test
            // below. Zip stops at the shorter trace; a difference in length shows up in the Frames
            // member of the records compared afterwards.
            var firstDifference = inFileOrder.Zip(reversedOrder).Select((pair, frame) => (pair, frame)).FirstOrDefault(x => x.pair.First != x.pair.Second);
            Assert.True(firstDifference.pair.First == null, $"frame {firstDifference.frame}:\n{firstDifference.pair.First}\n{firstDifference.pair.Second}");
            Assert.Equal(a, b with { LevelLines = a.LevelLines });
            Assert.Equal(a.LevelLines, b.LevelLines);
        }
        finally
        {
            Directory.Delete(reversed, recursive: true);
        }
    }

    /// <summary>What a frame shows of the play: the fruits, the pointer, what it picks and the flow's state.</summary>
    private static string Snapshot(Runtime rt)
    {
        // The fruits are written in the order FindAll returns them, so a changed order counts as a
        // difference even where the positions agree. A manager that doesn't exist yet leaves its
        // places blank.
        var sb = new System.Text.StringBuilder();
        foreach (var f in rt.FindAll<LeafAttributes>()) sb.Append(f.Transform.Position.ToString("F4", null)).Append(' ');
        var picker = rt.Unique<RaycastingSystem>();
        var pointer = rt.Unique<MouseInputSystem>();
        var game = rt.Unique<GameManagement>();
        sb.Append($"pointer {pointer?.mouseTouchPosition} {pointer?.mouseDown} picked {picker?.GotFruit} {picker?.hitPoint} ");
        sb.Append($"tree {game?.TreeState} end {game?.LevelEndState} coins {game?.coins} shown {rt.Unique<UiManaging>()?.CountDone}");
        return sb.ToString();
    }

    /// <summary>A copy of the shipped content whose game scene lists every object's children and components backwards.</summary>
    private static string ReversedGameContent()
    {
        var source = ShippedContent.Folder;
        // The caller owns this folder and must delete it; Dispose only removes dataDir.
        var copy = Directory.CreateTempSubdirectory("grove-reversed-").FullName;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            // The enumeration yields files alone, and File.Copy does not create missing folders.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var scenePath = Path.Combine(copy, "scenes", "game.json");
        // System.Text.Json rejects comments and trailing commas unless told otherwise.
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var scene = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(scenePath), documentOptions: options)!;
        Reverse(scene["objects"]!.AsArray());
        File.WriteAllText(scenePath, scene.ToJsonString());
        return copy;
    }

    private static void Reverse(System.Text.Json.Nodes.JsonArray objects)
    {
        var items = objects.ToList();
        // A JsonNode can have only one parent and Add throws if it still has one, so the array is
        // emptied before its items go back in. Children are reversed in the same way at each
        // depth: [A, B[c, d]] becomes [B[d, c], A].
        objects.Clear();
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var obj = items[i]!;
            if (obj["components"] is System.Text.Json.Nodes.JsonArray components)
            {
                var list = components.ToList();
                components.Clear();
                for (var j = list.Count - 1; j >= 0; j--) components.Add(list[j]);
            }
            if (obj["children"] is System.Text.Json.Nodes.JsonArray children) Reverse(children);
            objects.Add(obj);
        }
    }
}

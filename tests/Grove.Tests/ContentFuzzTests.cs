/*
 * Damages one file in a temporary copy of the content folder, then compares what
 * Launcher.CheckContent and a headless Launcher.Run make of that copy. The table-driven test swaps
 * one exact piece of text and expects the same single line from both. The seeded test lets Mutate
 * change a random file, and accepts either a refusal by the check or a level played without
 * errors. Mutate picks its target from the places Collect lists in the parsed JSON. Each trial
 * gets its own copy, so no change carries over into the next.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Grove.TestSupport;
using Xunit.Abstractions;

namespace Grove.Tests;

/// <summary>
/// What check-content accepts must play, and what it refuses it refuses in plain lines: named faults
/// first, then seeded random mutations of the shipped content.
/// </summary>
[Collection("program")]
public class ContentFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// An accepted mutation costs a whole game run, so this number sets how long the test takes.
    /// Raising it appends new mutations and leaves the earlier ones as they were, since all draw in
    /// turn from one random sequence.
    /// </summary>
    private const int Mutations = 150;
    private static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The text to find must match the content file character for character, spaces included, so
    /// reformatting that file breaks its rows here. For example, raising maxLevelIndex from 4 to 5
    /// asks for 6 tree prefabs (indexes 0 to 5) while the list still has 5.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // file, text to find, its replacement, what the one line must say
        { "scenes/game.json", "\"NextLevelButton\": { \"ref\": \"Canvas/LevelComplete/Board/NextLevel\" }", "\"NextLevelButton\": null", "UiManaging.NextLevelButton: must be set" },
        { "scenes/game.json", "\"seedObj\": { \"ref\": \"Stage/Seed\" },", "", "SeedThrowingSystem.seedObj: must be set" },
        { "scenes/game.json", "{ \"type\": \"RaycastingSystem\", \"cam\": { \"ref\": \"Stage/Camera\" } }", "{ \"type\": \"RaycastingSystem\" }", "RaycastingSystem.cam: must be set" },
        { "templates/picking/fruit.json", "\"leafMeshHolder\": { \"ref\": \"MeshHolder\" },", "\"leafMeshHolder\": null,", "LeafAttributes.leafMeshHolder: must be set" },
        { "templates/picking/fruit.json", "\"HitBox\": { \"ref\": \"MeshHolder/HitBox\" }", "\"HitBox\": null", "LeafAttributes.HitBox: must be set" },
        { "scenes/game.json", "\"positions\": [ { \"ref\": \"StagePositions/P0\" }, { \"ref\": \"StagePositions/P1\" }, { \"ref\": \"StagePositions/P2\" }, { \"ref\": \"StagePositions/P3\" } ]", "\"positions\": []", "RootPositionChanging.positions: needs at least one entry, has 0" },
        { "scenes.json", "[\"game\", \"map\", \"walk\"]", "[]", "scenes.json: needs at least one scene" },
        { "scenes/game.json", "\"trees/tree3\"", "null", "GameManagement.levelTreePrefabs[2]: must be set" },
        { "scenes/game.json", "\"maxLevelIndex\": 4", "\"maxLevelIndex\": 5", "GameManagement.levelTreePrefabs: needs 6 entries, one for each index up to maxLevelIndex 5, has 5" },
        { "scenes/game.json", "\"fieldOfView\": 52", "\"fieldOfView\": 0", "Camera.fieldOfView: must be above 0 and at most 180, got 0" },
        { "scenes/game.json", "\"fieldOfView\": 52", "\"fieldOfView\": 1e999", "Camera.fieldOfView: must be above 0 and at most 180, got Infinity" },
        { "templates/branches/sub1.json", "\"subSteps\": 6", "\"subSteps\": -2", "BranchStationsManager.subSteps: must be from 1 to 1000, got -2" },
        { "templates/branches/sub1.json", "\"branchCreationSpeed\": 2.03", "\"branchCreationSpeed\": 0", "BranchCreationSystem.branchCreationSpeed: must be above 0, got 0" },
        { "templates/branches/sub1.json", "\"HexUnit\": \"branches/ring\", ", "", "BranchCreationSystem.HexUnit: must be set" },
        { "scenes/game.json", "\"HandImage\": { \"ref\": \"Canvas/HandCursor/Hand\" }, ", "\"HandImage\": null, ", "HandGrabVisual.HandImage: must be set" },
        { "scenes/game.json", "\"table\": { \"ref\": \"IslandThemes\" },", "", "IslandTheming.table: must be set" },
        { "scenes/map.json", "\"mapHolder\": {\"ref\": \"Map/Markers\"}, ", "", "MapItself.mapHolder: must be set" },
        { "scenes/game.json", "\"mass\": 3,", "\"mass\": 0,", "Rigidbody.mass: must be above 0 and at most 1000000, got 0" },
        { "templates/orchard/orchard.json", "\"maxFruits\": 10,", "\"maxFruits\": 2,", "Orchard species 'columnar' carries at most 2 fruits, fewer than the easiest difficulty row asks (3)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_named_fault_is_one_line_from_the_check_and_the_same_line_stops_the_game(string file, string find, string replace, string says)
    {
        var dir = CopyContent();
        using var removeCopy = new ScratchFolder(dir);
        var path = Path.Combine(dir, file);
        var text = File.ReadAllText(path);
        // Replace returns the text unchanged when nothing matches, so without this a stale row
        // would test undamaged content and fail with a misleading exit code.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));

        var (code, err) = GameProcess.CaptureError(() => Launcher.CheckContent(dir));
        Assert.Equal(1, code);
        var line = Assert.Single(Lines(err));
        // Messages name the file by the content folder's own name and a path with forward slashes,
        // as the table writes it.
        Assert.StartsWith(Path.GetFileName(dir) + "/" + file + ": ", line);
        Assert.Contains(says, line);

        // The game gets a data folder of its own, apart from the content. Five frames are enough
        // because the run is expected to stop on the fault.
        var data = Directory.CreateTempSubdirectory("grove-data-").FullName;
        using var removeData = new ScratchFolder(data);
        var (runCode, runErr) = GameProcess.CaptureError(() => Launcher.Run(new LaunchOptions { Headless = true, Frames = 5, ContentDir = dir, DataDir = data }));
        Assert.Equal(1, runCode);
        // The whole line is compared, folder name included, so both calls must be given the same
        // copy.
        Assert.Equal(line, Assert.Single(Lines(runErr)));
    }

    [Fact]
    public void Seeded_mutations_of_the_shipped_content_are_refused_in_plain_lines_or_play_a_level()
    {
        // The fixed seed makes a failing mutation number come back on the next run, as long as the
        // shipped files stay the same.
        var random = new Random(1612);
        // Directory listings come in no guaranteed order. Sorting by ordinal makes the same random
        // index pick the same file on every machine.
        var files = Directory.GetFiles(ShippedContent, "*.json", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(ShippedContent, f)).Order(StringComparer.Ordinal).ToArray();
        int refused = 0, played = 0, oneLine = 0;
        // Keyed by the first word of what Mutate returns, such as "delete" or "number", so that
        // word must stay free of spaces.
        var kinds = new Dictionary<string, (int Refused, int Played)>();
        for (var m = 0; m < Mutations; m++)
        {
            var dir = CopyContent();
            // 150 copies of the content would fill the temp folder: each goes once it has been tried.
            using var removeCopy = new ScratchFolder(dir);
            var file = files[random.Next(files.Length)];
            var kind = Mutate(Path.Combine(dir, file), random);
            var what = $"mutation {m}: {file}: {kind}";

            var (code, err) = GameProcess.CaptureError(() => Launcher.CheckContent(dir));
            var lines = Lines(err);
            // A kind not seen before leaves the tally at (0, 0), so the additions below need no
            // special first case.
            kinds.TryGetValue(kind.Split(' ')[0], out var tally);
            if (code != 0)
            {
                // Only exit code 1 counts as a refusal; any other non-zero code fails the test.
                Assert.True(code == 1, $"{what}: exit {code}\n{err}");
                Assert.NotEmpty(lines);
                foreach (var line in lines)
                {
                    Assert.StartsWith(Path.GetFileName(dir) + "/", line);
                    Assert.DoesNotContain("   at ", line);
                    Assert.DoesNotContain("Exception", line);
                }
                refused++;
                if (lines.Length == 1) oneLine++;
                kinds[kind.Split(' ')[0]] = (tally.Refused + 1, tally.Played);
                continue;
            }

            // Content that passes the check must do so without printing anything.
            Assert.Empty(lines);
            var data = Directory.CreateTempSubdirectory("grove-fuzz-").FullName;
            using var removeData = new ScratchFolder(data);
            // Play is capped at 2400 frames. Seeding the game with the mutation's number lets one
            // failing case be replayed alike.
            var (runCode, runErr) = GameProcess.CaptureError(() => Launcher.Run(new LaunchOptions { Headless = true, Autoplay = true, Levels = 1, Frames = 60 * 40, Seed = m, ContentDir = dir, DataDir = data }));
            // Read before the exit code is tested, so that a failure message can carry the log.
            var log = File.ReadAllText(Path.Combine(data, "grove.log"));
            Assert.True(runCode == 0, $"{what}: the game exited {runCode}\n{runErr}\n{log}");
            // Exit code 0 is not enough: a run that logged a component being switched off, or an
            // exception, fails too.
            Assert.DoesNotContain("switched the component off", log);
            Assert.DoesNotContain("Exception", log);
            played++;
            kinds[kind.Split(' ')[0]] = (tally.Refused, tally.Played + 1);
            output.WriteLine($"{what}: accepted and played");
        }

        foreach (var (k, (r, p)) in kinds.OrderBy(x => x.Key, StringComparer.Ordinal)) output.WriteLine($"{k}: {r} refused, {p} played");
        output.WriteLine($"{Mutations} mutations: {refused} refused by the check ({oneLine} with a single line), {played} played a level");
        Assert.Equal(Mutations, refused + played);
    }

    /// <summary>One seeded change to one file; returns what it did.</summary>
    private static string Mutate(string path, Random random)
    {
        var text = File.ReadAllText(path);
        // One mutation in eight cuts the raw text instead of editing a value. The cut keeps at
        // least the first character and drops at least the last two, so a file ending in a bracket
        // and a newline loses that bracket.
        if (random.Next(8) == 0)
        {
            var cut = random.Next(1, text.Length - 1);
            File.WriteAllText(path, text[..cut]);
            return $"broken-json cut at {cut}";
        }

        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var slots = new List<(JsonNode Parent, string? Key, int Index)>();
        Collect(root, slots);
        // Needs at least one slot: a file holding only an empty object or list would make this
        // index fail.
        var (parent, key, index) = slots[random.Next(slots.Count)];
        var current = key != null ? parent[key] : parent[index];
        string kind;
        JsonNode? replacement;
        // A case whose condition fails falls through to the number default. A member holding a
        // plain value thus gets a number for 3 of the 6 draws, and a plain list element for 4, as
        // it has no key to delete.
        switch (random.Next(6))
        {
            case 0 when key != null:
                ((JsonObject)parent).Remove(key);
                File.WriteAllText(path, root.ToJsonString());
                return $"delete {Where(key, index)}";
            case 1:
                replacement = null;
                kind = "null";
                break;
            case 2:
                // Strings become a whole number from -5 to 4, numbers and booleans the text
                // "wrong", lists an empty object, and objects or nulls become true.
                replacement = current switch
                {
                    JsonValue v when v.GetValueKind() == JsonValueKind.String => JsonValue.Create(random.Next(-5, 5)),
                    JsonValue => JsonValue.Create("wrong"),
                    JsonArray => new JsonObject(),
                    _ => JsonValue.Create(true),
                };
                kind = "wrong-type";
                break;
            case 3 when current is JsonArray:
                replacement = new JsonArray();
                kind = "empty-list";
                break;
            default:
                // These may land on any slot, so a string or a whole object can be overwritten by
                // a number too.
                double[] odd = [0, -1, -1000, 1e9, 1e-9, 0.5, 3];
                replacement = JsonValue.Create(odd[random.Next(odd.Length)]);
                kind = "number";
                break;
        }

        // A null replacement keeps the key with a JSON null, unlike the delete case, where the key
        // is gone.
        if (key != null) parent[key] = replacement;
        else ((JsonArray)parent)[index] = replacement;
        File.WriteAllText(path, root.ToJsonString());
        return $"{kind} {Where(key, index)} = {replacement?.ToJsonString() ?? "null"}";
    }

    /// <summary>
    /// Gives only the last step, such as "mass" or "[2]", not the full path to it.
    /// </summary>
    private static string Where(string? key, int index) => key ?? $"[{index}]";

    /// <summary>
    /// Containers are listed as well as their contents, so a whole subtree can be replaced at once.
    /// Members carry a key and index -1, list elements a null key and their index. Nulls are listed
    /// but not entered, and the root itself is no slot.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, string?, int)> slots)
    {
        if (node is JsonObject obj)
            foreach (var (k, v) in obj.ToList())
            {
                slots.Add((obj, k, -1));
                if (v != null) Collect(v, slots);
            }
        else if (node is JsonArray array)
            for (var i = 0; i < array.Count; i++)
            {
                slots.Add((array, null, i));
                if (array[i] is { } v) Collect(v, slots);
            }
    }

    /// <summary>
    /// Copies files of every type with their subfolders. The caller owns the new folder and has to
    /// remove it.
    /// </summary>
    private static string CopyContent()
    {
        var dir = Directory.CreateTempSubdirectory("grove-content-").FullName;
        foreach (var file in Directory.EnumerateFiles(ShippedContent, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir, Path.GetRelativePath(ShippedContent, file));
            // File.Copy does not create missing folders, so the target's must exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return dir;
    }

    /// <summary>
    /// Trimming also drops the carriage return of Windows line ends, and blank lines vanish, so
    /// empty output gives an empty array.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

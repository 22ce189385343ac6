using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Bench;

/// <summary>
/// The largest level's tree in the headless game scene: whole frames while it grows, while it
/// waves in bone mode and while one of its fruits is held and dragged, beside the bare ring
/// arithmetic for the same rings.
/// </summary>
internal static class TreeBench
{
    private const int LargestLevel = 4;
    internal const int PhaseFrames = 900;
    private const float Dt = 1f / 60f;

    public static void Run(ContentSet content)
    {
        // A first pass gets the code compiled and tiered up; only the second is reported.
        Play(content, report: false);
        Play(content, report: true);
    }

    private static void Play(ContentSet content, bool report)
    {
        var store = new MemoryStore();
        store.SetInt("levelIndex", LargestLevel);
        using var runtime = new Runtime(new RuntimeOptions { Store = store, Log = Log.Null, Seed = 11, Flags = [GameShell.SkipTitleFlag] });
        ContentInstaller.Install(runtime, content);
        runtime.LoadSceneNow(0);
        var host = new HeadlessHost(runtime, 1080, 1920, Dt);
        host.Step();
        var (prepareMs, preparedBytes, heldBytes, copies) = Preparation(runtime);
        var (tree, branches, grow, wave) = GrowAndWave(host);
        var game = runtime.Unique<GameManagement>()!;

        var pull = Pull(runtime, host, tree, out var heldFrames);

        var rings = RingArithmetic.From(branches);
        var tight = new Figures();
        for (var i = 0; i < PhaseFrames; i++) tight.Measure(rings.Run);

        if (!report) return;
        Figures.Line("tree_level", LargestLevel + 1);
        Figures.Line("tree_branches", branches.Count);
        Figures.Line("tree_rings", rings.RingCount);
        Figures.Line("tree_fruits", game.currentFruitsOnTree);
        Figures.Line("tree_prepared_copies", copies);
        Figures.Line("tree_prepare_ms", prepareMs);
        Figures.Line("tree_prepare_allocated_bytes", preparedBytes);
        Figures.Line("tree_prepared_held_bytes", heldBytes);
        grow.Print("grow");
        wave.Print("wave");
        pull.Print("pull");
        Figures.Line("pull_held_frames", heldFrames);
        tight.Print("ring_arithmetic");
        Figures.Line("wave_to_arithmetic_ratio", wave.Median / tight.Median);
        grow.CheckAllocatesNothing("grow");
        wave.CheckAllocatesNothing("wave");
        pull.CheckAllocatesNothing("pull");
        Figures.Line("pull_to_arithmetic_ratio", pull.Median / tight.Median);
    }

    /// <summary>
    /// What preparing the level's tree costs the level-load frame: the median time of five
    /// preparations from an empty stock, the bytes one of them allocates, the bytes the stock holds
    /// (what stays after a full collection) and the copies it makes.
    /// The stock stands full afterwards, as the scene's own load left it.
    /// </summary>
    internal static (double Milliseconds, long Bytes, long Held, int Copies) Preparation(Runtime runtime)
    {
        var seed = runtime.Unique<SeedThrowingSystem>()!;
        var times = new double[5];
        long bytes = 0;
        for (var i = 0; i < times.Length; i++)
        {
            runtime.ReleasePreparedCopies();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            seed.PrepareTree();
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
        Array.Sort(times);
        runtime.ReleasePreparedCopies();
        var before = GC.GetTotalMemory(forceFullCollection: true);
        seed.PrepareTree();
        var held = GC.GetTotalMemory(forceFullCollection: true) - before;
        var copies = 0;
        foreach (var count in runtime.PreparedStock().Values) copies += count;
        return (times[times.Length / 2], bytes, held, copies);
    }

    /// <summary>Throws the seed, then measures whole frames while the tree grows and, once it has settled, while it waves.</summary>
    internal static (SceneObject Tree, List<BranchCreationSystem> Branches, Figures Grow, Figures Wave) GrowAndWave(HeadlessHost host)
    {
        host.Tap(new Vector2(540, 700));
        var game = host.Runtime.Unique<GameManagement>()!;
        while (game.currentTreeAlive == null) host.Step();
        var tree = game.currentTreeAlive;
        var branches = new List<BranchCreationSystem>();

        var grow = new Figures();
        while (!AllInBoneMode(tree, branches)) grow.Measure(host.Step);
        host.Step(120);

        var wave = new Figures();
        for (var i = 0; i < PhaseFrames; i++) wave.Measure(host.Step);
        return (tree, branches, grow, wave);
    }

    private static bool AllInBoneMode(SceneObject tree, List<BranchCreationSystem> branches)
    {
        branches.Clear();
        tree.GetComponentsInChildren(branches, includeInactive: true);
        foreach (var b in branches)
            if (!b.BoneMode) return false;
        return true;
    }

    /// <summary>Holds the root's first fruit where the camera shows it and drags it a little to and fro, short of tearing it.</summary>
    private static Figures Pull(Runtime runtime, HeadlessHost host, SceneObject tree, out int heldFrames)
    {
        var root = tree.GetComponent<BranchCreationSystem>()!;
        var fruit = root.leafObjects[0].GetComponent<LeafAttributes>()!;
        var camera = Camera.MainOf(runtime)!;
        var offset = runtime.Unique<MouseInputSystem>()!.ClickUpOffset * runtime.Input.ScreenWidth;
        var screen = camera.WorldToScreenPoint(fruit.HitBox!.Transform.Position);
        var press = new Vector2(screen.X, screen.Y - offset);
        var wave = tree.GetComponent<BranchWaveAnimCreation>()!;

        host.PointerDown(press);
        host.Step(5);
        var figures = new Figures();
        heldFrames = 0;
        for (var i = 0; i < PhaseFrames; i++)
        {
            host.PointerMove(press + new Vector2(30f * MathF.Sin(i * 0.05f), 0f));
            figures.Measure(host.Step);
            if (wave.MyLeafClicked) heldFrames++;
        }
        host.PointerUp();
        host.Step();
        return figures;
    }
}

/*
 * Run looks for the level from 6 to 205 whose plan has the most rings, then plays it twice, each
 * time in a fresh runtime, and prints only the second play. Play borrows Preparation and
 * GrowAndWave from TreeBench, so both benchmarks measure the same phases. It then times
 * RingArithmetic on the branches that were just grown, which gives the ratios their divisor.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Bench;

/// <summary>
/// The largest generated tree of levels 6 to 205 (by ring count), grown and waving in the headless
/// game scene, beside the bare ring arithmetic for the same rings: the same ratios as the
/// shipped tree's benchmark.
/// </summary>
internal static class GeneratedTreeBench
{
    private const int PhaseFrames = TreeBench.PhaseFrames;
    private const float Dt = 1f / 60f;

    public static void Run(ContentSet content)
    {
        var level = LargestLevel(content);
        Play(content, level, report: false);
        Play(content, level, report: true);
    }

    private static int LargestLevel(ContentSet content)
    {
        // Level 6 only serves to get a loaded scene with an Orchard in it; the other levels are
        // planned there without being grown.
        var (runtime, _) = Start(content, 6);
        using (runtime)
        {
            var orchard = runtime.Unique<Orchard>()!;
            var best = 6;
            var bestRings = 0;
            for (var level = 6; level <= 205; level++)
            {
                var rings = orchard.Plan(level).RingCount;
                // A tie keeps the earlier level, because only a strictly larger ring count
                // replaces the best so far.
                if (rings <= bestRings) continue;
                best = level;
                bestRings = rings;
            }
            return best;
        }
    }

    /// <summary>
    /// The caller owns the returned runtime and has to dispose it; the host works on that same
    /// runtime.
    /// </summary>
    private static (Runtime, HeadlessHost) Start(ContentSet content, int level)
    {
        var store = new MemoryStore();
        // Both stored numbers count from zero, and the first wraps every five levels: level 6
        // stores 0 and 5, level 205 stores 4 and 204.
        store.SetInt("levelIndex", (level - 1) % 5);
        store.SetInt("levelIndexDisplayed", level - 1);
        var runtime = new Runtime(new RuntimeOptions { Store = store, Log = Log.Null, Seed = 11, Flags = [GameShell.SkipTitleFlag] });
        ContentInstaller.Install(runtime, content);
        runtime.LoadSceneNow(0);
        var host = new HeadlessHost(runtime, 1080, 1920, Dt);
        host.Step();
        return (runtime, host);
    }

    private static void Play(ContentSet content, int level, bool report)
    {
        var (runtime, host) = Start(content, level);
        // Disposes the runtime when Play ends, on the early return for an unreported play too.
        using var _ = runtime;
        var (prepareMs, preparedBytes, heldBytes, copies) = TreeBench.Preparation(runtime);
        var (_, branches, grow, wave) = TreeBench.GrowAndWave(host);
        var game = runtime.Unique<GameManagement>()!;

        // The rings are taken after the wave phase, when every branch is in bone mode, so the
        // arithmetic works on the full-grown tree.
        var rings = RingArithmetic.From(branches);
        var tight = new Figures();
        for (var i = 0; i < PhaseFrames; i++) tight.Measure(rings.Run);

        // The unreported play leaves only here, after it has run all the measured code once.
        if (!report) return;
        var plan = game.GeneratedLevel!.Plan;
        Figures.Line("generated_tree_level", level);
        Console.WriteLine("generated_tree_species=" + plan.Species.name);
        Figures.Line("generated_tree_branches", branches.Count);
        Figures.Line("generated_tree_rings", rings.RingCount);
        Figures.Line("generated_tree_fruits", game.currentFruitsOnTree);
        Figures.Line("generated_tree_prepared_copies", copies);
        Figures.Line("generated_tree_prepare_ms", prepareMs);
        Figures.Line("generated_tree_prepare_allocated_bytes", preparedBytes);
        Figures.Line("generated_tree_prepared_held_bytes", heldBytes);
        grow.Print("generated_grow");
        wave.Print("generated_wave");
        tight.Print("generated_ring_arithmetic");
        Figures.Line("generated_grow_to_arithmetic_ratio", grow.Median / tight.Median);
        Figures.Line("generated_wave_to_arithmetic_ratio", wave.Median / tight.Median);
        grow.CheckAllocatesNothing("generated_grow");
        wave.CheckAllocatesNothing("generated_wave");
    }
}

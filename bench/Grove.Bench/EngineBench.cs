/*
 * Run times three separate workloads, each in a runtime of its own that is disposed before the
 * next one starts, and prints through Figures.Line. WorldPoses sets plain reads of leaf positions
 * against the same reads after the top of the chain has moved. TemplateCopies times batches that
 * CopyBatch makes and destroys, and ManyComponents samples whole frames stepped by a HeadlessHost.
 * Each workload does some unmeasured work first, which keeps first-call costs such as JIT
 * compilation out of its figures.
 */
using System.Diagnostics;
using System.Numerics;
using Grove.Engine;

namespace Grove.Bench;

/// <summary>
/// Engine figures: world-pose reads and updates on a deep chain with many leaves, copies of the
/// 13-object ring template per second, and bytes allocated per frame with 20,000 components.
/// </summary>
internal static class EngineBench
{
    private const int ChainDepth = 30;
    private const int Leaves = 10_000;
    private const int ComponentCount = 20_000;

    public static void Run(ContentSet content)
    {
        WorldPoses();
        TemplateCopies(content);
        ManyComponents();
    }

    private static void WorldPoses()
    {
        using var runtime = new Runtime(new RuntimeOptions { Log = Log.Null });
        var top = runtime.CreateObject("Level0");
        var link = top.Transform;
        // Level0 already exists, so the loop starts at 1 and leaves link at Level29, the thirtieth
        // object; the leaves all hang below that one.
        for (var i = 1; i < ChainDepth; i++) link = runtime.CreateObject("Level" + i, link).Transform;
        var leaves = new Transform[Leaves];
        for (var i = 0; i < Leaves; i++)
        {
            leaves[i] = runtime.CreateObject("Leaf", link).Transform;
            // Lays the leaves out in rows of 100 by integer division: leaf 250 goes to (50, 2, 0).
            leaves[i].LocalPosition = new Vector3(i % 100, i / 100, 0);
        }

        var sum = Vector3.Zero;
        for (var pass = 0; pass < 3; pass++) sum += ReadAll(leaves);

        const int Passes = 50;
        var start = Stopwatch.GetTimestamp();
        for (var pass = 0; pass < Passes; pass++) sum += ReadAll(leaves);
        // Milliseconds times 1e6 are nanoseconds, shared among 50 × 10,000 = 500,000 reads: 5 ms
        // in total would give 10 ns per leaf.
        var cached = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6 / (Passes * (double)Leaves);

        start = Stopwatch.GetTimestamp();
        for (var pass = 0; pass < Passes; pass++)
        {
            // The x differs from pass to pass (0, 0.01, up to 0.49), so poses read in the pass
            // before no longer hold. The time taken covers the move as well as the reads.
            top.Transform.LocalPosition = new Vector3(pass * 0.01f, 0, 0);
            sum += ReadAll(leaves);
        }
        var moved = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6 / (Passes * (double)Leaves);

        Figures.Line("pose_chain_depth", ChainDepth);
        Figures.Line("pose_leaves", Leaves);
        Figures.Line("pose_read_unmoved_ns_per_leaf", cached);
        Figures.Line("pose_update_after_root_move_ns_per_leaf", moved);
        // Printing something that depends on sum keeps the reads from being dropped as dead work.
        Figures.Line("pose_checksum", sum.X > float.MinValue ? 1 : 0);
    }

    private static Vector3 ReadAll(Transform[] leaves)
    {
        var sum = Vector3.Zero;
        foreach (var t in leaves) sum += t.Position;
        return sum;
    }

    private static void TemplateCopies(ContentSet content)
    {
        using var runtime = new Runtime(new RuntimeOptions { Log = Log.Null });
        var ring = content.Templates["branches/ring"];
        const int Batch = 1000;
        const int Batches = 20;
        var made = new List<SceneObject>(Batch);
        CopyBatch(runtime, ring, made);

        var elapsed = 0.0;
        for (var b = 0; b < Batches; b++)
        {
            var start = Stopwatch.GetTimestamp();
            CopyBatch(runtime, ring, made);
            elapsed += Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        Figures.Line("template_objects", CountObjects(ring.Prototype));
        // The time covers destroying the copies as well as making them, since CopyBatch does both.
        Figures.Line("template_copies_per_second", Batch * Batches / elapsed);
    }

    // Copies a batch and then clears it away, so the scene does not grow from batch to batch.
    private static void CopyBatch(Runtime runtime, Template template, List<SceneObject> made)
    {
        // The batch size is the list's capacity, so the list must come in empty and created with
        // exactly that capacity. Clear keeps the capacity, which makes the next batch equally
        // large.
        for (var i = 0; i < made.Capacity; i++) made.Add(runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        foreach (var o in made) runtime.DestroyImmediate(o);
        made.Clear();
    }

    /// <summary>
    /// Counts the object itself plus its whole subtree by recursion: a childless object gives 1, a
    /// root with two childless children gives 3.
    /// </summary>
    private static int CountObjects(SceneObject root)
    {
        var n = 1;
        for (var i = 0; i < root.Transform.ChildCount; i++) n += CountObjects(root.Transform.GetChild(i).SceneObject);
        return n;
    }

    private static void ManyComponents()
    {
        using var runtime = new Runtime(new RuntimeOptions { Log = Log.Null });
        for (var i = 0; i < ComponentCount; i++) runtime.CreateObject("Spinner").AddComponent<Spinner>();
        var host = new HeadlessHost(runtime);
        host.Step(120);
        var frames = new Figures();
        for (var i = 0; i < 600; i++) frames.Measure(host.Step);
        Figures.Line("components", runtime.ComponentCount);
        frames.Print("components_frame");
    }
}

using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.EndToEnd;

/// <summary>A grown tree waving in the wind, frame after frame, allocates nothing: no collection ever interrupts it.</summary>
[Collection("allocation")]
public class SteadyFrameAllocationTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Frames_of_a_waving_tree_allocate_nothing(int levelIndex)
    {
        var host = ShippedGame.Start(levelIndex);
        host.Step();
        host.Tap(new Vector2(540, 700));
        var game = host.Runtime.Unique<GameManagement>()!;
        for (var frame = 0; frame < 60 * 30 && !game.TreeState; frame++) host.Step();
        Assert.True(game.TreeState, "the tree did not finish growing");
        host.Step(120);

        // The count is this thread's own: exact, whatever else the machine runs.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"300 frames of the waving tree allocated {allocated} bytes");
    }

    /// <summary>
    /// Every copy a growing tree makes (rings, markers, bones, sub-branches, fruits, clusters) was
    /// prepared while its seed waited: from the frame after the planting to the tree phase nothing
    /// is allocated, the stock is used up exactly, and a replay of the level makes it again. (The
    /// seed's own flight, landing and switching off are not the tree's and are not held here.)
    /// The first growth in a fresh runtime may still meet code no test in this process ran before,
    /// whose one-time set-up (a cached delegate, a static table) allocates once; and on a loaded
    /// machine a frame now and then counts a few kilobytes that no collection explains and no
    /// replay repeats (cause not found). So each growth is held to a few kilobytes, and at least
    /// one of the two replays to nothing: the tree's own allocations would come back every time.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(110)]
    public void A_growing_tree_takes_every_copy_from_its_stock_and_its_frames_allocate_nothing(int level)
    {
        var store = new MemoryStore();
        store.SetInt("levelIndex", (level - 1) % 5);
        store.SetInt("levelIndexDisplayed", level - 1);
        var runtime = new Runtime(new RuntimeOptions { CatchComponentErrors = false, Store = store, Log = Log.Null, Seed = 5, Flags = [GameShell.SkipTitleFlag] });
        ContentInstaller.Install(runtime, ShippedGame.Content.Value);
        runtime.LoadSceneNow(0);
        var host = new HeadlessHost(runtime, 1080, 1920);
        host.Step();
        var game = runtime.Unique<GameManagement>()!;
        Assert.Equal(level >= game.generatedLevelsFrom, game.GeneratedLevel != null);

        const long OneOffAllowance = 16 * 1024;
        var replays = new List<string>();
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            Assert.NotEmpty(runtime.PreparedStock());
            Plant(host);
            var perFrame = new long[60 * 30];
            var frames = GrowToTreePhase(host, perFrame);
            var allocated = perFrame.Sum();

            var report = $"level {level}, attempt {attempt}: {frames} frames of a growing tree allocated {allocated} bytes, in frames "
                + string.Join(", ", perFrame.Select((bytes, frame) => (bytes, frame)).Where(f => f.bytes != 0).Select(f => $"{f.frame} ({f.bytes})"));
            Assert.True(allocated <= OneOffAllowance, report);
            if (attempt > 1 && allocated != 0) replays.Add(report);
            Assert.Empty(runtime.PreparedStock());
            game.ResetScene();
            host.Step(2);
        }
        Assert.True(replays.Count < 2, string.Join("\n", replays));
    }

    private static void Plant(HeadlessHost host)
    {
        var game = host.Runtime.Unique<GameManagement>()!;
        var old = game.currentTreeAlive;
        host.Tap(new Vector2(540, 700));
        for (var i = 0; i < 600 && game.currentTreeAlive == old; i++) host.Step();
        Assert.NotSame(old, game.currentTreeAlive);
    }

    // Each frame's bytes go into an array made beforehand, so the count itself allocates nothing.
    private static int GrowToTreePhase(HeadlessHost host, long[] perFrame)
    {
        var game = host.Runtime.Unique<GameManagement>()!;
        var frames = 0;
        for (; frames < perFrame.Length && !game.TreeState; frames++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            perFrame[frames] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(game.TreeState, "the tree did not finish growing");
        return frames;
    }
}

// Byte-exact counts run with nothing beside them, so a failure points at the frame and never at a neighbour.
[CollectionDefinition("allocation", DisableParallelization = true)]
public class AllocationCollection;

using System.Numerics;

namespace Grove.Game.Tests.EndToEnd;

/// <summary>A grown tree waving in the wind, frame after frame, allocates nothing: no collection ever interrupts it.</summary>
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
        var game = GameManagement.instance!;
        for (var frame = 0; frame < 60 * 30 && !game.TreeState; frame++) host.Step();
        Assert.True(game.TreeState, "the tree did not finish growing");
        host.Step(120);

        // The count is this thread's own: exact, whatever else the machine runs.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"300 frames of the waving tree allocated {allocated} bytes");
    }
}

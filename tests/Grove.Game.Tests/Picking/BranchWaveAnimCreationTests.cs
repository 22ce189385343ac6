/*
 * Tests how a branch bends under a pulled fruit, when the fruit tears off and how the branch
 * swings afterwards. Some tests call MeasureDistanceFromClickDirection or TurnSide directly to
 * check the numbers. Others go through PickingScene, which presses, moves and releases the pointer
 * and steps the frames, so the picker and the branches work together. The measured sineValue
 * drives the bend and tearSineValue decides the tear; once the fruit is gone or released, sinAngle
 * and intensity carry the wave. Results depend on which branch steps first, so Tree fixes that
 * order.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Picking;

public class BranchWaveAnimCreationTests
{
    private const float PullPlaneZ = 1f;

    /// <summary>
    /// A grown branch with one fruit at the origin, a second grown branch beside it, and a wall just
    /// behind the fruit. The other branch steps first, so what the pulled branch sets on it shows after the frame.
    /// </summary>
    private static (PickingScene s, BranchWaveAnimCreation pulled, BranchWaveAnimCreation other, LeafAttributes fruit) Tree()
    {
        var s = new PickingScene();
        var other = s.AddBranch(new Vector3(4, -2, 0));
        var pulled = s.AddBranch(new Vector3(0, -2, 0));
        var fruit = s.AddFruit(pulled, Vector3.Zero);
        s.AddPullPlane(PullPlaneZ);
        s.Game.GetTreeState();
        s.Frames(1);
        return (s, pulled, other, fruit);
    }

    /// <summary>
    /// Brings an angle from the 0 to 360 range to one around zero, so a bend of -10 degrees that
    /// reads as 350 compares as -10.
    /// </summary>
    private static float ZAngle(Quaternion q) => MathX.ToEuler(q).Z is var z && z > 180f ? z - 360f : z;

    [Fact]
    public void The_bend_follows_the_local_x_of_the_selection_point_and_the_tear_measure_its_distance_from_the_fruit()
    {
        var s = new PickingScene();
        var branch = s.AddBranch(Vector3.Zero);
        // A fruit frame turned a quarter about z and scaled by 2: local x runs along world +y at half length.
        var frame = s.Runtime.CreateObject("FruitFrame").Transform;
        frame.Position = new Vector3(1, 2, 3);
        frame.LocalRotation = MathX.AngleAxis(90, Vector3.UnitZ);
        frame.LocalScale = new Vector3(2);

        // The first measurement fixes clickError, the local x at which the fruit was gripped. The
        // point is 2 world units away along z, 1 in the scaled frame, and the tear measure is 0.3
        // times that distance.
        branch.MeasureDistanceFromClickDirection(new Vector3(1, 2, 5), frame);
        Assert.True(branch.GotClickError);
        Assert.Equal(0f, branch.clickError, 5);
        Assert.Equal(0f, branch.sineValue, 5);
        Assert.Equal(0.3f, branch.tearSineValue, 5);

        // Two units up in the world is local x = 1, so the bend is -0.5 * (1 - 0). The local
        // distance is now the root of 1 + 1, and a negative bend means rightTension.
        branch.MeasureDistanceFromClickDirection(new Vector3(1, 4, 5), frame);
        Assert.Equal(-0.5f, branch.sineValue, 5);
        Assert.Equal(0.3f * MathF.Sqrt(2), branch.tearSineValue, 5);
        Assert.True(branch.rightTension);

        // Two units down is local x = -1, which gives +0.5 and turns rightTension off.
        branch.MeasureDistanceFromClickDirection(new Vector3(1, 0, 5), frame);
        Assert.Equal(0.5f, branch.sineValue, 5);
        Assert.False(branch.rightTension);
    }

    [Fact]
    public void A_drag_along_the_fruits_local_y_does_not_bend_and_keeps_the_side_but_tears_past_ten_thirds_of_a_unit()
    {
        var s = new PickingScene();
        var branch = s.AddBranch(Vector3.Zero);
        var frame = s.Runtime.CreateObject("FruitFrame").Transform;
        // Set to true by hand, because false is the default and would not show that a zero bend
        // leaves the side alone.
        branch.rightTension = true;
        branch.MeasureDistanceFromClickDirection(new Vector3(0.2f, 0, 0), frame);
        // Local x stays at the gripped 0.2, so there is no bend. The distance is about 3.306,
        // which times 0.3 gives 0.992; at y = 3.4 it becomes 1.022 and passes the limit.
        branch.MeasureDistanceFromClickDirection(new Vector3(0.2f, 3.3f, 0), frame);
        Assert.Equal(0f, branch.sineValue);
        Assert.True(branch.rightTension);
        Assert.True(branch.tearSineValue < 1f);
        branch.MeasureDistanceFromClickDirection(new Vector3(0.2f, 3.4f, 0), frame);
        Assert.True(branch.tearSineValue > 1f);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1f, false)]
    [InlineData(1.0001f, true)]
    public void Only_a_tear_measure_above_one_tears_the_held_fruit(float measure, bool tears)
    {
        // The measure is written directly and TurnSide called once, so the limit is tested without
        // a drag. Exactly 1 must still hold the fruit.
        var (s, pulled, _, fruit) = Tree();
        s.Picker.currentLeafAttr = fruit;
        pulled.tearSineValue = measure;
        pulled.TurnSide();
        Assert.Equal(tears, fruit.FallenState);
        Assert.Equal(tears, s.Picker.currentLeafAttr == null);
    }

    [Fact]
    public void The_fruit_tears_one_frame_after_the_measure_first_passes_one_and_every_branch_swings_from_the_same_phase()
    {
        var (s, pulled, other, fruit) = Tree();
        s.Press(s.ScreenOfHitBox(fruit));
        // At unit scale, 3.5 units sideways alone give 0.3 * 3.5 = 1.05, already enough to tear.
        // The move only takes the measurement; the next frame acts on it.
        s.Move(s.ScreenOnPlane(-3.5f, 0, PullPlaneZ - 0.01f));
        Assert.True(pulled.tearSineValue > 1f);
        Assert.False(fruit.FallenState);

        s.Frames(1);
        Assert.True(fruit.FallenState);
        Assert.False(pulled.rightTension);
        // The pull was to the left, so the swing starts at 180. The other branch had already
        // stepped in this frame, so its phase and intensity show as set, with no decay yet; the
        // pulled branch gets half the intensity.
        Assert.Equal(180f, other.sinAngle);
        Assert.Equal(1f, other.intensity);
        Assert.Equal(180f, pulled.sinAngle);
        Assert.Equal(0.5f, pulled.intensity);
        Assert.False(pulled.MyLeafClicked);
        Assert.Equal(0f, pulled.tearSineValue);
        Assert.Null(s.Picker.currentLeafAttr);
        Assert.False(s.Picker.GotFruit);
        Assert.True(s.Picker.wait);
    }

    [Fact]
    public void A_new_press_clears_an_old_tear_measure_so_it_cannot_tear_the_next_fruit()
    {
        var (s, pulled, _, fruit) = Tree();
        // A leftover measure of 5 would tear at the first bend if the press did not reset it.
        pulled.tearSineValue = 5f;
        s.Press(s.ScreenOfHitBox(fruit));
        s.Frames(2);
        Assert.False(fruit.FallenState);
        Assert.Same(fruit, s.Picker.currentLeafAttr);
    }

    [Theory]
    [InlineData(1.5f, true, 0f)]
    [InlineData(-1.5f, false, 180f)]
    public void Letting_go_before_the_tear_swings_the_branch_back_from_0_or_180_at_half_intensity(float dragX, bool rightTension, float phase)
    {
        var (s, pulled, _, fruit) = Tree();
        s.Press(s.ScreenOfHitBox(fruit));
        // The press may land slightly off the fruit's centre, so the expected bend counts from the
        // gripped point: a drag to 1.5 gives about -0.75.
        var start = pulled.clickError;
        s.Move(s.ScreenOnPlane(dragX, 0.5f, PullPlaneZ - 0.01f));
        s.Frames(1);
        Assert.False(fruit.FallenState);
        Assert.Equal(rightTension, pulled.sineValue < 0f);
        Assert.True(MathF.Abs(pulled.sineValue + 0.5f * (dragX - start)) < 0.05f);

        s.Release();
        Assert.Equal(rightTension, pulled.rightTension);
        var dt = s.Host.Dt;
        // One frame of the wave has already run when Release returns, so the phase is one step
        // past its start. The intensity has moved from 0.5 towards 0.05 by half of dt, which at
        // 1/60 second gives 0.49625.
        Assert.Equal(phase + dt * pulled.animSpeed, pulled.sinAngle, 3);
        Assert.Equal(0.5f + (0.05f - 0.5f) * 0.5f * dt, pulled.intensity, 5);
        Assert.False(fruit.faceToTarget);
    }

    [Fact]
    public void Bending_curls_every_bone_by_the_same_angle_so_five_bones_at_full_bend_end_fifty_degrees_over()
    {
        var s = new PickingScene();
        var branch = s.AddBranch(Vector3.Zero, boneCount: 5, maxAngle: 10f);
        s.Frames(1);
        branch.sineValue = -1f;
        // Repeated calls give the bend time to settle at its full value before the angles are
        // read.
        for (var i = 0; i < 400; i++) branch.TurnSide();
        Assert.All(branch.sineValues, v => Assert.Equal(-1f, v));
        // Each bone turns 10 degrees relative to its parent, so the fifth one stands at 5 * -10 =
        // -50 in the world while the first has turned only -10.
        Assert.Equal(-50f, ZAngle(branch.bones[4].Transform.Rotation), 2);
        Assert.Equal(-10f, ZAngle(branch.bones[0].Transform.LocalRotation), 2);
    }

    [Fact]
    public void The_other_branches_lean_with_the_pull_and_stop_leaning_within_a_frame_of_the_release()
    {
        var (s, pulled, other, fruit) = Tree();
        s.Press(s.ScreenOfHitBox(fruit));
        s.Move(s.ScreenOnPlane(1.5f, 0.5f, PullPlaneZ));
        // The lean is twice the pulled branch's bend, about -1.5 for this drag. The pulled branch
        // itself gets none, since it already bends directly.
        Assert.Equal(2f * pulled.sineValue, other.TensionAngleBias);
        Assert.NotEqual(0f, other.TensionAngleBias);
        Assert.Equal(0f, pulled.TensionAngleBias);

        s.Release();
        Assert.Equal(0f, other.TensionAngleBias);
        Assert.Equal(0f, pulled.TensionAngleBias);
        Assert.False(pulled.MyLeafClicked);
        Assert.False(pulled.GotClickError);
    }

    [Fact]
    public void A_branch_still_growing_neither_waves_nor_decays_but_bends_when_its_fruit_is_held()
    {
        var s = new PickingScene();
        var growing = s.AddBranch(new Vector3(0, -2, 0), grown: false);
        var fruit = s.AddFruit(growing, Vector3.Zero);
        s.AddPullPlane(PullPlaneZ);
        s.Game.GetTreeState();
        // An intensity well above the idle sway would fall visibly within ten frames if the branch
        // decayed, so an unchanged 0.8 shows that it does not.
        growing.intensity = 0.8f;
        s.Frames(10);
        Assert.Equal(0.8f, growing.intensity);
        Assert.All(growing.bones, b => Assert.Equal(Quaternion.Identity, b.Transform.LocalRotation));

        s.Press(s.ScreenOfHitBox(fruit));
        s.Move(s.ScreenOnPlane(1.5f, 0.5f, PullPlaneZ));
        s.Frames(5);
        // A pull to the right bends towards negative z, even though this branch does not wave.
        Assert.True(ZAngle(growing.bones[0].Transform.LocalRotation) < -0.1f);
    }

    [Fact]
    public void A_held_fruit_that_is_destroyed_returns_its_branch_to_waving()
    {
        var (s, pulled, _, fruit) = Tree();
        s.Press(s.ScreenOfHitBox(fruit));
        // The fruit disappears while the button is still down, so no release arrives to end the
        // hold. The phase read next must move on within two frames.
        s.Runtime.Destroy(fruit.SceneObject);
        var phase = pulled.sinAngle;
        s.Frames(2);
        Assert.False(pulled.MyLeafClicked);
        Assert.NotEqual(phase, pulled.sinAngle);
    }

    [Theory]
    [InlineData(90f, 0f)]
    [InlineData(359f, 120f)]
    public void The_wave_runs_a_sine_along_the_bones_and_its_intensity_decays_towards_the_idle_sway(float startPhase, float speed)
    {
        var s = new PickingScene();
        var branch = s.AddBranch(Vector3.Zero, boneCount: 4, animSpeed: speed, valueOffset: 30f);
        s.Host.Dt = 1f / 60f;
        s.Frames(1);
        // Set after the first frame, so the following frame advances from known values.
        branch.sinAngle = startPhase;
        branch.intensity = 1f;
        s.Frames(1);

        // The branch's own animSpeed is read back because it differs from the speed passed in by
        // up to ten percent. In the second case, 359 plus about 2 degrees wraps to about 1.
        var phase = startPhase + branch.animSpeed / 60f;
        if (phase >= 360f) phase -= 360f;
        Assert.Equal(phase, branch.sinAngle, 3);
        Assert.InRange(branch.sinAngle, 0f, 359.999f);
        for (var i = 0; i < 4; i++)
        {
            // Each bone runs 30 degrees ahead of the one before: from phase 90 the four stand at
            // 90, 120, 150 and 180, with sines 1, 0.866, 0.5 and 0.
            var a = phase + 30f * i;
            if (a >= 360f) a -= 360f;
            Assert.Equal(MathF.Sin(a * MathX.Deg2Rad), branch.sineValues[i], 4);
        }
        Assert.Equal(branch.sineValues[3], branch.sineValue);
        // One frame takes 1 towards 0.05 by half of 1/60: 1 - 0.95 * 0.5 / 60 = 0.99208.
        Assert.Equal(0.99208f, branch.intensity, 4);
    }

    [Fact]
    public void Each_branch_runs_its_wave_between_ninety_and_a_hundred_and_ten_percent_of_the_designers_speed()
    {
        var s = new PickingScene();
        var branches = new List<BranchWaveAnimCreation>();
        for (var i = 0; i < 30; i++) branches.Add(s.AddBranch(new Vector3(i, -30, 0), animSpeed: 100f, register: false));
        s.Frames(1);
        Assert.All(branches, b => Assert.InRange(b.animSpeed, 90f, 110f));
        // The range alone would also pass if the speeds were identical, so at least two of the
        // thirty must differ.
        Assert.True(branches.Select(b => b.animSpeed).Distinct().Count() > 1);
    }

    [Fact]
    public void Destroying_a_leaf_through_the_branch_logs_it()
    {
        var s = new PickingScene();
        var branch = s.AddBranch(Vector3.Zero);
        var leaf = s.Runtime.CreateObject("Leaf");
        branch.DestroyLeaf(leaf);
        // The leaf is checked after a frame has run, so the test does not ask for it to be gone at
        // the moment of the call.
        s.Frames(1);
        Assert.False(leaf.IsAlive);
        Assert.Contains("Leaf Gone", s.Log.Captured);
    }
}

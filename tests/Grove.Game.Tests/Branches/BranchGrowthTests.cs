/*
 * Checks how a branch grows: rings (hex units) start at the base, travel out to their sub-stations
 * and then follow the bones. BranchScene creates the branch from a BranchLayout and steps the
 * frames; the tests step at least one before reading the rings. Growth runs from the tip's ring
 * down to ring 1, ring 0 is activated with ring 1, and after a delay BoneMode turns on. From then
 * on each ring takes its pose from markers fixed to the bones, which the last test checks by
 * bending the bones by hand.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.Branches;

public class BranchGrowthTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Rings_taper_from_currentHexScale_to_zero_and_hang_on_the_bones_of_their_final_segment()
    {
        // Three stations of two sub-steps: four rings, two per segment.
        var layout = new BranchLayout { Stations = [new(0, 0, 0), new(0, 1, 0), new(0, 2, 0)], SubSteps = 2, HexScale = 0.3f };
        var s = new BranchScene();
        var branch = s.Create(BranchTemplates.Branch(layout));
        s.Frames(1);
        var growth = BranchScene.Growth(branch);
        var bones = BranchScene.Stations(branch).bones;
        var subs = growth.BranchStations;
        var units = growth.HexUnitsAttr;

        // The radius falls evenly with the index, 0.3 * (1 - i / 3) for four rings, so the tip
        // closes to a point.
        Assert.Equal([0.3f, 0.3f * (1f - 1f / 3f), 0.3f * (1f - 2f / 3f), 0f], units.Select(u => u.sizeScale));
        Assert.Equal([bones[0], bones[0], bones[1], bones[1]], units.Select(u => u.affectingBone0));
        // The last station has no bone, so rings of the final segment have one bone and their
        // weight stays 0. In the first segment the weight is the share of the way to the next
        // bone: 0, then 0.5.
        Assert.Equal([bones[1], bones[1], null, null], units.Select(u => u.affectingBone1));
        Assert.Equal([0f, 0.5f, 0f, 0f], units.Select(u => u.boneWeight));
        Assert.Equal([0, 1, 2, 3], units.Select(u => u.targetStation));
        Assert.All(units, u => Assert.Same(growth, u.BranchCreationSystem));
        Assert.All(units, u => Assert.Same(growth.HexUnitsHolder, u.SceneObject.Parent));
        // Each marker is a child of its bone, placed on the ring's sub-station. It therefore moves
        // with the bone while keeping the ring's rest position.
        for (var i = 0; i < 4; i++)
        {
            Assert.Same(units[i].affectingBone0, units[i].subBone0!.Parent);
            Near(subs[i].Position, units[i].subBone0!.Transform.Position);
            if (units[i].subBone1 != null) Near(subs[i].Position, units[i].subBone1!.Transform.Position);
        }
        Assert.Null(units[3].subBone1);
        // Mesh creation works on the same array, so replacing an element there or here is seen by
        // both.
        Assert.Same(units, growth.branchMeshCreation!.HexUnits);
    }

    [Fact]
    public void Rings_leave_the_base_one_after_another_from_the_tip_and_each_comes_to_rest_on_its_own_sub_station()
    {
        var s = new BranchScene();
        // Four default stations make three segments, and with 4 sub-steps each that gives 12
        // rings.
        var branch = s.Create(BranchTemplates.Branch(new BranchLayout { SubSteps = 4, Speed = 3f }));
        s.Frames(1);
        var growth = BranchScene.Growth(branch);
        var units = growth.HexUnitsAttr;
        var count = units.Length;
        var basePosition = growth.BranchStations[0].Position;
        var startFrame = new int[count];
        var activatedFrame = new int[count];
        // -1 marks an event that has not been seen. It also makes the strict order check below
        // fail for an inner ring that never left the base.
        Array.Fill(startFrame, -1);
        Array.Fill(activatedFrame, -1);

        for (var frame = 1; !growth.BoneMode; frame++)
        {
            // Guards against an endless loop: 600 frames are 10 seconds of game time.
            Assert.True(frame < 600, "the branch never reached bone mode");
            s.Frames(1);
            for (var i = 0; i < count; i++)
            {
                if (startFrame[i] < 0 && units[i].Transform.Position != basePosition) startFrame[i] = frame;
                if (activatedFrame[i] < 0 && units[i].activated) activatedFrame[i] = frame;
            }
        }

        // Ring 0 belongs on the base itself, so it has no journey and its start is never recorded.
        Assert.Equal(-1, startFrame[0]);
        for (var i = count - 2; i >= 1; i--) Assert.True(startFrame[i] > startFrame[i + 1], $"unit {i} left before unit {i + 1}");
        // The last two rings are released together, which is why the running index ends at 1 and
        // not 0.
        Assert.Equal(activatedFrame[1], activatedFrame[0]);
        Assert.Equal(1, growth.LastrunningHexIndexes);
        for (var i = 0; i < count; i++)
        {
            Near(growth.BranchStations[i].Position, units[i].Transform.Position);
            Assert.True(MathX.Angle(growth.BranchStations[i].Rotation, units[i].Transform.Rotation) < 0.05f);
            Assert.True(units[i].activated);
        }
    }

    [Fact]
    public void A_ring_opens_to_its_radius_once_activated_and_a_waiting_one_stays_on_its_centre()
    {
        var s = new BranchScene();
        var branch = s.Create(BranchTemplates.Branch(new BranchLayout { SubSteps = 10, HexScale = 0.3f, Speed = 3f }));
        // Ten frames are enough for the first rings to leave while ring 1, near the end of the
        // release order, still waits.
        s.Frames(10);
        var units = BranchScene.Growth(branch).HexUnitsAttr;

        var tip = units[^1];
        var moving = units[^2];
        var waiting = units[1];
        Assert.True(moving.activated);
        Assert.False(waiting.activated);
        // With 30 rings the second to last has a radius of 0.3 / 29, about 0.0103, which four
        // decimals still separate from zero.
        var expected = moving.sizeScale;
        Assert.All(moving.cornerSpheres, c => Assert.Equal(expected, Vector3.Distance(moving.Transform.Position, c.Transform.Position), 4));
        // The tip's scale is 0, so its corners stay on the centre even though it is the first to
        // leave.
        Assert.All(tip.cornerSpheres, c => Near(tip.Transform.Position, c.Transform.Position));
        Assert.All(waiting.cornerSpheres, c => Near(waiting.Transform.Position, c.Transform.Position));
    }

    [Theory]
    [InlineData(true, 2.2f)]
    [InlineData(false, 0.2f)]
    public void Bone_mode_begins_the_set_delay_after_the_last_rings_are_released_and_only_a_root_starts_the_tree_phase(bool parentTree, float delay)
    {
        var s = new BranchScene();
        var branch = s.Create(BranchTemplates.Branch(new BranchLayout { ParentTree = parentTree, SubSteps = 4, Speed = 4f }));
        var growth = BranchScene.Growth(branch);
        s.Frames(1);
        // Until tests the condition before each step, so it returns on the frame in which the last
        // rings were released, and the delay is counted from there.
        s.Until(() => growth.LastrunningHexIndexes <= 1);
        // 2.2 s is 132 frames and 0.2 s is 12. Rounding matters because the float quotient may
        // fall just below the whole number and a plain cast would lose a frame.
        var waitingFrames = (int)MathF.Round(delay / BranchScene.Dt);

        // Stopping one frame short and then stepping once pins the change to a single frame, not
        // merely to some time after the delay.
        s.Frames(waitingFrames - 1);
        Assert.False(growth.BoneMode);
        Assert.True(s.Game.SeedState);
        s.Frames(1);
        Assert.True(growth.BoneMode);
        Assert.Equal(parentTree, s.Game.TreeState);
        Assert.False(growth.IsScheduled(nameof(BranchCreationSystem.EnableBoneMode)));
    }

    [Fact]
    public void In_bone_mode_a_ring_takes_the_blend_of_its_two_markers_or_copies_its_only_one_and_keeps_its_radius()
    {
        var layout = new BranchLayout { Stations = [new(0, 0, 0), new(0, 1, 0), new(0, 2, 0)], SubSteps = 4, HexScale = 0.3f, Speed = 6f };
        var s = new BranchScene();
        var branch = s.Create(BranchTemplates.Branch(layout));
        var growth = BranchScene.Growth(branch);
        s.Frames(1);
        s.Until(() => growth.BoneMode);
        // The wave component holds these same bones, so it is switched off to keep the angles set
        // below.
        branch.GetComponent<BranchWaveAnimCreation>()!.Enabled = false;
        var bones = BranchScene.Stations(branch).bones;

        bones[0]!.Transform.LocalRotation = MathX.Euler(0, 0, 20);
        // Bone 1 hangs on bone 0, so its turn adds to the parent's: 20 - 35 gives -15 degrees in
        // the world.
        bones[1]!.Transform.LocalRotation = MathX.Euler(0, 0, -35);
        s.Frames(1);

        foreach (var unit in growth.HexUnitsAttr)
        {
            var m0 = unit.subBone0!.Transform;
            if (unit.subBone1 != null)
            {
                var m1 = unit.subBone1.Transform;
                Near(Vector3.Lerp(m0.Position, m1.Position, unit.boneWeight), unit.Transform.Position);
                // Position and rotation use the same weight, so a ring between two bones both sits
                // and faces partway between its markers.
                Assert.True(MathX.Angle(MathX.Nlerp(m0.Rotation, m1.Rotation, unit.boneWeight), unit.Transform.Rotation) < 0.05f);
            }
            else
            {
                // Rings of the last segment have no second marker and copy the first one rigidly.
                Near(m0.Position, unit.Transform.Position);
                Assert.True(MathX.Angle(m0.Rotation, unit.Transform.Rotation) < 0.05f);
            }
            var radius = unit.sizeScale;
            // Bending moves the corners along with the ring, so the radius from growth must be
            // unchanged.
            Assert.All(unit.cornerSpheres, c => Assert.Equal(radius, Vector3.Distance(unit.Transform.Position, c.Transform.Position), 4));
        }
        // Units 1 and 2 share their markers' bones but not their weights, so the bend spreads them apart.
        var u1 = growth.HexUnitsAttr[1];
        var u2 = growth.HexUnitsAttr[2];
        Assert.Same(u1.affectingBone1, u2.affectingBone1);
        Assert.NotEqual(u1.boneWeight, u2.boneWeight);
    }
}

/*
 * Checks how a growing branch spawns sub-branches: where along the stem, on which bone, with what
 * pose and size, and how they reach the manager's registry. Layouts come from BranchTemplates, and
 * the templates handed to BranchScene are the ones growth spawns from. GrowAndWatch steps frame by
 * frame to catch the moment each sub-branch appears; the other tests wait for bone mode and
 * inspect the finished tree.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.Branches;

public class SubBranchTests
{
    /// <summary>
    /// Tip is the sub-station index the branch's last ring was heading for in the frame the
    /// sub-branch was first seen.
    /// </summary>
    private sealed record Spawn(int Tip, BranchCreationSystem Branch, Transform Bone);

    private static Template SubBranch(string name = "Sub") =>
        BranchTemplates.Branch(new BranchLayout { Stations = [new(0, 0, 0), new(0, 1, 0), new(0, 2, 0)], SubSteps = 3, Speed = 6f }, name);

    /// <summary>Grows the branch to bone mode, noting which sub-station the tip was heading for when each sub-branch appeared and on which bone.</summary>
    private static List<Spawn> GrowAndWatch(BranchScene s, SceneObject branch)
    {
        var growth = BranchScene.Growth(branch);
        var bones = BranchScene.Stations(branch).bones;
        var seen = new List<Spawn>();
        s.Frames(1);
        while (!growth.BoneMode)
        {
            s.Frames(1);
            foreach (var bone in bones)
            {
                // Entries can still be null while the branch is growing, so the array is scanned
                // again after every frame.
                if (bone == null) continue;
                for (var c = 0; c < bone.Transform.ChildCount; c++)
                {
                    var child = bone.Transform.GetChild(c).SceneObject.GetComponent<BranchCreationSystem>();
                    // A sub-branch stays on its bone in later frames, so it is noted only if not
                    // yet in the list; otherwise Tip would be recorded again with later values.
                    if (child != null && seen.All(x => x.Branch != child)) seen.Add(new Spawn(growth.tempTar[^1], child, bone.Transform));
                }
            }
            // Fails the test after 30 seconds of scene time instead of looping forever when growth
            // stalls.
            Assert.True(s.Runtime.Time.Now < 30, "the branch never reached bone mode");
        }
        return seen;
    }

    [Theory]
    [InlineData(false, -30f, 30f)]
    [InlineData(true, 30f, -30f)]
    public void Sub_branches_sprout_mid_segment_on_the_segment_s_bone_alternating_sides_and_shrinking(bool flip, float firstAngle, float secondAngle)
    {
        var s = new BranchScene([SubBranch()]);
        var branch = s.Create(BranchTemplates.Branch(new BranchLayout
        {
            SubSteps = 10, SubBranching = true, SubBranchIndex = 1, Angle = 30f, Flip = flip, HexScale = 0.3f,
        }));
        var bones = BranchScene.Stations(branch).bones;

        var spawns = GrowAndWatch(s, branch);

        // With ten sub-steps, segment 1 covers sub-stations 10 to 20 and its middle is 15; segment
        // 2 gives 25. Segment 0 sprouts nothing, or 5 would be in the list.
        Assert.Equal([15, 25], spawns.Select(x => x.Tip));
        Assert.Equal([bones[1]!.Transform, bones[2]!.Transform], spawns.Select(x => x.Bone));
        // The scale falls by a third for each sub-branch: 2/3, then 1/3. The hex scale follows it,
        // from 0.3 to 0.2 and 0.1.
        float[] scales = [1f - 1f / 3f * 1, 1f - 1f / 3f * 2];
        float[] angles = [firstAngle, secondAngle];
        for (var j = 0; j < 2; j++)
        {
            var sub = spawns[j].Branch;
            var t = sub.Transform;
            Assert.Equal(new Vector3(scales[j]), t.LocalScale);
            Assert.True(MathX.Angle(MathX.Euler(0, 0, angles[j]), t.LocalRotation) < 0.01f);
            Assert.True(t.LocalPosition.Length() < 1e-4f);
            Assert.Equal(0.3f * scales[j], sub.currentHexScale);
            // A sub-branch gets its spawner's index less one. Here 1 becomes 0, and at 0 it does
            // not branch further.
            Assert.Equal(0, sub.subBranchIndex);
            Assert.False(sub.subBranching);
        }
    }

    [Fact]
    public void With_five_sub_steps_the_trigger_points_are_every_five_rings_from_seven()
    {
        var s = new BranchScene([SubBranch()]);
        var branch = s.Create(BranchTemplates.Branch(new BranchLayout
        {
            Stations = [new(0, 0, 0), new(0, 1, 0), new(0, 2, 0), new(0, 3, 0), new(0, 4, 0)],
            SubSteps = 5, SubBranching = true, SubBranchIndex = 1,
        }));

        var spawns = GrowAndWatch(s, branch);

        // The middle uses whole-number division: 5 / 2 = 2, so segments 1, 2 and 3 trigger at 5 +
        // 2, 10 + 2 and 15 + 2.
        Assert.Equal([7, 12, 17], spawns.Select(x => x.Tip));
    }

    /// <summary>
    /// The root has two sprouting segments, hence two children. The three-station sub-branch has
    /// one such segment, so with root index 2 each child adds one grandchild, five branches in all.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0)]
    [InlineData(2, 2, 2)]
    public void Every_spawned_branch_is_registered_exactly_once_by_itself_or_by_its_spawner(int rootIndex, int children, int grandchildren)
    {
        var s = new BranchScene([SubBranch()]);
        var root = s.Create(BranchTemplates.Branch(new BranchLayout { SubSteps = 10, SubBranching = true, SubBranchIndex = rootIndex }));
        s.Frames(1);
        // The branches are collected anew on each check, so those that appear during the wait are
        // waited for as well.
        s.Until(() => BranchScene.BranchesUnder(root).All(b => b.BoneMode));

        var all = BranchScene.BranchesUnder(root);
        Assert.Equal(1 + children + grandchildren, all.Count);
        var registry = s.Manager.BranchesOfTree;
        Assert.Equal(all.Count, registry.Count);
        // Single fails on a missing entry and on a double one; the equal counts above rule out
        // entries that belong to no branch of this root.
        Assert.All(all, b => Assert.Single(registry, o => o == b.SceneObject));
        Assert.Equal(rootIndex - 1, all[1].subBranchIndex);
    }

    [Fact]
    public void A_root_that_does_not_branch_is_not_registered_and_spawns_nothing()
    {
        // The index of 2 would allow two generations, so it is the SubBranching flag alone that
        // stops them here.
        var s = new BranchScene([SubBranch()]);
        var root = s.Create(BranchTemplates.Branch(new BranchLayout { SubSteps = 10, SubBranching = false, SubBranchIndex = 2 }));
        s.Frames(1);
        s.Until(() => BranchScene.Growth(root).BoneMode);

        Assert.Single(BranchScene.BranchesUnder(root));
        Assert.Empty(s.Manager.BranchesOfTree);
    }

    [Fact]
    public void The_sub_branch_template_is_the_current_level_s()
    {
        // The level index counts from zero, so 1 selects the second template; the differing names
        // show which one was used.
        var s = new BranchScene([SubBranch("Level1Sub"), SubBranch("Level2Sub")], levelIndex: 1);
        var root = s.Create(BranchTemplates.Branch(new BranchLayout { SubSteps = 10, SubBranching = true, SubBranchIndex = 1 }));
        s.Frames(1);
        s.Until(() => BranchScene.Growth(root).BoneMode);

        var subs = BranchScene.BranchesUnder(root).Skip(1).ToList();
        Assert.Equal(2, subs.Count);
        Assert.All(subs, b => Assert.Equal("Level2Sub", b.SceneObject.Name));
    }
}

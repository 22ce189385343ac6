/*
 * Tests what the growing tip leaves behind: fruits and leaf clusters at set fractions of the
 * branch, and the switch to bone mode that hangs them on rings. Most tests use the Fruiting
 * layout, create the branch in a BranchScene and step until a condition on its growth component
 * holds. The fruits are then read from leafObjects and the clusters from leafBranchObjects. The
 * last two tests cover what happens after the switch, when a fruit is torn off or the level ends.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.Branches;

public class TipEventTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The fractions are deliberately unsorted, with one repeated. On this branch 0.5 and 0.8 give
    /// rings 15 and 24, clusters at 0.2 and 0.7 give 6 and 21, and the fruit fractions 0 and 1 give
    /// nothing.
    /// </summary>
    private static BranchLayout Fruiting(int subBranchIndex) => new()
    {
        SubSteps = 10, Speed = 6f, SubBranchIndex = subBranchIndex,
        Fruits = true, FruitFractions = [0.5f, 0f, 1f, 0.5f, 0.8f],
        Clusters = true, ClusterFractions = [0.2f, 0.7f],
    };

    [Fact]
    public void Fruits_come_at_their_fraction_of_the_rings_alternating_sides_shrinking_towards_the_tip_and_counted()
    {
        var s = new BranchScene();
        var branch = s.Create(BranchTemplates.Branch(Fruiting(subBranchIndex: 2)));
        var growth = BranchScene.Growth(branch);
        s.Frames(1);
        var subs = growth.BranchStations;

        // The tip heads for sub-station 16 just after the fruits of 15 appear.
        s.Until(() => growth.tempTar[^1] >= 16);
        var fruits = growth.leafObjects.Select(f => f.GetComponent<LeafAttributes>()!).ToList();
        Assert.Equal(2, fruits.Count);
        // Sides alternate per fruit, not per ring, so the two on ring 15 face opposite ways and
        // the one on ring 24 is back at 1.
        Assert.Equal([1, 0], fruits.Select(f => f.rightLeft));
        Assert.All(fruits, f => Assert.Equal(15, f.indexHex));
        // Ring 15 is the sixteenth of thirty, so the scale is 1 − 16/30 · 0.5, about 0.73.
        Assert.All(fruits, f => Assert.Equal(1f + 16f / 30f * -0.5f, f.leafScale));
        Assert.All(fruits, f => Assert.Same(branch, f.leafParent));
        // Until bone mode a fruit has no parent in the scene and knows its branch only through
        // leafParent, so its position must match the sub-station by itself.
        Assert.All(fruits, f => Assert.Null(f.SceneObject.Parent));
        Assert.All(fruits, f => Near(subs[15].Position, f.Transform.Position));
        Assert.Equal(2, s.Game.currentFruitsAlive);

        s.Until(() => growth.BoneMode);
        // The list is read again because the fruit on ring 24 appeared after the first reading.
        fruits = growth.leafObjects.Select(f => f.GetComponent<LeafAttributes>()!).ToList();
        Assert.Equal([15, 15, 24], fruits.Select(f => f.indexHex));
        Assert.Equal([1, 0, 1], fruits.Select(f => f.rightLeft));
        Assert.Equal(3, s.Game.currentFruitsOnTree);
        Assert.All(fruits, f => Assert.Same(growth.HexUnitsAttr[f.indexHex].SceneObject, f.SceneObject.Parent));
        // Hanging records the mesh holder's rotation in myRot as the rest pose.
        Assert.All(fruits, f => Assert.Equal(f.leafMeshHolder!.Transform.LocalRotation, f.myRot));
    }

    [Fact]
    public void A_branch_destroyed_before_bone_mode_takes_its_unhung_fruits_and_clusters_with_it()
    {
        var s = new BranchScene();
        var branch = s.Create(BranchTemplates.Branch(Fruiting(subBranchIndex: 2)));
        var growth = BranchScene.Growth(branch);
        s.Frames(1);
        s.Until(() => growth.leafObjects.Count > 0 && growth.leafBranchObjects.Count > 0);
        // Once in bone mode the fruits are children of rings and would go with the hierarchy. The
        // test only means something while they are loose, when growth has to destroy them itself.
        Assert.False(growth.BoneMode);
        // Copies the objects into a list of their own, so they can still be checked after the
        // branch that held them is gone.
        var loose = growth.leafObjects.Concat(growth.leafBranchObjects).ToList();

        s.Runtime.Destroy(branch);
        s.Frames(1);

        Assert.All(loose, o => Assert.False(SceneObject.Alive(o)));
    }

    /// <summary>
    /// Only index 2 yields the three fruits; 1 and 0 yield none. The clusters on rings 6 and 21
    /// come in all three cases.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void Only_branches_with_two_generations_left_bear_fruit_but_every_branch_grows_its_leaf_clusters(int subBranchIndex, int fruits)
    {
        var s = new BranchScene();
        var branch = s.Create(BranchTemplates.Branch(Fruiting(subBranchIndex)));
        var growth = BranchScene.Growth(branch);
        s.Frames(1);
        s.Until(() => growth.BoneMode);

        Assert.Equal(fruits, growth.leafObjects.Count);
        Assert.Equal(fruits, s.Game.currentFruitsAlive);
        var clusters = growth.leafBranchObjects.Select(c => c.GetComponent<LeafBranchAttribute>()!).ToList();
        Assert.Equal([6, 21], clusters.Select(c => c.indexHex));
        Assert.All(clusters, c => Assert.Same(growth.HexUnitsAttr[c.indexHex].SceneObject, c.SceneObject.Parent));
    }

    [Fact]
    public void A_fruit_torn_off_after_bone_mode_stays_where_the_picking_rules_put_it()
    {
        var s = new BranchScene();
        var layout = Fruiting(subBranchIndex: 2);
        layout.ParentTree = true;
        var branch = s.Create(BranchTemplates.Branch(layout));
        var growth = BranchScene.Growth(branch);
        s.Frames(1);
        s.Until(() => growth.BoneMode);

        var torn = growth.leafObjects[0].GetComponent<LeafAttributes>()!;
        var standing = growth.leafObjects[1].GetComponent<LeafAttributes>()!;
        // Turns the standing fruit away from its recorded rest pose. If the hanging step ran again
        // after the tear, it would store this 40° turn in myRot and the comparison with rest would
        // fail.
        standing.leafMeshHolder!.Transform.LocalRotation = MathX.Euler(0, 0, 40);
        var rest = standing.myRot;
        torn.FallDown();
        s.Seconds(3f);

        Assert.Same(s.Picker.SceneObject, torn.SceneObject.Parent);
        Assert.True(torn.FallenState);
        Assert.Equal(rest, standing.myRot);
        Assert.False(growth.IsScheduled(nameof(BranchCreationSystem.EnableBoneMode)));
    }

    [Fact]
    public void The_level_end_phase_is_not_undone_by_the_root_s_switch_to_bone_mode()
    {
        var s = new BranchScene();
        var branch = s.Create(BranchTemplates.Branch(new BranchLayout { ParentTree = true, SubSteps = 4 }));
        var growth = BranchScene.Growth(branch);
        s.Frames(1);
        s.Until(() => s.Game.TreeState);
        s.Game.GetLevelEndState();
        // Three more seconds give any late switch to bone mode time to run; if it started the tree
        // phase again, TreeState would be true.
        s.Seconds(3f);

        Assert.True(s.Game.LevelEndState);
        Assert.False(s.Game.TreeState);
        Assert.True(growth.BoneMode);
    }
}

/*
 * Watches the shipped trees grow and checks each fruit and leaf cluster in the first frame it
 * exists. The test steps the game until the tree phase starts and uses one set of components to
 * tell new arrivals from those already checked. A new object must still be tiny, and a fruit must
 * also sit on the sub-station that its indexHex names on its parent branch.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.EndToEnd;

/// <summary>Fruits and leaf clusters of the shipped trees, watched frame by frame as each tree grows.</summary>
public class GrowthAppearanceTests
{
    public static TheoryData<int> Levels() => FruitPlacementTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Fruits_and_leaf_clusters_first_show_at_their_branch_point_at_growth_start_size(int levelIndex)
    {
        var host = ShippedGame.Start(levelIndex);
        host.Step();
        host.Tap(new Vector2(540, 700));
        var seen = new HashSet<Component>();
        var game = host.Runtime.Unique<GameManagement>()!;
        // What a frame leaves is what is drawn: each new fruit and cluster is checked as first drawn.
        for (var frame = 0; frame < 60 * 30 && !game.TreeState; frame++)
        {
            host.Step();
            foreach (var fruit in host.Runtime.FindAll<LeafAttributes>())
            {
                // Add returns false for a component already in the set. Later frames therefore
                // skip it, as by then it has rightly grown beyond the starting size.
                if (!seen.Add(fruit)) continue;
                var where = $"{fruit.SceneObject.Path} of {fruit.leafParent!.Name} in frame {frame}";
                // The size is read from the mesh holder, the part that grows, and not from the
                // fruit's root object.
                Assert.True(fruit.leafMeshHolder!.Transform.LocalScale.X <= 0.05f,
                    $"{where} is drawn at size {fruit.leafMeshHolder.Transform.LocalScale.X:0.00}");
                AssertAtBranchPoint(fruit.Transform, fruit.leafParent, fruit.indexHex, where);
            }
            foreach (var cluster in host.Runtime.FindAll<LeafBranchAttribute>())
            {
                if (!seen.Add(cluster)) continue;
                var where = $"{cluster.SceneObject.Path} in frame {frame}";
                Assert.True(cluster.leafBranchHolder!.Transform.LocalScale.X <= 0.05f,
                    $"{where} is drawn at size {cluster.leafBranchHolder.Transform.LocalScale.X:0.00}");
            }
        }
        Assert.True(game.TreeState, "the tree did not finish growing");
        // If no fruit had appeared, the checks in the loop would have passed without testing one.
        Assert.Contains(seen, c => c is LeafAttributes);
    }

    private static void AssertAtBranchPoint(Transform fruit, SceneObject branch, int index, string where)
    {
        // The index counts sub-stations, not the few main stations, so the point comes from the
        // branch manager's subStationsList.
        var stations = branch.GetComponent<BranchStationsManager>()!.subStationsList;
        var point = stations[index].Transform.Position;
        Assert.True(Vector3.Distance(point, fruit.Position) < 1e-3f, $"{where} is at {fruit.Position}, its branch point at {point}");
    }
}

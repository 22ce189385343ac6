/*
 * Grows each shipped level's tree in the real game and checks that no two hanging fruits overlap.
 * Levels starts a game of its own just to learn how many levels there are, and feeds their indexes
 * to the test. The test waits until the tree phase has begun and AllGrown holds, then compares the
 * world-space balls of all pairs.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.EndToEnd;

/// <summary>Every shipped tree, grown in the game: each fruit has a place of its own.</summary>
public class FruitPlacementTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        var host = ShippedGame.Start();
        host.Step();
        var game = host.Runtime.Unique<GameManagement>()!;
        // The highest index is zero-based, hence the + 1. The smaller number wins, so no index
        // runs past the prefab array: a highest index of 4 with 7 prefabs gives levels 0 to 4.
        var levels = Math.Min(game.maxLevelIndex + 1, game.levelTreePrefabs.Length);
        for (var i = 0; i < levels; i++) data.Add(i);
        host.Runtime.Dispose();
        return data;
    }

    private static (Vector3 Centre, float Radius) Ball(LeafAttributes fruit)
    {
        var body = fruit.orange!.Transform;
        var sphere = fruit.orange.GetComponent<SphereCollider>()!;
        var scale = body.LossyScale;
        // The largest scale axis gives the widest extent of the ball in world units.
        return (body.TransformPoint(sphere.center), sphere.radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_two_fruits_of_a_grown_tree_are_closer_than_their_diameter(int levelIndex)
    {
        var host = ShippedGame.Start(levelIndex);
        host.Step();
        host.Tap(new Vector2(540, 700));
        var game = host.Runtime.Unique<GameManagement>()!;
        for (var i = 0; i < 60 * 60 && !(game.TreeState && AllGrown(host.Runtime)); i++) host.Step();
        Assert.True(game.TreeState, "the tree did not finish growing");

        var fruits = host.Runtime.FindAll<LeafAttributes>().Where(f => !f.FallenState).ToList();
        // The game's own count must agree, so a fruit the search missed cannot slip past the
        // distance check.
        Assert.Equal(game.currentFruitsOnTree, fruits.Count);
        for (var i = 0; i < fruits.Count; i++)
            for (var j = i + 1; j < fruits.Count; j++)
            {
                var (a, ra) = Ball(fruits[i]);
                var (b, rb) = Ball(fruits[j]);
                var gap = Vector3.Distance(a, b);
                Assert.True(gap >= ra + rb,
                    $"{fruits[i].SceneObject.Path} and {fruits[j].SceneObject.Path} are {gap:0.000} apart, less than their diameter {ra + rb:0.000}");
            }
    }

    private static bool AllGrown(Runtime runtime)
    {
        var fruits = runtime.FindAll<LeafAttributes>();
        // All is true for an empty list, so the count keeps a tree without fruits from passing as
        // grown.
        return fruits.Count > 0 && fruits.All(f => f.Fulfilled);
    }
}

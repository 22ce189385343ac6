/*
 * Lets an automatic player play the shipped game and measures each torn fruit against the top of
 * the island, frame by frame. One Fall per fruit gathers its drop height, deepest sinking, first
 * touch and highest bounce until the fruit goes inactive, which counts as paid. The limits are
 * checked only after the game has asked to quit, so one run covers every fruit that fell.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.EndToEnd;

/// <summary>Fruits torn by the pointer in the shipped game, watched in every physics step until their coin burst.</summary>
public class FallenFruitTests
{
    private sealed class Fall
    {
        /// <summary>
        /// NaN marks a height not yet measured; the first frame in which the fruit is seen fallen
        /// fills it in.
        /// </summary>
        public float DropHeight = float.NaN;
        public float DeepestBelow;
        public bool Touched;
        public float HighestAfterTouch;
        public bool Paid;
    }

    private static float IslandTop(Runtime runtime)
    {
        // Looks the island up by its path and otherwise takes the first box collider whose
        // object's name starts with "Island".
        var island = runtime.Find("StagePositions/Island0") ?? runtime.FindAll<BoxCollider>().First(c => c.SceneObject.Name.StartsWith("Island", StringComparison.Ordinal)).SceneObject;
        var box = island.GetComponent<BoxCollider>()!;
        // Half the box's height above its centre is the middle of its top face, which is then
        // taken to world space.
        return island.Transform.TransformPoint(box.center + new Vector3(0, box.size.Y / 2, 0)).Y;
    }

    /// <summary>The lowest point of the fruit's ball, wherever the ball's collider sits.</summary>
    private static float LowestPoint(LeafAttributes fruit)
    {
        var ball = fruit.SceneObject.GetComponent<SphereCollider>()!;
        var t = ball.Transform;
        var scale = t.LossyScale;
        // A sphere collider stays round under uneven scaling, so the largest axis of the scale
        // sets the world radius.
        return t.TransformPoint(ball.center).Y - ball.radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }

    // Seeds 4, 5 and 8 once let a fruit roll on over the island's edge into the sea before it paid.
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(8)]
    public void A_torn_fruit_never_sinks_into_the_island_and_its_bounce_stays_low_until_its_coin_burst(int seed)
    {
        var host = ShippedGame.Start(seed: seed);
        var runtime = host.Runtime;
        var player = new AutoPlayer(plays: true, levelsToPlay: 2);
        var falls = new Dictionary<LeafAttributes, Fall>();
        float surface = float.NaN;
        host.BeforeFrame = player.Drive;
        // Each frame (1/60 s) runs at most one physics step of 0.02 s, so watching frames sees every step.
        for (var frame = 0; frame < 60 * 240 && !runtime.QuitRequested; frame++)
        {
            host.Step();
            if (float.IsNaN(surface)) surface = IslandTop(runtime);
            foreach (var fruit in runtime.FindAll<LeafAttributes>())
            {
                if (!fruit.FallenState) continue;
                if (!falls.TryGetValue(fruit, out var fall)) falls[fruit] = fall = new Fall();
                if (fall.Paid) continue;
                // Nothing is measured from here on, so whatever happens to the object after its
                // burst cannot spoil the figures.
                if (!fruit.SceneObject.ActiveInHierarchy)
                {
                    fall.Paid = true;
                    continue;
                }
                var above = LowestPoint(fruit) - surface;
                if (float.IsNaN(fall.DropHeight)) fall.DropHeight = above;
                // The value is positive below the surface: above = −0.01 counts as 0.01 deep.
                // Starting at 0, it stays 0 for a fruit that never sinks.
                fall.DeepestBelow = MathF.Max(fall.DeepestBelow, -above);
                // Anything under 0.02 counts as contact. Heights are gathered only after that, so
                // the fall itself is not taken for a bounce.
                if (above < 0.02f) fall.Touched = true;
                else if (fall.Touched) fall.HighestAfterTouch = MathF.Max(fall.HighestAfterTouch, above);
            }
        }

        Assert.True(runtime.QuitRequested, "the level was not played to its end");
        // Without a minimum number of falls the loop below could pass with nothing to check.
        Assert.True(falls.Count >= 3, $"only {falls.Count} fruits fell");
        foreach (var (fruit, fall) in falls)
        {
            var name = $"fruit at drop height {fall.DropHeight:0.00}";
            Assert.True(fall.Paid && fall.Touched, $"{name} did not land and pay");
            Assert.True(fall.DeepestBelow <= 0.03f, $"{name} sank {fall.DeepestBelow:0.000} into the island");
            // A fruit dropped from 2 units may rise to 0.15 · 2 + 0.02 = 0.32.
            Assert.True(fall.HighestAfterTouch <= 0.15f * fall.DropHeight + 0.02f, $"{name} bounced {fall.HighestAfterTouch:0.000} above the island");
        }
    }
}

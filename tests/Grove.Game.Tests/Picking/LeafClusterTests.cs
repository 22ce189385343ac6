/*
 * Checks the leaf clusters and the sampler that makes them sway. The sampler advances one phase a
 * frame and fills a shared table of sines; a cluster keeps an index into that table and rolls its
 * holder by five degrees times the entry, so clusters with the same index move together. A cluster
 * draws its random angle, size and index in its first frame. Tests that need fixed values
 * therefore run one frame first and overwrite them afterwards.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Picking;

public class LeafClusterTests
{
    /// <summary>
    /// Builds the cluster as a root with the component, a holder below it that is turned and
    /// scaled, and the looks below the holder, so they grow and sway with it.
    /// </summary>
    private static Template ClusterTemplate(int looks)
    {
        var root = new SceneObject("LeafCluster");
        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(root.Transform, false);
        var types = new SceneObject[looks];
        for (var i = 0; i < looks; i++)
        {
            types[i] = new SceneObject($"Leaves{i}");
            types[i].Transform.SetParent(holder.Transform, false);
        }
        root.AddComponent(new LeafBranchAttribute { leafBranchHolder = holder, leafTypes = types });
        return new Template("picking/leafcluster", root);
    }

    private static LeafBranchAttribute AddCluster(PickingScene s, Template template) =>
        s.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<LeafBranchAttribute>()!;

    private static float Roll(LeafBranchAttribute c) => MathX.ToEuler(c.leafBranchHolder!.Transform.LocalRotation).Z is var z && z > 180f ? z - 360f : z;

    [Theory]
    [InlineData(0f, 0f, 45f, 0f)]
    [InlineData(300f, 0f, 45f, 300f)]
    [InlineData(359.5f, 60f, 45f, 0.7f)]
    [InlineData(359.8f, 10f, 45f, 360f)]
    public void The_sampler_fills_its_table_with_the_sines_of_evenly_spaced_phases_each_frame(float start, float speed, float step, float phase)
    {
        var s = new PickingScene(waverSamples: 8, waverStep: step, waverSpeed: speed);
        // Set after construction, because the scene has already run a frame that moved the phase.
        s.Waver.SineAngle = start;
        s.Frames(1);
        Assert.Equal(phase, s.Waver.SineAngle, 3);
        Assert.Equal(8, s.Waver.swingValues.Length);
        for (var i = 0; i < 8; i++)
        {
            var a = phase + step * i;
            // One subtraction is enough: the largest value is 360 + 7 × 45 = 675, which is below
            // 720.
            if (a > 360f) a -= 360f;
            Assert.Equal(MathF.Sin(a * MathX.Deg2Rad), s.Waver.swingValues[i], 4);
        }
    }

    [Fact]
    public void Clusters_take_a_whole_turn_a_size_and_a_sampler_entry_at_random_within_their_ranges_and_start_at_size_zero()
    {
        var s = new PickingScene(waverSamples: 8);
        var template = ClusterTemplate(5);
        var clusters = new List<LeafBranchAttribute>();
        for (var i = 0; i < 60; i++) clusters.Add(AddCluster(s, template));
        s.Host.Dt = 0f;
        s.Frames(1);
        foreach (var c in clusters)
        {
            Assert.InRange(c.RadialAngle, 0f, 359f);
            Assert.Equal(MathF.Floor(c.RadialAngle), c.RadialAngle);
            Assert.InRange(c.targetScale, 0.6f, 1f);
            Assert.InRange(c.swingValueIndex, 0, 7);
            Assert.Equal(Vector3.Zero, c.leafBranchHolder!.Transform.LocalScale);
            var yaw = MathX.ToEuler(c.leafBranchHolder.Transform.LocalRotation).Y;
            // Compares the angles modulo a whole turn, so a yaw of 359.999 still matches an angle
            // of 0.
            Assert.Equal(0f, MathF.IEEERemainder(yaw - c.RadialAngle, 360f), 2);
        }
        Assert.True(clusters.Select(c => c.swingValueIndex).Distinct().Count() > 4);
        Assert.True(clusters.Select(c => c.RadialAngle).Distinct().Count() > 30);
    }

    [Fact]
    public void A_cluster_grows_three_scale_units_a_second_so_a_size_of_0_9_is_reached_after_0_3_s()
    {
        var s = new PickingScene();
        var cluster = AddCluster(s, ClusterTemplate(5));
        s.Host.Dt = 0f;
        s.Frames(1);
        // Replaces the random size drawn in the frame before; set earlier, it would be
        // overwritten.
        cluster.targetScale = 0.9f;
        s.Host.Dt = 0.1f;
        var shown = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            s.Frames(1);
            shown.Add(MathF.Round(cluster.leafBranchHolder!.Transform.LocalScale.X, 4));
        }
        // Steps of 3 × 0.1 = 0.3 reach the target in the third frame and then stop there.
        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 0.9f], shown);
        Assert.Equal(0.9f, cluster.Scale);
    }

    [Fact]
    public void Clusters_roll_at_most_five_degrees_in_step_with_their_sampler_entry()
    {
        // 97 × 0.02 = 1.94 degrees a frame makes about 582 degrees in 300 frames, more than a full
        // turn, in steps fine enough to come close to the peak of five degrees.
        var s = new PickingScene(waverSamples: 8, waverStep: 45f, waverSpeed: 97f);
        var template = ClusterTemplate(5);
        var a = AddCluster(s, template);
        var b = AddCluster(s, template);
        var c = AddCluster(s, template);
        s.Frames(1);
        a.swingValueIndex = 2;
        b.swingValueIndex = 2;
        // Entries 2 and 6 are 4 × 45 = 180 degrees apart, so their sines are opposite and the
        // rolls differ by up to ten degrees.
        c.swingValueIndex = 6;
        var maxRoll = 0f;
        var apart = 0f;
        for (var i = 0; i < 300; i++)
        {
            s.Frames(1);
            // Needs the cluster to read the table after this frame's refresh: one frame changes
            // the roll by up to about 0.17 degrees, which two decimals would show.
            Assert.Equal(5f * s.Waver.swingValues[2], Roll(a), 2);
            Assert.Equal(Roll(a), Roll(b), 2);
            maxRoll = MathF.Max(maxRoll, MathF.Max(MathF.Abs(Roll(a)), MathF.Abs(Roll(c))));
            apart = MathF.Max(apart, MathF.Abs(Roll(a) - Roll(c)));
        }
        Assert.InRange(maxRoll, 4.9f, 5.001f);
        Assert.True(apart > 5f);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, -1)]
    public void Only_the_current_levels_leaf_look_is_shown_and_a_level_without_one_still_grows_and_sways(int level, int shownLook)
    {
        var s = new PickingScene(waverSpeed: 90f);
        s.Game.levelIndex = level;
        var cluster = AddCluster(s, ClusterTemplate(2));
        // 30 × 0.02 s at three units a second allows 1.8, more than the largest size of 1, so
        // growth is over.
        s.Frames(30);
        for (var i = 0; i < cluster.leafTypes.Length; i++) Assert.Equal(i == shownLook, cluster.leafTypes[i].ActiveSelf);
        Assert.Equal(cluster.targetScale, cluster.leafBranchHolder!.Transform.LocalScale.X);
        Assert.Equal(5f * s.Waver.swingValues[cluster.swingValueIndex], Roll(cluster), 2);
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// One rule for every tree, shipped or generated: a leaf cluster that stands between an eye and a
/// fruit is turned round its branch to where it hides none, or folded away when no turn clears the
/// fruit enough. Fruits keep their places, sizes and count; only leaves move.
/// </summary>
public static class CanopyClearing
{
    /// <summary>The part of each fruit's disc the rule keeps clear of leaves (bark it cannot move).</summary>
    public const float Goal = 0.95f;

    // Turns tried, in degrees from where a cluster stands, nearest first.
    private static readonly float[] Turns = [30f, -30f, 60f, -60f, 90f, -90f, 120f, -120f, 150f, -150f, 180f];

    /// <summary>What the rule did: clusters turned and clusters folded away.</summary>
    public readonly record struct Outcome(int Turned, int Folded);

    private sealed class Cluster(LeafBranchAttribute leaves, List<FruitVisibility.Occluder> shape)
    {
        public readonly LeafBranchAttribute Leaves = leaves;
        public List<FruitVisibility.Occluder> Shape = shape;
        // Which sight lines (all fruits' and eyes', end to end) its shape stands on.
        public bool[] Hides = [];
        public bool Settled;
    }

    // The sight lines of every fruit from every eye, end to end, and how many clusters stand on each:
    // a cluster's lines are worked out once for each shape it takes, not again for every question.
    private sealed class Sight
    {
        public readonly List<(int From, int Count)> Fruits = new();
        // Each fruit's lines from one eye lie within its radius of the first, the one to its centre
        // (twice it, with room to spare): a box that line passes by that far, no line of the fruit meets.
        private readonly List<(float Margin, float Reach)> cones = new();
        public readonly List<FruitVisibility.SightLine> Lines = new();
        public bool[] Bark = [];
        public int[] Blockers = [];

        public void Add(FruitVisibility.SightLine[] set, float radius)
        {
            var reach = 0f;
            foreach (var line in set) reach = MathF.Max(reach, line.Reach);
            Fruits.Add((Lines.Count, set.Length));
            cones.Add((2f * radius, reach));
            Lines.AddRange(set);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool[] HiddenBy(List<FruitVisibility.Occluder> shape, out int count)
        {
            var hides = new bool[Lines.Count];
            count = 0;
            if (shape.Count == 0) return hides;
            // Most lines pass the whole shape by: one box for all its parts turns them away at once.
            Vector3 min = shape[0].Min, max = shape[0].Max;
            foreach (var o in shape) (min, max) = (Vector3.Min(min, o.Min), Vector3.Max(max, o.Max));
            for (var f = 0; f < Fruits.Count; f++)
            {
                var (from, n) = Fruits[f];
                var (margin, reach) = cones[f];
                if (!FruitVisibility.HitsBox(Lines[from].Ray, min - new Vector3(margin), max + new Vector3(margin), reach)) continue;
                for (var i = from; i < from + n; i++)
                    if (hides[i] = FruitVisibility.HitsBox(Lines[i].Ray, min, max, Lines[i].Reach) && Blocks(shape, Lines[i])) count++;
            }
            return hides;
        }

        public void Take(Cluster c, List<FruitVisibility.Occluder> shape, bool[] hides)
        {
            for (var i = 0; i < hides.Length; i++)
                Blockers[i] += (hides[i] ? 1 : 0) - (c.Hides.Length > 0 && c.Hides[i] ? 1 : 0);
            c.Shape = shape;
            c.Hides = hides;
        }

        // The part of a fruit's lines nothing blocks, with one cluster standing in another shape.
        public float Visible(int fruit, Cluster? moved, bool[]? movedHides)
        {
            var (from, count) = Fruits[fruit];
            var seen = 0;
            for (var i = from; i < from + count; i++)
            {
                if (Bark[i]) continue;
                var blockers = Blockers[i];
                if (moved != null) blockers += (movedHides![i] ? 1 : 0) - (moved.Hides[i] ? 1 : 0);
                if (blockers == 0) seen++;
            }
            return seen / (float)count;
        }
    }

    /// <summary>Clears the tree's fruits as seen from each eye (world points), the tree measured at rest.</summary>
    public static Outcome Open(SceneObject tree, IReadOnlyList<Vector3> eyes)
    {
        var swing = AtRest(tree);
        try
        {
            return OpenAtRest(tree, eyes);
        }
        finally
        {
            Restore(tree, swing);
        }
    }

    // The tree still sways when it has grown: its bones are measured straight, about which they wave.
    private static List<(Transform Bone, Quaternion Turn)> AtRest(SceneObject tree)
    {
        var waves = new List<BranchWaveAnimCreation>();
        tree.GetComponentsInChildren(waves);
        var swing = new List<(Transform, Quaternion)>();
        foreach (var w in waves)
            foreach (var bone in w.bones)
                if (SceneObject.Alive(bone))
                {
                    swing.Add((bone.Transform, bone.Transform.LocalRotation));
                    bone.Transform.LocalRotation = Quaternion.Identity;
                }
        FollowBones(tree);
        return swing;
    }

    private static void Restore(SceneObject tree, List<(Transform Bone, Quaternion Turn)> swing)
    {
        foreach (var (bone, turn) in swing) bone.LocalRotation = turn;
        FollowBones(tree);
    }

    private static void FollowBones(SceneObject tree)
    {
        var rings = new List<HexUnitAttributes>();
        tree.GetComponentsInChildren(rings);
        foreach (var ring in rings)
            if (ring.BranchCreationSystem is { BoneMode: true } && SceneObject.Alive(ring.subBone0)) ring.FollowBones();
    }

    private static Outcome OpenAtRest(SceneObject tree, IReadOnlyList<Vector3> eyes)
    {
        var fruits = new List<LeafAttributes>();
        tree.GetComponentsInChildren(fruits);
        var sight = new Sight();
        foreach (var f in fruits)
        {
            if (f.FallenState || !f.IsActiveAndEnabled) continue;
            var (centre, radius) = FruitVisibility.Ball(f);
            foreach (var eye in eyes) sight.Add(FruitVisibility.SightLines(eye, centre, radius), radius);
        }
        var bark = Bark(tree);
        sight.Bark = sight.HiddenBy(bark, out _);
        sight.Blockers = new int[sight.Lines.Count];
        var clusters = Clusters(tree);
        foreach (var c in clusters) sight.Take(c, c.Shape, sight.HiddenBy(c.Shape, out _));
        int turned = 0, folded = 0;
        while (WorstBlocker(sight, clusters) is { } c)
        {
            c.Settled = true;
            var (angle, shape, hides) = BestTurn(c, sight);
            if (shape == null)
            {
                c.Leaves.Fold();
                sight.Take(c, [], new bool[sight.Lines.Count]);
                folded++;
            }
            else
            {
                c.Leaves.TurnTo(angle);
                sight.Take(c, shape, hides!);
                turned++;
            }
        }
        foreach (var c in clusters) c.Leaves.Unpose();
        return new Outcome(turned, folded);
    }

    // The cluster that blocks most lines of fruits still short of the goal, among those not yet moved.
    private static Cluster? WorstBlocker(Sight sight, List<Cluster> clusters)
    {
        Cluster? worst = null;
        var most = 0;
        var shortOf = new List<int>();
        for (var f = 0; f < sight.Fruits.Count; f++)
            if (sight.Visible(f, null, null) < Goal) shortOf.Add(f);
        foreach (var c in clusters)
        {
            if (c.Settled) continue;
            var n = 0;
            foreach (var f in shortOf)
            {
                var (from, count) = sight.Fruits[f];
                for (var i = from; i < from + count; i++)
                    if (c.Hides[i]) n++;
            }
            if (n > most) (worst, most) = (c, n);
        }
        return worst;
    }

    /// <summary>
    /// The nearest turn that hides no line of any fruit, else the one that hides fewest if it leaves
    /// every fruit at the goal; no shape when none does, and the cluster folds.
    /// </summary>
    private static (float Angle, List<FruitVisibility.Occluder>? Shape, bool[]? Hides) BestTurn(Cluster c, Sight sight)
    {
        var from = c.Leaves.TurnTarget;
        (float Angle, List<FruitVisibility.Occluder>? Shape, bool[]? Hides, int Hidden) best = (from, null, null, int.MaxValue);
        foreach (var turn in Turns)
        {
            c.Leaves.Pose(from + turn);
            var shape = Shape(c.Leaves);
            var hides = sight.HiddenBy(shape, out var hidden);
            if (hidden < best.Hidden) best = (from + turn, shape, hides, hidden);
            if (hidden == 0) break;
        }
        if (best.Hidden == 0 || best.Shape == null) return (best.Angle, best.Shape, best.Hides);
        for (var f = 0; f < sight.Fruits.Count; f++)
            if (sight.Visible(f, c, best.Hides) < Goal) return (from, null, null);
        return (best.Angle, best.Shape, best.Hides);
    }

    // Loops, not searches with closures: these run for every line against every cluster.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Blocks(List<FruitVisibility.Occluder> shape, FruitVisibility.SightLine line)
    {
        foreach (var o in shape)
            if (o.Blocks(line)) return true;
        return false;
    }

    // Every cluster still shown, measured where it will rest: at its turn and full size, unswayed.
    private static List<Cluster> Clusters(SceneObject tree)
    {
        var all = new List<LeafBranchAttribute>();
        tree.GetComponentsInChildren(all);
        var list = new List<Cluster>();
        foreach (var leaves in all)
        {
            if (leaves.Folded) continue;
            leaves.Pose(leaves.TurnTarget);
            list.Add(new Cluster(leaves, Shape(leaves)));
        }
        return list;
    }

    private static List<FruitVisibility.Occluder> Shape(LeafBranchAttribute leaves)
    {
        var renderers = new List<MeshRenderer>();
        leaves.leafBranchHolder.GetComponentsInChildren(renderers);
        var shape = new List<FruitVisibility.Occluder>();
        foreach (var r in renderers)
            if (FruitVisibility.OccluderOf(r) is { } o) shape.Add(o);
        return shape;
    }

    // The rest of what the tree shows in front of its fruits: bark, the bush at its foot.
    private static List<FruitVisibility.Occluder> Bark(SceneObject tree)
    {
        var renderers = new List<MeshRenderer>();
        tree.GetComponentsInChildren(renderers);
        var bark = new List<FruitVisibility.Occluder>();
        foreach (var r in renderers)
            if (r.GetComponentInParent<LeafAttributes>() == null && r.GetComponentInParent<LeafBranchAttribute>() == null &&
                FruitVisibility.OccluderOf(r) is { } o)
                bark.Add(o);
        return bark;
    }
}

using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Plans a tree of a species for a level: a trunk whose stations carry the boughs along the crown,
/// boughs and twigs whose lengths, tilts, bends and depth follow the species' per-order values and its
/// crown shape (after Weber and Penn's parametric trees), laid out with the same rules the growth
/// components use (sub-branch j on station j + 1, alternating sides, scaled by 1 − (j + 1) / bones),
/// so that every branch, leaf cluster and fruit lands where the plan says. Fruits go where a hand
/// can reach them: inside the fruit box, apart from each other, on the branches that may bear.
/// </summary>
public static class SpeciesGenerator
{
    /// <summary>Distance of a fruit's body from its branch point at full size, and its body radius (the fruit template's).</summary>
    public const float FruitReach = 0.78f;
    public const float FruitRadius = 0.29f;

    private const float GroundClearance = 0.45f;
    private const float MinBranchLength = 0.45f;
    private const int LayoutAttempts = 20;
    private const int MaxFruitsPerBranch = 4;

    /// <summary>Where a branch's last part begins, as a fraction of its rings: fruits go there only when nowhere else has room.</summary>
    private const float TipFrom = 0.8f;

    public sealed class Frame
    {
        public Vector3 GrowMin = new(-2.2f, 0f, -1.4f);
        public Vector3 GrowMax = new(2.2f, 7.2f, 1.4f);
        public Vector3 FruitMin = new(-2.3f, 1.0f, -1.4f);
        public Vector3 FruitMax = new(2.3f, 6.0f, 1.4f);

        /// <summary>Where the camera looks at the grown tree from, in the tree's frame.</summary>
        public Vector3 Eye = new(0f, 4.6f, -13f);
    }

    /// <summary>The seed of a level's tree: a hash of its number alone.</summary>
    public static ulong SeedOf(int level)
    {
        var r = new SeededRandom(0x6F72636861726400UL ^ (ulong)(uint)level);
        return r.Next();
    }

    public static TreePlan Plan(int level, TreeSpecies[] species, DifficultyStep difficulty, Frame frame)
    {
        var seed = SeedOf(level);
        var r = new SeededRandom(seed);
        var s = species[(int)(r.Next() % (ulong)species.Length)];
        var plan = new TreePlan
        {
            Level = level,
            Seed = seed,
            Species = s,
            Difficulty = difficulty,
            FruitKind = r.Pick(s.fruitKinds),
            LeafLook = r.Pick(s.leafLooks),
        };
        var depth = Math.Clamp(r.Between(s.minDepth, s.maxDepth), 2, 3);
        var wanted = s.FruitsFor(difficulty.fruits);
        // A tree too small for its fruit count is laid out again a little differently, with one more
        // order of bearing boughs after its first try; the fullest try stands if none carries them all.
        BranchPlan? best = null;
        // A try that hangs every fruit in the camera's full sight beats one that hides some behind bark.
        (int Count, int InSight) bestCount = (-1, -1);
        for (var attempt = 0; attempt < LayoutAttempts; attempt++)
        {
            var layout = new SeededRandom(r.Next());
            plan.Trunk = PlanTrunk(s, depth, frame, ref layout);
            var inSight = PlaceFruits(plan, wanted, frame, ref layout);
            var count = (plan.Fruits.Count, inSight);
            if (count.CompareTo(bestCount) > 0) (best, bestCount) = (plan.Trunk, count);
            if (bestCount.InSight >= wanted) break;
            if (depth < 3 && s.maxDepth >= 3) depth = 3;
        }
        plan.Trunk = best!;
        Collect(plan);
        ClearLeavesInFront(plan, frame.Eye);
        return plan;
    }

    private static BranchPlan PlanTrunk(TreeSpecies s, int depth, Frame frame, ref SeededRandom r)
    {
        var o = s.trunk;
        var n = Math.Max(3, r.Between(o.stationsMin, o.stationsMax));
        var height = Math.Min(r.Range(s.height.X, s.height.Y), frame.GrowMax.Y - 1.2f);
        var points = new Vector3[n];
        var crown = Math.Clamp(s.crownStart, 0.05f, 0.95f) * height;
        var lean = r.Signed(s.trunkWander);
        for (var k = 1; k < n; k++)
        {
            var y = k == 1 ? crown : crown + (height - crown) * (k - 1) / (n - 2);
            var along = y / height;
            // Short crown segments wander less, or the rings crowded there would fold into each other.
            var segment = k == 1 ? crown : (height - crown) / (n - 2);
            var wander = s.trunkWander * MathF.Min(1f, segment);
            points[k] = new Vector3(lean * along * along * 4f + r.Signed(wander), y, r.Signed(wander * 0.5f));
        }
        var trunk = new BranchPlan
        {
            Name = "trunk",
            Order = 0,
            SubBranchIndex = depth,
            Radius = s.trunkRadius,
            Stations = points,
            SubSteps = Math.Max(2, o.subSteps),
            Speed = o.growthSpeed,
            WaveAngle = o.waveAngle,
            Flip = r.Value() < 0.5f,
        };
        Finish(trunk);
        PlanChildren(trunk, s, height, frame, ref r);
        return trunk;
    }

    private static BranchOrder OrderFor(TreeSpecies s, int order) =>
        s.orders.Length == 0 ? new BranchOrder() : s.orders[Math.Min(order - 1, s.orders.Length - 1)];

    private static void PlanChildren(BranchPlan parent, TreeSpecies s, float parentLength, Frame frame, ref SeededRandom r)
    {
        var bones = parent.Stations.Length - 1;
        if (parent.SubBranchIndex <= 0 || bones < 2)
        {
            parent.Leaves = s.twigLeaves;
            return;
        }
        parent.Leaves = s.branchLeaves;
        var o = OrderFor(s, parent.Order + 1);
        parent.ChildAngle = o.downAngle;
        var children = new BranchPlan[bones - 1];
        var depthSign = r.Value() < 0.5f ? -1f : 1f;
        for (var j = 0; j < children.Length; j++)
        {
            var left = (j % 2 == 0) != parent.Flip;
            var angle = left ? -parent.ChildAngle : parent.ChildAngle;
            var scale = 1f - 1f / bones * (j + 1);
            var child = new BranchPlan
            {
                Name = parent.Name + "." + j,
                Order = parent.Order + 1,
                SubBranchIndex = parent.SubBranchIndex - 1,
                Position = parent.Stations[j + 1],
                Rotation = MathX.Mul(parent.Rotation, MathX.Euler(0f, 0f, angle)),
                CreationRotation = parent.Rotation,
                Scale = parent.Scale * scale,
                Radius = parent.Radius * scale,
                SubSteps = Math.Max(2, o.subSteps),
                Speed = o.growthSpeed,
                WaveAngle = o.waveAngle,
                Flip = r.Value() < 0.5f,
            };
            var n = Math.Max(2, r.Between(o.stationsMin, o.stationsMax));
            var length = ChildLength(s, o, parent, parentLength, j, bones, ref r);
            // The spawner turns the branch by its angle; the plan may turn it a little more on the same side.
            var extra = r.Signed(o.downAngleVary) * (angle < 0 ? -1f : 1f);
            var start = MathX.Rotate(MathX.Mul(child.Rotation, MathX.Euler(0f, 0f, extra)), Vector3.UnitY);
            var side = ((j / 2) % 2 == 0 ? 1f : -1f) * depthSign;
            start = Vector3.Normalize(start + new Vector3(0f, 0f, MathF.Tan(o.depth * MathX.Deg2Rad) * side * 0.5f * (1f + r.Value())));
            child.Stations = Chain(child.Position, start, length, n, o, frame, ref r);
            Finish(child);
            children[j] = child;
            PlanChildren(child, s, length, frame, ref r);
        }
        parent.Children = children;
    }

    private static float ChildLength(TreeSpecies s, BranchOrder o, BranchPlan parent, float parentLength, int j, int bones, ref SeededRandom r)
    {
        var vary = 1f + r.Signed(o.lengthVary);
        if (parent.Order == 0)
        {
            // Along the crown: 1 at its base, 0 at the top of the trunk.
            var top = parent.Stations[^1].Y;
            var baseY = parent.Stations[1].Y;
            var ratio = top - baseY < 1e-3f ? 1f : (top - parent.Stations[j + 1].Y) / (top - baseY);
            return MathF.Max(MinBranchLength, parentLength * o.length * Shape(s.crownShape, ratio) * vary);
        }
        var offset = (j + 1) / (float)bones;
        return MathF.Max(MinBranchLength * 0.6f, parentLength * o.length * (1f - 0.6f * offset) * vary);
    }

    /// <summary>Weber and Penn's shape ratio.</summary>
    public static float Shape(CrownShape shape, float ratio) => shape switch
    {
        CrownShape.Conical => 0.2f + 0.8f * ratio,
        CrownShape.Spherical => 0.2f + 0.8f * MathF.Sin(MathF.PI * ratio),
        CrownShape.Hemispherical => 0.2f + 0.8f * MathF.Sin(0.5f * MathF.PI * ratio),
        CrownShape.Cylindrical => 1f,
        CrownShape.TaperedCylindrical => 0.5f + 0.5f * ratio,
        CrownShape.Flame => ratio <= 0.7f ? ratio / 0.7f : (1f - ratio) / 0.3f,
        CrownShape.InverseConical => 1f - 0.8f * ratio,
        CrownShape.TendFlame => ratio <= 0.7f ? 0.5f + 0.5f * ratio / 0.7f : 0.5f + 0.5f * (1f - ratio) / 0.3f,
        _ => 1f,
    };

    /// <summary>
    /// The stations of a branch from its base along a direction, bending by the order's curve as
    /// elevation (up or down, never steeper than its droop), kept above the ground and inside the frame.
    /// </summary>
    private static Vector3[] Chain(Vector3 start, Vector3 direction, float length, int n, BranchOrder o, Frame frame, ref SeededRandom r)
    {
        var curve = o.curve + r.Signed(o.curveVary);
        var curveBack = o.curveBack;
        var points = new Vector3[n];
        for (var attempt = 0; attempt < 8; attempt++)
        {
            points[0] = start;
            var d = direction;
            var segment = length / (n - 1);
            var segments = n - 1;
            for (var k = 1; k < n; k++)
            {
                var rate = curveBack != 0f && k > (segments + 1) / 2 ? curveBack / segments : curve / segments;
                d = Bend(d, rate * (k == 1 ? 0.5f : 1f), o.maxDroop);
                var next = points[k - 1] + d * segment;
                if (next.Y < GroundClearance)
                {
                    d = Bend(d, 90f, 0f);
                    next = points[k - 1] + d * segment;
                    next.Y = MathF.Max(next.Y, GroundClearance);
                }
                points[k] = next;
            }
            if (Inside(points, frame)) return points;
            length *= 0.82f;
        }
        for (var k = 0; k < n; k++) points[k] = Vector3.Clamp(points[k], frame.GrowMin + new Vector3(0.2f, GroundClearance, 0.2f), frame.GrowMax - new Vector3(0.2f));
        return points;
    }

    private static bool Inside(Vector3[] points, Frame frame)
    {
        foreach (var p in points)
            if (p.X < frame.GrowMin.X + 0.2f || p.X > frame.GrowMax.X - 0.2f || p.Y > frame.GrowMax.Y - 0.2f ||
                p.Z < frame.GrowMin.Z + 0.2f || p.Z > frame.GrowMax.Z - 0.2f || p.Y < GroundClearance - 1e-3f)
                return false;
        return true;
    }

    /// <summary>Raises (or lowers) a direction's elevation by degrees, keeping its heading; never below −maxDroop.</summary>
    private static Vector3 Bend(Vector3 d, float degrees, float maxDroop)
    {
        var flat = new Vector2(d.X, d.Z);
        var heading = flat.LengthSquared() < 1e-8f ? new Vector2(1f, 0f) : Vector2.Normalize(flat);
        var elevation = MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * MathX.Rad2Deg + degrees;
        elevation = Math.Clamp(elevation, -maxDroop, 89f);
        var e = elevation * MathX.Deg2Rad;
        return new Vector3(heading.X * MathF.Cos(e), MathF.Sin(e), heading.Y * MathF.Cos(e));
    }

    /// <summary>Samples the branch's curve exactly as its stations manager will (same fractions, same handles).</summary>
    private static void Finish(BranchPlan b)
    {
        var p = b.SubSteps;
        var n = b.Stations.Length;
        var subs = new List<Vector3>((n - 1) * p);
        for (var k = 0; k < n - 1; k++)
        {
            var p0 = b.Stations[k];
            var p1 = p0 + Handles(b.Stations, k).Up;
            var p3 = b.Stations[k + 1];
            var p2 = p3 + Handles(b.Stations, k + 1).Down;
            var increment = 1f / p;
            for (var f = 0.01f; f < 1f; f += increment) subs.Add(Bezier(p0, p1, p2, p3, f));
        }
        b.SubStations = subs.ToArray();
    }

    /// <summary>
    /// A station's handles, as offsets from it: along the smooth direction through its neighbours, each
    /// a third of the segment it shapes, so uneven segments (a palm's long bole, its short crown) never loop.
    /// </summary>
    public static (Vector3 Up, Vector3 Down) Handles(Vector3[] stations, int k)
    {
        var n = stations.Length;
        var through = k == 0 ? stations[1] - stations[0]
            : k == n - 1 ? stations[n - 1] - stations[n - 2]
            : stations[k + 1] - stations[k - 1];
        var direction = through.LengthSquared() > 1e-12f ? Vector3.Normalize(through) : Vector3.UnitY;
        var after = k < n - 1 ? Vector3.Distance(stations[k + 1], stations[k]) : 0f;
        var before = k > 0 ? Vector3.Distance(stations[k], stations[k - 1]) : 0f;
        return (direction * (after / 3f), -direction * (before / 3f));
    }

    private static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float f)
    {
        var a = MathX.Lerp(p0, p1, f);
        var b = MathX.Lerp(p1, p2, f);
        var c = MathX.Lerp(p2, p3, f);
        return MathX.Lerp(MathX.Lerp(a, b, f), MathX.Lerp(b, c, f), f);
    }

    /// <summary>
    /// Chooses fruit rings on the branches that may bear (sub-branch index 2 or more), one a branch
    /// before any bears a second, boughs before the trunk and short of the branch's last part where
    /// there is room, so that every fruit body lies in the fruit box, clear of the ground and at least
    /// a hit box apart from every other, and as far as the tree has room where no bark hides them from the camera.
    /// Returns how many fruits it hung in full sight.
    /// </summary>
    private static int PlaceFruits(TreePlan plan, int wanted, Frame frame, ref SeededRandom r)
    {
        plan.Fruits.Clear();
        var candidates = new List<(BranchPlan Branch, int Ring, float Weight)>();
        var branches = new List<BranchPlan>();
        TreePlan.Walk(plan.Trunk, branches.Add);
        foreach (var b in branches)
        {
            b.FruitRings.Clear();
            if (b.SubBranchIndex < 2) continue;
            var l = b.RingCount;
            var first = Math.Max(1, (int)(l * (b.Order == 0 ? Math.Max(0.45f, plan.Species.crownStart) : 0.3f)));
            for (var t = first; t <= l - 2; t++)
                candidates.Add((b, t, r.Value() + (b.Order == 0 ? 0f : 0.6f) - (t >= TipFrom * l ? 1f : 0f)));
        }
        candidates.Sort((a, b) => b.Weight.CompareTo(a.Weight));
        var bark = BarkPieces(plan);
        // Fruits hide behind bark alone, which stays put while fruits are placed: a place's sight is worked out once.
        var sight = new Dictionary<(Vector3, float), float>();
        // Counted apart from the fruit list, which the fit test refills with the ring it then refuses.
        // Places in full sight of the camera first, then ones the bark hides more of, as the tree has room.
        var placed = 0;
        var inFullSight = -1;
        foreach (var inSight in SightSteps)
        {
            for (var perBranch = 1; perBranch <= MaxFruitsPerBranch && placed < wanted; perBranch++)
                foreach (var c in candidates)
                {
                    if (placed >= wanted) break;
                    if (c.Branch.FruitRings.Count >= perBranch || c.Branch.FruitRings.Contains(c.Ring)) continue;
                    c.Branch.FruitRings.Add(c.Ring);
                    c.Branch.FruitRings.Sort();
                    if (FruitsFit(plan, frame) && FruitsShow(plan, frame.Eye, bark, inSight, sight)) placed++;
                    else c.Branch.FruitRings.Remove(c.Ring);
                }
            if (inFullSight < 0) inFullSight = placed;
        }
        Collect(plan);
        return inFullSight;
    }

    private static bool FruitsFit(TreePlan plan, Frame frame)
    {
        Collect(plan);
        var fruits = plan.Fruits;
        for (var i = 0; i < fruits.Count; i++)
        {
            var (p, size) = fruits[i];
            var radius = FruitRadius * size;
            if (p.X - radius < frame.FruitMin.X || p.X + radius > frame.FruitMax.X || p.Y - radius < frame.FruitMin.Y ||
                p.Y + radius > frame.FruitMax.Y || p.Z < frame.FruitMin.Z || p.Z > frame.FruitMax.Z)
                return false;
            for (var k = 0; k < i; k++)
                if (Vector3.Distance(p, fruits[k].Position) < MinFruitGap(size, fruits[k].Size)) return false;
        }
        return true;
    }

    /// <summary>
    /// Least part of every fruit the bark leaves in sight, in the order fruit places are tried (the plan's
    /// bark is thinner than the grown mesh, hence the margin); the leaves in front are cleared afterwards.
    /// </summary>
    private static readonly float[] SightSteps = [0.95f, 0.8f, 0f];

    private static bool FruitsShow(TreePlan plan, Vector3 eye, List<CanopyCover.Capsule> bark, float least, Dictionary<(Vector3, float), float> sight)
    {
        if (least <= 0f) return true;
        foreach (var f in plan.Fruits)
        {
            if (!sight.TryGetValue((f.Position, f.Size), out var seen))
                sight[(f.Position, f.Size)] = seen = CanopyCover.Visible(eye, f.Position, FruitRadius * f.Size, bark);
            if (seen < least) return false;
        }
        return true;
    }

    /// <summary>The bark as capsules from each ring to the next, as thick as the thicker of the two (its corners a little more).</summary>
    private static List<CanopyCover.Capsule> BarkPieces(TreePlan plan)
    {
        var pieces = new List<CanopyCover.Capsule>();
        TreePlan.Walk(plan.Trunk, b =>
        {
            var l = b.SubStations.Length;
            for (var i = 0; i + 1 < l; i++)
                pieces.Add(new CanopyCover.Capsule(b.SubStations[i], b.SubStations[i + 1], 1.5f * b.Radius * b.Scale * (1f - i / (float)(l - 1))));
        });
        return pieces;
    }

    /// <summary>Two fruits keep their hit boxes apart (0.9 of a fruit's size wide), more than their diameter.</summary>
    public static float MinFruitGap(float a, float b) => 0.5f * 0.9f * (a + b) + 0.12f;

    /// <summary>Reach of a leaf cluster from its ring at its largest, whatever way it turns.</summary>
    public const float ClusterReach = 0.7f;

    /// <summary>
    /// A leaf cluster that would stand between the camera and a fruit is not grown: the fruits keep their
    /// places (and their count), the canopy opens in front of them.
    /// </summary>
    private static void ClearLeavesInFront(TreePlan plan, Vector3 eye)
    {
        var ball = new CanopyCover.Capsule[1];
        TreePlan.Walk(plan.Trunk, b =>
        {
            var l = b.SubStations.Length;
            var kept = new List<float>(b.Leaves.Length);
            foreach (var v in b.Leaves)
            {
                var t = (int)(v * l);
                if (t < 1 || t >= l)
                {
                    kept.Add(v);
                    continue;
                }
                ball[0] = new CanopyCover.Capsule(b.SubStations[t], b.SubStations[t], ClusterReach);
                if (plan.Fruits.TrueForAll(f => CanopyCover.Visible(eye, f.Position, FruitRadius * f.Size, ball) >= 1f)) kept.Add(v);
            }
            if (kept.Count < b.Leaves.Length) b.Leaves = kept.ToArray();
        });
    }

    private static void Collect(TreePlan plan)
    {
        plan.Fruits.Clear();
        TreePlan.Walk(plan.Trunk, b =>
        {
            var side = 0;
            foreach (var t in b.FruitRings)
            {
                // Each fruit of a branch stands off to the other side from the one before; the first to the left.
                side = 1 - side;
                var size = 1f + (t + 1) / (float)b.RingCount * -0.5f;
                plan.Fruits.Add((FruitBody(b, t, side, size), size));
            }
        });
    }

    /// <summary>Where the fruit's body rests: off the ring's pose by its stem, turned a quarter to its side.</summary>
    public static Vector3 FruitBody(BranchPlan b, int ring, int rightLeft, float size)
    {
        var subs = b.SubStations;
        // Sub-stations take their turn while the branch still stands at its bone's pose; the spawner's
        // turn then carries them along.
        var carry = MathX.Mul(b.Rotation, Quaternion.Inverse(b.CreationRotation));
        var atCreation = MathX.Rotate(Quaternion.Inverse(carry), subs[ring] - subs[ring - 1]);
        var pose = MathX.Mul(carry, MathX.FromToRotation(Vector3.UnitY, atCreation));
        var holder = MathX.AngleAxis(rightLeft == 1 ? 90f : -90f, Vector3.UnitZ);
        return subs[ring] + MathX.Rotate(MathX.Mul(pose, holder), new Vector3(0f, FruitReach * size, 0f));
    }
}

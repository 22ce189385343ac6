using System.Numerics;
using System.Runtime.CompilerServices;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// How much of each fruit a player sees: rays from the camera through points spread over the fruit's
/// screen disc, each counted seen when no leaf or bark triangle lies in front of the fruit's ball.
/// Runs on the meshes alone, so it needs no window.
/// </summary>
public static class FruitVisibility
{
    // Sample rings across the disc: the centre, then rings of 6, 12, 18 and 24 points (61 rays).
    private const int Rings = 4;

    /// <summary>One fruit as seen: its centre on screen, its radius there in pixels and the part of its disc nothing covers.</summary>
    public readonly record struct Seen(LeafAttributes Fruit, Vector2 Screen, float RadiusPixels, float Visible);

    /// <summary>A line of sight from the eye to a point of a fruit, and how far along it the fruit begins.</summary>
    public readonly record struct SightLine(Ray Ray, float Reach);

    /// <summary>A shown mesh in world space, with its bounds.</summary>
    public sealed class Occluder
    {
        // A run of triangles in the mesh's order lies close together (a ring of bark, one leaf): a
        // line is tested against a run's triangles only when it crosses the run's box. A tree's
        // bark boxes all its fruits; without runs every line would meet every bark triangle.
        private const int RunTriangles = 16;

        public readonly Vector3[] Vertices;
        public readonly int[] Triangles;
        public readonly Vector3 Min;
        public readonly Vector3 Max;
        private readonly Vector3[] runMin, runMax;

        public Occluder(Vector3[] vertices, int[] triangles, Vector3 min, Vector3 max)
        {
            (Vertices, Triangles, Min, Max) = (vertices, triangles, min, max);
            var runs = (triangles.Length / 3 + RunTriangles - 1) / RunTriangles;
            runMin = new Vector3[runs];
            runMax = new Vector3[runs];
            for (var r = 0; r < runs; r++)
            {
                Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
                var end = Math.Min(triangles.Length - 2, (r + 1) * RunTriangles * 3);
                for (var i = r * RunTriangles * 3; i < end; i++)
                {
                    lo = Vector3.Min(lo, vertices[triangles[i]]);
                    hi = Vector3.Max(hi, vertices[triangles[i]]);
                }
                (runMin[r], runMax[r]) = (lo, hi);
            }
        }

        /// <summary>Whether any of its triangles lies on the line before the fruit.</summary>
        // The canopy runs these a million times in one frame, once a level: too soon for the
        // runtime to have replaced its first, unoptimised code.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Blocks(SightLine line)
        {
            if (!HitsBox(line.Ray, Min, Max, line.Reach)) return false;
            var v = Vertices;
            var t = Triangles;
            for (var r = 0; r < runMin.Length; r++)
            {
                if (!HitsBox(line.Ray, runMin[r], runMax[r], line.Reach)) continue;
                var end = Math.Min(t.Length, (r + 1) * RunTriangles * 3);
                for (var i = r * RunTriangles * 3; i + 2 < end; i += 3)
                {
                    var d = RayTriangle(line.Ray.Origin, line.Ray.Direction, v[t[i]], v[t[i + 1]], v[t[i + 2]]);
                    if (d > 0f && d < line.Reach) return true;
                }
            }
            return false;
        }
    }

    /// <summary>Every fruit still on the tree, with how much of it shows through the tree's leaves and bark.</summary>
    public static List<Seen> Measure(SceneObject tree, Camera camera)
    {
        var occluders = Occluders(tree);
        var fruits = new List<LeafAttributes>();
        tree.GetComponentsInChildren(fruits);
        var seen = new List<Seen>();
        foreach (var fruit in fruits)
            if (!fruit.FallenState && fruit.IsActiveAndEnabled) seen.Add(Look(fruit, camera, occluders));
        return seen;
    }

    private static Seen Look(LeafAttributes fruit, Camera camera, List<Occluder> occluders)
    {
        var (centre, radius) = Ball(fruit);
        var s = camera.WorldToScreenPoint(centre);
        var edge = camera.WorldToScreenPoint(centre + camera.Transform.Right * radius);
        var at = new Vector2(s.X, s.Y);
        var pixels = Vector2.Distance(at, new Vector2(edge.X, edge.Y));
        int seen = 0, total = 0;
        for (var ring = 0; ring <= Rings; ring++)
        {
            var count = ring == 0 ? 1 : 6 * ring;
            var r = pixels * ring / (Rings + 0.5f);
            for (var k = 0; k < count; k++)
            {
                var a = MathF.Tau * (k + 0.5f * (ring & 1)) / count;
                var ray = camera.ScreenPointToRay(new Vector3(at.X + r * MathF.Cos(a), at.Y + r * MathF.Sin(a), 0f));
                total++;
                if (!Covered(ray, FruitDistance(ray, centre, radius), occluders)) seen++;
            }
        }
        return new Seen(fruit, at, pixels, seen / (float)total);
    }

    /// <summary>The fruit's body ball in the world: its collider's centre and radius at the body's scale.</summary>
    public static (Vector3 Centre, float Radius) Ball(LeafAttributes fruit)
    {
        var body = fruit.orange.Transform;
        var sphere = fruit.orange.GetComponent<SphereCollider>();
        var scale = body.LossyScale;
        var largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return sphere == null ? (body.Position, 0f) : (body.TransformPoint(sphere.center), sphere.radius * largest);
    }

    // Where the ray enters the ball; a ray grazing past its rim (the disc is a projection) meets it at the centre's depth.
    private static float FruitDistance(Ray ray, Vector3 centre, float radius)
    {
        var along = Vector3.Dot(centre - ray.Origin, ray.Direction);
        var closest = ray.Origin + ray.Direction * along;
        var off = Vector3.DistanceSquared(closest, centre);
        return off >= radius * radius ? along : along - MathF.Sqrt(radius * radius - off);
    }

    private static bool Covered(Ray ray, float fruitDistance, List<Occluder> occluders)
    {
        var line = new SightLine(ray, fruitDistance);
        foreach (var o in occluders)
            if (o.Blocks(line)) return true;
        return false;
    }

    /// <summary>
    /// Lines of sight from an eye to points spread over the fruit's disc as that eye sees it, the same
    /// rings as the screen measure: what a camera anywhere at that point would find, whatever its lens.
    /// </summary>
    public static SightLine[] SightLines(Vector3 eye, Vector3 centre, float radius)
    {
        var view = Vector3.Normalize(centre - eye);
        var across = Vector3.Cross(view, Vector3.UnitY);
        var side = across.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(across);
        var up = Vector3.Cross(side, view);
        var lines = new List<SightLine>();
        for (var ring = 0; ring <= Rings; ring++)
        {
            var count = ring == 0 ? 1 : 6 * ring;
            var r = radius * ring / (Rings + 0.5f);
            for (var k = 0; k < count; k++)
            {
                var a = MathF.Tau * (k + 0.5f * (ring & 1)) / count;
                var ray = new Ray(eye, centre + (side * MathF.Cos(a) + up * MathF.Sin(a)) * r - eye);
                lines.Add(new SightLine(ray, FruitDistance(ray, centre, radius)));
            }
        }
        return lines.ToArray();
    }

    // Distance along the ray to a triangle, either face (leaves are drawn double-sided); -1 for none.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float RayTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return -1f;
        var inv = 1f / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return -1f;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f) return -1f;
        return Vector3.Dot(e2, q) * inv;
    }

    /// <summary>Whether the ray passes through the box before it has gone its reach.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool HitsBox(Ray ray, Vector3 min, Vector3 max, float reach)
    {
        float near = 0f, far = reach;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = ray.Origin[axis];
            var d = ray.Direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var t0 = (min[axis] - o) / d;
            var t1 = (max[axis] - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far) return false;
        }
        return true;
    }

    // The leaves and bark as drawn: every shown mesh of the tree that is not part of a fruit, in world space.
    private static List<Occluder> Occluders(SceneObject tree)
    {
        var renderers = new List<MeshRenderer>();
        tree.GetComponentsInChildren(renderers);
        var list = new List<Occluder>();
        foreach (var r in renderers)
            if (r.GetComponentInParent<LeafAttributes>() == null && OccluderOf(r) is { } o) list.Add(o);
        return list;
    }

    /// <summary>A renderer's mesh where it is drawn now; none when it is hidden, see-through or empty.</summary>
    public static Occluder? OccluderOf(MeshRenderer r)
    {
        if (r.mesh == null || !r.IsActiveAndEnabled || r.material is { Transparent: true }) return null;
        var m = r.Transform.LocalToWorld;
        var src = r.mesh.Vertices;
        if (src.Length == 0) return null;
        var world = new Vector3[src.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < src.Length; i++)
        {
            world[i] = Vector3.Transform(src[i], m);
            min = Vector3.Min(min, world[i]);
            max = Vector3.Max(max, world[i]);
        }
        return new Occluder(world, r.mesh.Triangles, min, max);
    }
}

using System.Numerics;

namespace Grove.Engine;

/// <summary>
/// Basic shapes built by code, with texture coordinates and exact normals. Triangles are clockwise
/// seen from outside, like every mesh of the engine. Round shapes are surfaces of revolution about y
/// built from a profile; the seam column is doubled so that u runs 0..1 without wrapping.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Centred on the origin, with the profile running from the bottom pole to the top pole. The
    /// defaults give 2 · 24 pole vertices plus 15 rings of 25, so 423 vertices, and 2 · 72 + 14 ·
    /// 144 = 2160 indices.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        // Two rings is the least that leaves a row between the poles; with one, both rows would
        // have radius 0 and the shape no surface.
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var profile = new ProfilePoint[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float t = i / (float)rings;
            float angle = MathF.PI * t;
            // MathF.Sin(MathF.PI) is not exactly 0, and IsPole compares the radius with exactly 0,
            // so the sine is forced at both ends. Otherwise the top pole would count as an
            // ordinary, tiny ring.
            float sin = i == 0 || i == rings ? 0f : MathF.Sin(angle);
            float cos = MathF.Cos(angle);
            // The minus on the cosine puts i = 0 at y = −radius, which gives the bottom-to-top
            // order that Lathe's winding needs. On a unit sphere the normal equals the position,
            // so sin and −cos serve for both.
            profile[i] = new ProfilePoint(radius * sin, -radius * cos, sin, -cos, t);
        }

        var builder = new Builder("Sphere", LatheVertexCount(profile, segments), LatheIndexCount(profile, segments));
        builder.Lathe(profile, segments);
        return builder.Finish();
    }

    /// <summary>Along y, centred on the origin, closed by two discs.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        float half = height * 0.5f;
        ProfilePoint[] profile =
        [
            new(radius, -half, 1f, 0f, 0f),
            new(radius, half, 1f, 0f, 1f),
        ];
        // The discs get rim vertices of their own, because the side's normals point outward and
        // the discs' point along y; sharing them would round the edge. With 24 segments that makes
        // 50 + 2 · 25 = 100 vertices.
        var builder = new Builder(
            "Cylinder",
            LatheVertexCount(profile, segments) + 2 * DiscVertexCount(segments),
            LatheIndexCount(profile, segments) + 2 * DiscIndexCount(segments));
        builder.Lathe(profile, segments);
        builder.Disc(half, radius, segments, facingUp: true);
        builder.Disc(-half, radius, segments, facingUp: false);
        return builder.Finish();
    }

    /// <summary>Base disc at y = 0, tip at y = height.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        // The normal is at right angles to the sloping side, so height and radius swap places:
        // radius 3 and height 4 give a slant of 5 and a normal 0.8 outward, 0.6 upward. It is the
        // same at base and tip, as the slope is straight.
        float slant = MathF.Sqrt(radius * radius + height * height);
        float normalOut = height / slant;
        float normalUp = radius / slant;
        ProfilePoint[] profile =
        [
            new(radius, 0f, normalOut, normalUp, 0f),
            new(0f, height, normalOut, normalUp, 1f),
        ];
        var builder = new Builder(
            "Cone",
            LatheVertexCount(profile, segments) + DiscVertexCount(segments),
            LatheIndexCount(profile, segments) + DiscIndexCount(segments));
        builder.Lathe(profile, segments);
        builder.Disc(0f, radius, segments, facingUp: false);
        return builder.Finish();
    }

    /// <summary>A box centred on the origin; four vertices per face so that normals stay flat.</summary>
    public static Mesh Cube(Vector3 size)
    {
        // Six faces of four vertices, and two triangles of three indices per face.
        var builder = new Builder("Cube", 24, 36);
        Vector3 half = size * 0.5f;
        builder.Face(Vector3.UnitX, Vector3.UnitY, half);
        builder.Face(-Vector3.UnitX, Vector3.UnitY, half);
        // The top and bottom faces need an up axis other than y, since Face takes a cross product
        // of normal and up, and parallel axes would give a zero right vector.
        builder.Face(Vector3.UnitY, Vector3.UnitZ, half);
        builder.Face(-Vector3.UnitY, -Vector3.UnitZ, half);
        builder.Face(Vector3.UnitZ, Vector3.UnitY, half);
        builder.Face(-Vector3.UnitZ, Vector3.UnitY, half);
        return builder.Finish();
    }

    /// <summary>A flat disc in the xz plane facing +y.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var builder = new Builder("Disc", DiscVertexCount(segments), DiscIndexCount(segments));
        builder.Disc(0f, radius, segments, facingUp: true);
        return builder.Finish();
    }

    /// <summary>A grid in the xz plane facing +y, centred on the origin; u runs along +x, v along +z.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(subdivisions, 1);
        int side = subdivisions + 1;
        // Neighbouring cells share their vertices: 2 subdivisions make 3 · 3 = 9 vertices and 4
        // cells of 6 indices, 24 in all.
        var builder = new Builder("Plane", side * side, subdivisions * subdivisions * 6);
        builder.Grid(width, depth, subdivisions);
        return builder.Finish();
    }

    /// <summary>Along y, centred, height measured tip to tip; a sphere when height ≤ 2 · radius.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        // The straight part is what the two caps leave over, and is clamped at 0 for short
        // heights. Each cap gets a quarter of the segment count in rings, so its steps match those
        // around the axis, but at least 2.
        ProfilePoint[] profile = CapsuleProfile(radius, MathF.Max(0f, height - 2f * radius), Math.Max(2, segments / 4));
        var builder = new Builder("Capsule", LatheVertexCount(profile, segments), LatheIndexCount(profile, segments));
        builder.Lathe(profile, segments);
        return builder.Finish();
    }

    /// <summary>
    /// A leaf blade along x, base at −length/2 and tip at +length/2, facing +y: a pointed oval, widest
    /// a little before its middle, arched along its length and folded down from its midrib by
    /// <paramref name="fold"/> degrees. One layer, meant for a double-sided material. Each half has its
    /// own normals, turned further out towards the rim like a dome's, so the light reads differently on
    /// the two sides of the midrib and some of the blade catches the sun from whichever way it faces.
    /// <paramref name="segments"/> is the number of stations between base and tip: 4 · segments triangles.
    /// </summary>
    public static Mesh Leaf(float length = 1f, float width = 0.5f, float fold = 15f, float arch = 0.06f, int segments = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 1);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegative(fold);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(fold, 80f);
        var builder = new Builder("Leaf", 2 * (2 * segments + 2), 12 * segments);
        float drop = MathF.Tan(fold * MathF.PI / 180f);
        builder.LeafHalf(length, width, drop, arch, segments, side: 1f);
        builder.LeafHalf(length, width, drop, arch, segments, side: -1f);
        return builder.Finish();
    }

    // The blade's half-width at t (0 at the base, 1 at the tip), as a share of half its width.
    private static float LeafOutline(float t) => MathF.Sqrt(MathF.Max(0f, MathF.Sin(MathF.PI * MathF.Pow(t, 0.8f))));

    /// <summary>
    /// Builds the outline from bottom to top, with v proportional to the arc length so that a
    /// texture is not stretched between caps and side. For radius 0.5 and straight 1 the arc is
    /// about 2.571 long, and the equators lie at v ≈ 0.305 and 0.695.
    /// </summary>
    private static ProfilePoint[] CapsuleProfile(float radius, float straight, int capRings)
    {
        // Without a straight part the two equator rows would coincide and make flat triangles.
        bool hasStraight = straight > 1e-6f;
        var profile = new ProfilePoint[2 * capRings + (hasStraight ? 2 : 1)];
        float quarterArc = MathF.PI * 0.5f * radius;
        float length = 2f * quarterArc + straight;
        int row = 0;
        for (int i = 0; i <= capRings; i++)
        {
            profile[row++] = CapRow(radius, -straight * 0.5f, i / (float)capRings * 0.5f, quarterArc * i / capRings / length);
        }

        // The lower cap has already written the equator, so the upper one repeats it only when a
        // straight part separates the two rows.
        for (int i = hasStraight ? 0 : 1; i <= capRings; i++)
        {
            float arc = quarterArc + straight + quarterArc * i / capRings;
            profile[row++] = CapRow(radius, straight * 0.5f, 0.5f + i / (float)capRings * 0.5f, arc / length);
        }

        return profile;
    }

    // One row of a hemisphere; turn runs 0..1 from the bottom pole to the top pole of the whole sphere.
    private static ProfilePoint CapRow(float radius, float centerY, float turn, float v)
    {
        float angle = MathF.PI * turn;
        float sin = turn is 0f or 1f ? 0f : MathF.Sin(angle);
        float cos = MathF.Cos(angle);
        return new ProfilePoint(radius * sin, centerY - radius * cos, sin, -cos, v);
    }

    /// <summary>
    /// An ordinary ring repeats its first position at u = 1; a pole needs just one vertex per
    /// triangle. AddRing writes this many vertices, so sizing and filling agree.
    /// </summary>
    private static int RingSize(ProfilePoint point, int segments) => point.IsPole ? segments : segments + 1;

    private static int LatheVertexCount(ProfilePoint[] profile, int segments)
    {
        int count = 0;
        foreach (ProfilePoint point in profile)
        {
            count += RingSize(point, segments);
        }

        return count;
    }

    /// <summary>
    /// A band touching a pole has one triangle per segment, any other band two.
    /// </summary>
    private static int LatheIndexCount(ProfilePoint[] profile, int segments)
    {
        int count = 0;
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            bool touchesPole = profile[i].IsPole || profile[i + 1].IsPole;
            count += (touchesPole ? 3 : 6) * segments;
        }

        return count;
    }

    /// <summary>
    /// The centre plus one vertex per segment; the rim needs no doubled seam, because its texture
    /// coordinates come from x and z and meet again after a full turn.
    /// </summary>
    private static int DiscVertexCount(int segments) => segments + 1;

    private static int DiscIndexCount(int segments) => segments * 3;

    /// <summary>A point of a revolved outline: ring radius, height, outward normal in the profile plane, v.</summary>
    private readonly record struct ProfilePoint(float Radius, float Y, float NormalOut, float NormalUp, float V)
    {
        public bool IsPole => Radius == 0f;
    }

    /// <summary>Writes vertices and indices into one mesh, keeping the fill positions.</summary>
    private sealed class Builder(string name, int vertexCount, int indexCount)
    {
        // How far a leaf's normals turn out at its rim, about 70° from its surface's: lit like the rounded leaf it stands for.
        private const float LeafRounding = 3f;

        private readonly Mesh mesh = new(vertexCount, indexCount) { Name = name };
        private int vertex;
        private int index;

        public Mesh Finish()
        {
            if (vertex != mesh.VertexCount || index != mesh.Triangles.Length)
            {
                throw new InvalidOperationException($"{mesh.Name}: filled {vertex} vertices and {index} indices of {mesh.VertexCount} and {mesh.Triangles.Length}.");
            }

            mesh.RecalculateBounds();
            return mesh;
        }

        public void Lathe(ProfilePoint[] profile, int segments)
        {
            int lowerStart = vertex;
            AddRing(profile[0], segments);
            for (int i = 1; i < profile.Length; i++)
            {
                int upperStart = vertex;
                AddRing(profile[i], segments);
                Band(lowerStart, upperStart, profile[i - 1].IsPole, profile[i].IsPole, segments);
                lowerStart = upperStart;
            }
        }

        private void AddRing(ProfilePoint point, int segments)
        {
            // A pole has one vertex per segment, set half a step over, so each pole triangle gets its own normal and u.
            float offset = point.IsPole ? 0.5f : 0f;
            int count = RingSize(point, segments);
            for (int j = 0; j < count; j++)
            {
                float u = (j + offset) / segments;
                float angle = 2f * MathF.PI * u;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                Add(
                    new Vector3(point.Radius * cos, point.Y, point.Radius * sin),
                    new Vector3(point.NormalOut * cos, point.NormalUp, point.NormalOut * sin),
                    new Vector2(u, point.V));
            }
        }

        // Quads between two rings as (a, c, b) and (b, c, d), a and b below, c and d above: clockwise from outside.
        private void Band(int lower, int upper, bool lowerIsPole, bool upperIsPole, int segments)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = lower + j, b = a + 1, c = upper + j, d = c + 1;
                if (lowerIsPole)
                {
                    Triangle(a, c, d);
                }
                else if (upperIsPole)
                {
                    Triangle(a, c, b);
                }
                else
                {
                    Triangle(a, c, b);
                    Triangle(b, c, d);
                }
            }
        }

        public void Disc(float y, float radius, int segments, bool facingUp)
        {
            var normal = new Vector3(0f, facingUp ? 1f : -1f, 0f);
            int center = vertex;
            Add(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
            for (int j = 0; j < segments; j++)
            {
                float angle = 2f * MathF.PI * j / segments;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                Add(new Vector3(radius * cos, y, radius * sin), normal, new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin));
            }

            for (int j = 0; j < segments; j++)
            {
                int current = center + 1 + j;
                int next = center + 1 + (j + 1) % segments;
                if (facingUp)
                {
                    Triangle(center, next, current);
                }
                else
                {
                    Triangle(center, current, next);
                }
            }
        }

        // With right = normal × up, the corners run bottom-left, top-left, top-right, bottom-right: clockwise from outside.
        public void Face(Vector3 normal, Vector3 up, Vector3 half)
        {
            Vector3 right = Vector3.Cross(normal, up);
            Vector3 center = normal * half;
            Vector3 u = right * half;
            Vector3 v = up * half;
            int first = vertex;
            Add(center - u - v, normal, new Vector2(0f, 0f));
            Add(center - u + v, normal, new Vector2(0f, 1f));
            Add(center + u + v, normal, new Vector2(1f, 1f));
            Add(center + u - v, normal, new Vector2(1f, 0f));
            Triangle(first, first + 1, first + 2);
            Triangle(first, first + 2, first + 3);
        }

        // One side of the midrib (side +1 is +z): the midrib's points from base to tip, then the rim's
        // points between them, joined as a strip of 2 · segments triangles.
        public void LeafHalf(float length, float width, float drop, float arch, int segments, float side)
        {
            int stations = segments + 2;
            int rib = vertex;
            for (int i = 0; i < stations; i++)
            {
                float t = i / (float)(stations - 1);
                Vector3 p = LeafPoint(length, t, 0f, drop, arch);
                Add(p, LeafNormal(t, drop, arch, side, new Vector3(2f * t - 1f, 0f, 0.5f * side)), new Vector2(t, 0.5f));
            }

            int edge = vertex;
            for (int i = 1; i < stations - 1; i++)
            {
                float t = i / (float)(stations - 1);
                float half = 0.5f * width * LeafOutline(t);
                // Out across the outline, as an ellipse's normal: mostly sideways, towards the tip or base near the ends.
                var rim = Vector3.Normalize(new Vector3((2f * t - 1f) * width / length, 0f, side * LeafOutline(t)));
                Add(LeafPoint(length, t, side * half, drop, arch), LeafNormal(t, drop, arch, side, rim), new Vector2(t, 0.5f + side * half / width));
            }

            for (int i = 0; i + 1 < stations; i++)
            {
                int m0 = rib + i, m1 = m0 + 1;
                bool first = i == 0, last = i + 2 == stations;
                int e0 = edge + i - 1, e1 = edge + i;
                if (first)
                {
                    LeafTriangle(m0, e1, m1, side);
                }
                else if (last)
                {
                    LeafTriangle(m0, e0, m1, side);
                }
                else
                {
                    LeafTriangle(m0, e1, m1, side);
                    LeafTriangle(m0, e0, e1, side);
                }
            }
        }

        // The midrib arches up by arch · length at its middle; the blade falls by drop per unit away from it.
        private static Vector3 LeafPoint(float length, float t, float z, float drop, float arch) =>
            new((t - 0.5f) * length, arch * length * 4f * t * (1f - t) - MathF.Abs(z) * drop, z);

        // The surface's own normal, turned out along the blade by how far the point lies from its middle.
        private static Vector3 LeafNormal(float t, float drop, float arch, float side, Vector3 outward)
        {
            float slope = arch * 4f * (1f - 2f * t);
            Vector3 surface = Vector3.Normalize(new Vector3(-slope, 1f, side * drop));
            return Vector3.Normalize(surface + LeafRounding * outward);
        }

        // Written for the +z half; the −z half is its mirror image and so runs the other way round.
        private void LeafTriangle(int a, int b, int c, float side)
        {
            if (side > 0f)
            {
                Triangle(a, b, c);
            }
            else
            {
                Triangle(a, c, b);
            }
        }

        public void Grid(float width, float depth, int subdivisions)
        {
            int side = subdivisions + 1;
            int first = vertex;
            for (int iz = 0; iz < side; iz++)
            {
                for (int ix = 0; ix < side; ix++)
                {
                    float u = ix / (float)subdivisions, v = iz / (float)subdivisions;
                    Add(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
                }
            }

            for (int iz = 0; iz < subdivisions; iz++)
            {
                for (int ix = 0; ix < subdivisions; ix++)
                {
                    int p00 = first + iz * side + ix, p10 = p00 + 1, p01 = p00 + side, p11 = p01 + 1;
                    Triangle(p00, p01, p10);
                    Triangle(p10, p01, p11);
                }
            }
        }

        private void Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            mesh.Vertices[vertex] = position;
            mesh.Normals[vertex] = normal;
            mesh.Uv[vertex] = uv;
            vertex++;
        }

        private void Triangle(int a, int b, int c)
        {
            mesh.Triangles[index++] = a;
            mesh.Triangles[index++] = b;
            mesh.Triangles[index++] = c;
        }
    }
}

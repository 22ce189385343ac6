using System.Numerics;

namespace Grove.Game;

/// <summary>
/// How much of a planned fruit the planned tree hides from the camera: sight lines from the eye to
/// points spread over the fruit's disc, against capsules standing for bark (a ring to the next) and
/// balls for leaf clusters.
/// </summary>
public static class CanopyCover
{
    // The centre and rings of 6, 12 and 18 points over the disc.
    private const int Rings = 3;

    /// <summary>A round piece of the tree: the points within a radius of the segment from A to B (a ball when they meet).</summary>
    public readonly record struct Capsule(Vector3 A, Vector3 B, float Radius);

    /// <summary>The part of the fruit's disc nothing in front of it covers (0 … 1).</summary>
    public static float Visible(Vector3 eye, Vector3 fruit, float radius, IReadOnlyList<Capsule> pieces)
    {
        var view = Vector3.Normalize(fruit - eye);
        var side = Vector3.Normalize(Vector3.Cross(view, Vector3.UnitY));
        var up = Vector3.Cross(side, view);
        // The sight lines stop at the fruit's front.
        var front = fruit - view * radius;
        int seen = 0, total = 0;
        for (var ring = 0; ring <= Rings; ring++)
        {
            var count = ring == 0 ? 1 : 6 * ring;
            var r = radius * ring / (Rings + 0.5f);
            for (var k = 0; k < count; k++)
            {
                var a = MathF.Tau * (k + 0.5f * (ring & 1)) / count;
                var point = front + (side * MathF.Cos(a) + up * MathF.Sin(a)) * r;
                total++;
                if (!Blocked(eye, point, pieces)) seen++;
            }
        }
        return seen / (float)total;
    }

    private static bool Blocked(Vector3 eye, Vector3 point, IReadOnlyList<Capsule> pieces)
    {
        foreach (var c in pieces)
            if (SegmentDistanceSquared(eye, point, c.A, c.B) < c.Radius * c.Radius) return true;
        return false;
    }

    /// <summary>Squared distance between the segments p0–p1 and q0–q1.</summary>
    private static float SegmentDistanceSquared(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (e < 1e-12f)
        {
            s = Math.Clamp(-Vector3.Dot(d1, r) / a, 0f, 1f);
            t = 0f;
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            var b = Vector3.Dot(d1, d2);
            var denominator = a * e - b * b;
            s = denominator > 1e-12f ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
            t = (b * s + f) / e;
            if (t < 0f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else if (t > 1f)
            {
                t = 1f;
                s = Math.Clamp((b - c) / a, 0f, 1f);
            }
        }
        return Vector3.DistanceSquared(p0 + d1 * s, q0 + d2 * t);
    }
}

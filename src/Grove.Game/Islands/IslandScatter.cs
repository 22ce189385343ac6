using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>Where one decoration goes: which kind, its spot on the ground (x, z from the island's centre), turn and size.</summary>
public readonly record struct DecorationPlacement(int Kind, Vector2 Ground, float Yaw, float Scale);

/// <summary>A way the island is seen (the camera's view × projection, relative to the island's centre) and the screen areas there that must stay clear, in 0..1 of the screen, origin bottom-left.</summary>
public sealed record ScatterView(Matrix4x4 ViewProjection, UiRect[] Clear);

/// <summary>
/// Scatters a theme's decorations over an island from a seed and the level number alone, so the
/// same level always looks the same. Spots on the ground that play needs (the tree, the seed's
/// path) and screen areas that the interface covers are kept clear, as is a little room round
/// every decoration.
/// </summary>
public static class IslandScatter
{
    private const int Attempts = 40;

    public static List<DecorationPlacement> Scatter(IslandTheme theme, int level, int seed, float islandRadius,
        IReadOnlyList<Vector3> groundClear, IReadOnlyList<ScatterView> views)
    {
        var placed = new List<DecorationPlacement>();
        var footprints = new List<float>();
        var rng = new ScatterRandom(seed, level);
        for (var kind = 0; kind < theme.decorations.Length; kind++)
        {
            var d = theme.decorations[kind];
            if (d.template == null) continue;
            var n = d.count + (d.extra > 0 ? rng.Below(d.extra + 1) : 0);
            for (var i = 0; i < n; i++)
            {
                for (var attempt = 0; attempt < Attempts; attempt++)
                {
                    var scale = d.minScale + (d.maxScale - d.minScale) * rng.Unit();
                    var footprint = d.radius * scale;
                    var r = (islandRadius - footprint) * MathF.Sqrt(rng.Unit());
                    var a = rng.Unit() * MathF.Tau;
                    var spot = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                    var yaw = rng.Unit() * 360f;
                    if (!Clear(spot, footprint, d.height * scale, groundClear, placed, footprints, views)) continue;
                    placed.Add(new DecorationPlacement(kind, spot, yaw, scale));
                    footprints.Add(footprint);
                    break;
                }
            }
        }
        return placed;
    }

    private static bool Clear(Vector2 spot, float footprint, float height, IReadOnlyList<Vector3> groundClear,
        List<DecorationPlacement> placed, List<float> footprints, IReadOnlyList<ScatterView> views)
    {
        foreach (var c in groundClear)
            if (Vector2.Distance(spot, new Vector2(c.X, c.Y)) < c.Z + footprint) return false;
        for (var i = 0; i < placed.Count; i++)
            if (Vector2.Distance(spot, placed[i].Ground) < footprints[i] + footprint) return false;
        foreach (var view in views)
        {
            var box = ScreenBox(view.ViewProjection, spot, footprint, height);
            foreach (var rect in view.Clear)
                if (Overlaps(box, rect)) return false;
        }
        return true;
    }

    /// <summary>The screen box (0..1, origin bottom-left) round a decoration standing at a spot: its base circle and its top.</summary>
    public static UiRect ScreenBox(in Matrix4x4 viewProjection, Vector2 spot, float footprint, float height)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var x = spot.X + ((corner & 1) == 0 ? -footprint : footprint);
            var z = spot.Y + ((corner & 2) == 0 ? -footprint : footprint);
            var y = (corner & 4) == 0 ? 0f : height;
            var clip = Vector4.Transform(new Vector4(x, y, z, 1f), viewProjection);
            var w = MathF.Max(clip.W, 1e-4f);
            var p = new Vector2(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public static bool Overlaps(in UiRect a, in UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Its own small generator (SplitMix64), so scattering never moves the game's shared random source.</summary>
    private struct ScatterRandom(int seed, int level)
    {
        private ulong state = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL ^ (ulong)level * 0xD1B54A32D192ED03UL);

        private ulong Next()
        {
            unchecked
            {
                var z = state += 0x9E3779B97F4A7C15UL;
                z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
                z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
                return z ^ (z >> 31);
            }
        }

        public float Unit() => (Next() >> 40) / (float)(1 << 24);

        public int Below(int n) => (int)(Next() % (ulong)n);
    }
}

/*
 * Paints shop previews and small interface signs, each on its own new canvas. The shapes are
 * distance functions, negative inside, so subtracting a small number from one grows it for the ink
 * layer, and the coloured parts are then filled over that ink. Where parts overlap, the one filled
 * last is in front. Bark and Lantern compute their shade point by point from sines, while the
 * others use flat colours or SoftWhite.
 */
namespace Grove.Render;

/// <summary>
/// The shop's previews and the interface's small signs. The previews are light and tinted by the
/// item's colour; dark ink outlines keep them readable on any row.
/// </summary>
internal static partial class ProceduralSprites
{
    /// <summary>A round fruit with a stem, a leaf and a shine.</summary>
    private static PaintedSprite Fruit()
    {
        var c = new SpriteCanvas(Size, Size);
        // Two circles 0.2 apart, blended over 0.1, make a body wider than it is tall with a
        // shallow dip at the top for the stem.
        Func<Vector2, float> body = p => Sdf.SmoothUnion(
            Sdf.Circle(p, new Vector2(0.4f, 0.58f), 0.3f), Sdf.Circle(p, new Vector2(0.6f, 0.58f), 0.3f), 0.1f);
        Func<Vector2, float> stem = p => Sdf.Capsule(p, new Vector2(0.5f, 0.3f), new Vector2(0.54f, 0.12f), 0.025f);
        Func<Vector2, float> leaf = p => Sdf.Ellipse(p, new Vector2(0.66f, 0.17f), new Vector2(0.12f, 0.05f), -0.5f);
        c.Fill(p => MathF.Min(body(p), MathF.Min(stem(p), leaf(p))) - 0.025f, Ink);
        c.Fill(stem, Rgba(0.42f, 0.28f, 0.16f));
        c.Fill(leaf, Rgba(0.36f, 0.66f, 0.26f));
        // Filled after the stem, so the body hides the stem's lower end.
        c.Fill(body, SoftWhite(body, 0.3f, 0.9f, 0.12f));
        c.Fill(p => Sdf.Ellipse(p, new Vector2(0.36f, 0.46f), new Vector2(0.09f, 0.05f), -0.7f), Grey(1f, 0.8f));
        return new PaintedSprite(c);
    }

    /// <summary>A square of bark: furrows running up the trunk.</summary>
    private static PaintedSprite Bark()
    {
        var c = new SpriteCanvas(Size, Size);
        Func<Vector2, float> block = p => Sdf.RoundedBox(p, Centre, new Vector2(0.42f, 0.42f), 0.08f);
        c.Fill(p => block(p) - 0.025f, Ink);
        c.Fill(block, p =>
        {
            // The absolute sine falls to zero every pi / 28, about 0.11, which gives seven or
            // eight furrows across the block. The inner sine moves them sideways by up to 0.04 as
            // y changes, so they waver instead of running straight.
            var furrow = MathF.Abs(MathF.Sin((p.X + 0.04f * MathF.Sin(p.Y * 14f)) * 28f));
            // Below 0.1 the shade stays at its darkest, 0.55, and above 0.6 it is full white, so
            // the furrows are narrow and the ridges broad.
            return Grey(MathX.Lerp(0.55f, 1f, Smooth(0.1f, 0.6f, furrow)));
        });
        return new PaintedSprite(c);
    }

    /// <summary>A paper lantern on its cord, glowing.</summary>
    private static PaintedSprite Lantern()
    {
        var c = new SpriteCanvas(Size, Size);
        Func<Vector2, float> paper = p => Sdf.Ellipse(p, new Vector2(0.5f, 0.55f), new Vector2(0.28f, 0.3f));
        Func<Vector2, float> caps = p => MathF.Min(
            Sdf.RoundedBox(p, new Vector2(0.5f, 0.25f), new Vector2(0.12f, 0.04f), 0.02f),
            Sdf.RoundedBox(p, new Vector2(0.5f, 0.85f), new Vector2(0.12f, 0.04f), 0.02f));
        c.Fill(p => Sdf.Capsule(p, new Vector2(0.5f, 0.04f), new Vector2(0.5f, 0.25f), 0.012f), Ink);
        c.Fill(p => MathF.Min(paper(p), caps(p)) - 0.025f, Ink);
        // Caps go before the paper, which then covers their inner edges: the upper cap ends at
        // 0.29 and the paper begins at 0.25.
        c.Fill(caps, Rgba(0.3f, 0.22f, 0.18f));
        c.Fill(paper, p =>
        {
            var rib = MathF.Abs(MathF.Cos((p.Y - 0.55f) * 30f));
            var glow = 1f - Smooth(0f, 0.3f, Vector2.Distance(p, new Vector2(0.5f, 0.58f)));
            // The stronger of glow and rib wins. Ribs alone reach at most 0.72 + 0.28 * 0.6 =
            // 0.89, so near the centre the glow drowns them and they show mainly towards the edge.
            return Grey(MathX.Lerp(0.72f, 1f, MathF.Max(glow, Smooth(0.2f, 0.9f, rib) * 0.6f)));
        });
        return new PaintedSprite(c);
    }

    /// <summary>A five-petal flower with a warm centre.</summary>
    private static PaintedSprite Flower()
    {
        var c = new SpriteCanvas(Size, Size);
        float Petals(Vector2 p)
        {
            var d = float.MaxValue;
            for (var i = 0; i < 5; i++)
            {
                // The quarter turn back puts the first petal straight up, at (0.5, 0.28), because
                // y grows downwards. The same angle turns the ellipse, so each petal's long axis
                // points away from the centre.
                var a = i * MathF.Tau / 5f - MathF.PI / 2f;
                var at = Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.22f;
                d = MathF.Min(d, Sdf.Ellipse(p, at, new Vector2(0.17f, 0.12f), a));
            }
            return d;
        }
        c.Fill(p => Petals(p) - 0.025f, Ink);
        c.Fill(Petals, SoftWhite(Petals, 0.1f, 0.9f, 0.1f));
        // The centre has its own ink, laid over the petals, since their outline runs only around
        // the flower as a whole.
        c.Fill(p => Sdf.Circle(p, Centre, 0.11f) - 0.02f, Ink);
        c.Fill(p => Sdf.Circle(p, Centre, 0.11f), Rgba(1f, 0.78f, 0.2f));
        return new PaintedSprite(c);
    }

    /// <summary>A speaker with a cross beside it: the sound is off.</summary>
    private static PaintedSprite Muted()
    {
        var c = new SpriteCanvas(Size, Size);
        Func<Vector2, float> box = p => Sdf.RoundedBox(p, new Vector2(0.22f, 0.5f), new Vector2(0.08f, 0.12f), 0.02f);
        // Between x = 0.22 and 0.56 the half height opens from 0.1 to 0.1 + 0.34 * 0.75 = 0.355.
        // The left edge lies inside the box, so the two join without a gap.
        Func<Vector2, float> cone = p => Sdf.Intersect(
            Sdf.Intersect(p.X - 0.56f, 0.22f - p.X),
            MathF.Abs(p.Y - 0.5f) - (0.1f + (p.X - 0.22f) * 0.75f));
        Func<Vector2, float> speaker = p => MathF.Min(box(p), cone(p));
        Func<Vector2, float> cross = p => MathF.Min(
            Sdf.Capsule(p, new Vector2(0.66f, 0.38f), new Vector2(0.88f, 0.62f), 0.04f),
            Sdf.Capsule(p, new Vector2(0.66f, 0.62f), new Vector2(0.88f, 0.38f), 0.04f));
        c.Fill(p => MathF.Min(speaker(p), cross(p)) - 0.03f, Ink);
        c.Fill(speaker, Vector4.One);
        c.Fill(cross, Rgba(1f, 0.45f, 0.4f));
        return new PaintedSprite(c);
    }

    /// <summary>A camera: body, lens and a flash bump.</summary>
    private static PaintedSprite CameraSign()
    {
        var c = new SpriteCanvas(Size, Size);
        // The flash bump reaches down to 0.36, past the body's top at 0.31, and the small blend
        // softens the corner between them.
        Func<Vector2, float> body = p => Sdf.SmoothUnion(
            Sdf.RoundedBox(p, new Vector2(0.5f, 0.56f), new Vector2(0.38f, 0.25f), 0.07f),
            Sdf.RoundedBox(p, new Vector2(0.4f, 0.3f), new Vector2(0.12f, 0.06f), 0.03f), 0.03f);
        c.Fill(p => body(p) - 0.03f, Ink);
        c.Fill(body, SoftWhite(body, 0.3f, 0.85f, 0.05f));
        // Ink of radius 0.16 under glass of 0.11 leaves a lens ring 0.05 wide; the glint goes on
        // last.
        c.Fill(p => Sdf.Circle(p, new Vector2(0.5f, 0.57f), 0.16f), Ink);
        c.Fill(p => Sdf.Circle(p, new Vector2(0.5f, 0.57f), 0.11f), Rgba(0.45f, 0.62f, 0.8f));
        c.Fill(p => Sdf.Circle(p, new Vector2(0.46f, 0.53f), 0.035f), Grey(1f, 0.9f));
        return new PaintedSprite(c);
    }
}

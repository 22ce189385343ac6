/*
 * Paints the avatar faces by layering distance-function shapes, negative inside, on a square
 * canvas whose coordinates run from 0 to 1 with y growing downwards. Avatar picks a painter by
 * name; the painter gets its canvas from AvatarGround and then fills from back to front, since a
 * later Fill covers an earlier one. Each figure's main shape is filled twice, first grown by 0.015
 * in Ink and then at its true size, and the difference is the outline. Eyes and Smile draw
 * straight onto the canvas they are handed, so they have to come after the fills they sit on.
 */
namespace Grove.Render;

/// <summary>The profile's avatars: small painted faces on a round ground, in their own colours (not tinted).</summary>
internal static partial class ProceduralSprites
{
    // A method, not a field: the names list of the other file is built from it whatever the order fields start in.
    private static string[] AvatarNames() => ["avatar_fox", "avatar_owl", "avatar_cat", "avatar_frog", "avatar_leaf", "avatar_sun"];

    /// <summary>
    /// The match is exact and case-sensitive, and any other name gives null instead of throwing.
    /// The six names repeat those in AvatarNames, so a new avatar goes into both: listed only there
    /// it would have no painting, handled only here it would be missing from the list.
    /// </summary>
    private static PaintedSprite? Avatar(string name) => name switch
    {
        "avatar_fox" => Fox(),
        "avatar_owl" => Owl(),
        "avatar_cat" => Cat(),
        "avatar_frog" => Frog(),
        "avatar_leaf" => LeafFace(),
        "avatar_sun" => Sun(),
        _ => null,
    };

    /// <summary>
    /// Creates the canvas, so every avatar painter starts here. The ink disc of radius 0.49 is
    /// covered by the coloured one of 0.465, which leaves a rim 0.025 wide; the corners beyond the
    /// disc stay unpainted.
    /// </summary>
    private static SpriteCanvas AvatarGround(Vector4 colour)
    {
        var c = new SpriteCanvas(Size, Size);
        c.Fill(p => Sdf.Circle(p, Centre, 0.49f), Ink);
        c.Fill(p => Sdf.Circle(p, Centre, 0.465f), colour);
        return c;
    }

    /// <summary>
    /// Places both eyes symmetrically about x = 0.5. The value apart is measured from that middle
    /// line, not from eye to eye: 0.11 puts the centres at 0.39 and 0.61.
    /// </summary>
    private static void Eyes(SpriteCanvas c, float y, float apart, float radius)
    {
        c.Fill(p => MathF.Min(Sdf.Circle(p, new Vector2(0.5f - apart, y), radius), Sdf.Circle(p, new Vector2(0.5f + apart, y), radius)), Ink);
        // The glint is moved right and up by its own radius. Its farthest point is then about 0.35
        // * (1.41 + 1) = 0.85 of the eye's radius from the centre, so it stays within the ink at
        // any eye size.
        var glint = radius * 0.35f;
        c.Fill(p => MathF.Min(Sdf.Circle(p, new Vector2(0.5f - apart + glint, y - glint), glint), Sdf.Circle(p, new Vector2(0.5f + apart + glint, y - glint), glint)), Grey(1f));
    }

    private static void Smile(SpriteCanvas c, Vector2 centre, float radius, float width)
    {
        // The first term is a ring around the centre, with width as half its thickness; the second
        // keeps only what lies below centre.Y + 0.3 * radius. For the frog that is the arc from y
        // = 0.568 down to the ring's foot near 0.68.
        c.Fill(p => Sdf.Intersect(MathF.Abs(Vector2.Distance(p, centre) - radius) - width, centre.Y + radius * 0.3f - p.Y), Ink);
    }

    private static PaintedSprite Fox()
    {
        var c = AvatarGround(Rgba(0.72f, 0.87f, 0.62f));
        var orange = Rgba(0.93f, 0.5f, 0.18f);
        Func<Vector2, float> ears = p => MathF.Min(
            Sdf.Ellipse(p, new Vector2(0.3f, 0.3f), new Vector2(0.09f, 0.17f), -0.45f),
            Sdf.Ellipse(p, new Vector2(0.7f, 0.3f), new Vector2(0.09f, 0.17f), 0.45f));
        // The ears are blended into the head over 0.04, so the one shape gives both the outline
        // and the orange without a seam at their base.
        Func<Vector2, float> head = p => Sdf.SmoothUnion(Sdf.Ellipse(p, new Vector2(0.5f, 0.56f), new Vector2(0.3f, 0.25f)), ears(p), 0.04f);
        c.Fill(p => head(p) - 0.015f, Ink);
        c.Fill(head, orange);
        // The white cheeks reach the middle of the face, so the nose at y = 0.64 has to be filled
        // after them or they would cover part of it.
        c.Fill(p => MathF.Min(
            Sdf.Ellipse(p, new Vector2(0.38f, 0.67f), new Vector2(0.14f, 0.1f), 0.3f),
            Sdf.Ellipse(p, new Vector2(0.62f, 0.67f), new Vector2(0.14f, 0.1f), -0.3f)), Grey(0.98f));
        Eyes(c, 0.52f, 0.11f, 0.035f);
        c.Fill(p => Sdf.Ellipse(p, new Vector2(0.5f, 0.64f), new Vector2(0.045f, 0.035f)), Ink);
        return new PaintedSprite(c);
    }

    private static PaintedSprite Owl()
    {
        var c = AvatarGround(Rgba(0.62f, 0.78f, 0.93f));
        var brown = Rgba(0.55f, 0.38f, 0.24f);
        Func<Vector2, float> body = p => Sdf.SmoothUnion(
            Sdf.Ellipse(p, new Vector2(0.5f, 0.57f), new Vector2(0.29f, 0.31f)),
            MathF.Min(Sdf.Ellipse(p, new Vector2(0.29f, 0.28f), new Vector2(0.06f, 0.12f), -0.5f), Sdf.Ellipse(p, new Vector2(0.71f, 0.28f), new Vector2(0.06f, 0.12f), 0.5f)),
            0.05f);
        c.Fill(p => body(p) - 0.015f, Ink);
        c.Fill(body, brown);
        c.Fill(p => Sdf.Ellipse(p, new Vector2(0.5f, 0.74f), new Vector2(0.18f, 0.13f)), Rgba(0.86f, 0.74f, 0.55f));
        c.Fill(p => MathF.Min(Sdf.Circle(p, new Vector2(0.38f, 0.5f), 0.11f), Sdf.Circle(p, new Vector2(0.62f, 0.5f), 0.11f)), Grey(0.98f));
        // Set to land on the white discs above: 0.5 ± 0.12 gives their centres, 0.38 and 0.62.
        // Moving the discs means changing these numbers too.
        Eyes(c, 0.5f, 0.12f, 0.05f);
        c.Fill(p => Sdf.Ellipse(p, new Vector2(0.5f, 0.61f), new Vector2(0.035f, 0.055f)), Rgba(0.97f, 0.7f, 0.2f));
        return new PaintedSprite(c);
    }

    private static PaintedSprite Cat()
    {
        var c = AvatarGround(Rgba(0.98f, 0.8f, 0.62f));
        var grey = Rgba(0.55f, 0.57f, 0.62f);
        Func<Vector2, float> head = p => Sdf.SmoothUnion(
            Sdf.Circle(p, new Vector2(0.5f, 0.57f), 0.27f),
            MathF.Min(Sdf.Ellipse(p, new Vector2(0.3f, 0.33f), new Vector2(0.09f, 0.14f), -0.55f), Sdf.Ellipse(p, new Vector2(0.7f, 0.33f), new Vector2(0.09f, 0.14f), 0.55f)),
            0.03f);
        c.Fill(p => head(p) - 0.015f, Ink);
        c.Fill(head, grey);
        c.Fill(p => MathF.Min(Sdf.Ellipse(p, new Vector2(0.4f, 0.54f), new Vector2(0.05f, 0.065f)), Sdf.Ellipse(p, new Vector2(0.6f, 0.54f), new Vector2(0.05f, 0.065f))), Rgba(0.55f, 0.85f, 0.35f));
        // The slit pupils share the centres of the green irises but are only 0.018 wide against
        // 0.05, which leaves green on both sides. The cat does not use Eyes, which draws round
        // pupils.
        c.Fill(p => MathF.Min(Sdf.Ellipse(p, new Vector2(0.4f, 0.54f), new Vector2(0.018f, 0.05f)), Sdf.Ellipse(p, new Vector2(0.6f, 0.54f), new Vector2(0.018f, 0.05f))), Ink);
        c.Fill(p => Sdf.Ellipse(p, new Vector2(0.5f, 0.64f), new Vector2(0.035f, 0.025f)), Rgba(0.95f, 0.55f, 0.6f));
        // Taken from the canvas's pixel instead of a fixed fraction, so the whiskers' thickness
        // follows the resolution.
        var w = c.Pixel * 3f;
        // Two whiskers a side, mirrored about x = 0.5. They start on the face and end near 0.18
        // and 0.82, past the head's edge, so they must be drawn after the head.
        c.Fill(p => MathF.Min(MathF.Min(
            Sdf.Capsule(p, new Vector2(0.36f, 0.66f), new Vector2(0.18f, 0.63f), w), Sdf.Capsule(p, new Vector2(0.36f, 0.69f), new Vector2(0.19f, 0.72f), w)), MathF.Min(
            Sdf.Capsule(p, new Vector2(0.64f, 0.66f), new Vector2(0.82f, 0.63f), w), Sdf.Capsule(p, new Vector2(0.64f, 0.69f), new Vector2(0.81f, 0.72f), w))), Ink);
        return new PaintedSprite(c);
    }

    private static PaintedSprite Frog()
    {
        var c = AvatarGround(Rgba(0.98f, 0.9f, 0.55f));
        var green = Rgba(0.38f, 0.72f, 0.3f);
        Func<Vector2, float> head = p => Sdf.SmoothUnion(
            Sdf.Ellipse(p, new Vector2(0.5f, 0.6f), new Vector2(0.33f, 0.22f)),
            MathF.Min(Sdf.Circle(p, new Vector2(0.34f, 0.4f), 0.11f), Sdf.Circle(p, new Vector2(0.66f, 0.4f), 0.11f)),
            0.05f);
        c.Fill(p => head(p) - 0.015f, Ink);
        c.Fill(head, green);
        c.Fill(p => MathF.Min(Sdf.Circle(p, new Vector2(0.34f, 0.4f), 0.07f), Sdf.Circle(p, new Vector2(0.66f, 0.4f), 0.07f)), Grey(0.98f));
        // An offset of 0.16 centres the pupils in the whites at 0.34 and 0.66; y = 0.41 sets them
        // slightly low.
        Eyes(c, 0.41f, 0.16f, 0.035f);
        Smile(c, new Vector2(0.5f, 0.52f), 0.16f, 0.014f);
        // An alpha of 0.8 lets some of the green show through the blush.
        c.Fill(p => MathF.Min(Sdf.Circle(p, new Vector2(0.28f, 0.64f), 0.045f), Sdf.Circle(p, new Vector2(0.72f, 0.64f), 0.045f)), Rgba(0.95f, 0.6f, 0.6f, 0.8f));
        return new PaintedSprite(c);
    }

    private static PaintedSprite LeafFace()
    {
        var c = AvatarGround(Rgba(0.85f, 0.93f, 0.98f));
        // The overlap of two circles makes a lens with two pointed ends. Their centres are about
        // 0.425 apart, so the lens is about 0.72 - 0.425 = 0.295 across at its thickest.
        Func<Vector2, float> leaf = p => Sdf.Intersect(
            Sdf.Circle(p, new Vector2(0.34f, 0.36f), 0.36f),
            Sdf.Circle(p, new Vector2(0.66f, 0.64f), 0.36f));
        c.Fill(p => Sdf.Capsule(p, new Vector2(0.7f, 0.7f), new Vector2(0.8f, 0.8f), 0.02f), Rgba(0.45f, 0.3f, 0.18f));
        c.Fill(p => leaf(p) - 0.015f, Ink);
        c.Fill(leaf, Rgba(0.45f, 0.75f, 0.3f));
        c.Fill(p => Sdf.Capsule(p, new Vector2(0.24f, 0.24f), new Vector2(0.72f, 0.72f), 0.012f), Rgba(0.7f, 0.88f, 0.45f));
        Eyes(c, 0.46f, 0.08f, 0.03f);
        Smile(c, new Vector2(0.5f, 0.5f), 0.08f, 0.012f);
        return new PaintedSprite(c);
    }

    private static PaintedSprite Sun()
    {
        var c = AvatarGround(Rgba(0.55f, 0.75f, 0.95f));
        // Distance to the nearest of ten rays, 36 degrees apart. The rounded inner ends reach in
        // to 0.27 - 0.035 = 0.235, inside the disc of 0.25, so no gap opens between ray and disc;
        // the outer ends reach 0.415 and stay on the ground even with the outline.
        float Rays(Vector2 p)
        {
            var d = float.MaxValue;
            for (var i = 0; i < 10; i++)
            {
                var a = i * MathF.Tau / 10f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                d = MathF.Min(d, Sdf.Capsule(p, Centre + dir * 0.27f, Centre + dir * 0.38f, 0.035f));
            }
            return d;
        }
        // Rays and disc are joined before they are grown, so ink runs only around the whole sun
        // and not between the disc and its rays.
        c.Fill(p => MathF.Min(Rays(p), Sdf.Circle(p, Centre, 0.25f)) - 0.015f, Ink);
        c.Fill(p => MathF.Min(Rays(p), Sdf.Circle(p, Centre, 0.25f)), Rgba(1f, 0.8f, 0.25f));
        Eyes(c, 0.45f, 0.09f, 0.035f);
        Smile(c, new Vector2(0.5f, 0.5f), 0.12f, 0.016f);
        return new PaintedSprite(c);
    }
}

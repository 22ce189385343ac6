/*
 * Paints the two hand poses from shared pieces: the same cuff, outline width and cuff shading, so
 * the hand seems to keep its place when one sprite replaces the other. In both, the cuff is drawn
 * first and the hand over it. Each hand is one blended distance function, passed to Outlined for
 * its edge and to SoftWhite for its shading.
 */
namespace Grove.Render;

internal static partial class ProceduralSprites
{
    private const float HandOutline = 0.026f;

    private static Vector2 V(float x, float y) => new(x, y);

    private static float Cuff(Vector2 p) => Sdf.RoundedBox(p, V(0.53f, 0.885f), V(0.16f, 0.075f), 0.035f);

    /// <summary>An open cartoon hand pointing up, palm towards the viewer, fingers slightly apart.</summary>
    private static PaintedSprite HandOpen()
    {
        var c = new SpriteCanvas(Size, Size);
        Func<Vector2, float> hand = p =>
        {
            var palm = Sdf.RoundedBox(p, V(0.53f, 0.62f), V(0.19f, 0.17f), 0.1f);
            // The fingers are joined with a plain minimum, which keeps them distinct from one
            // another; only their roots are blended into the palm below.
            var fingers = MathF.Min(
                MathF.Min(Sdf.Capsule(p, V(0.38f, 0.52f), V(0.355f, 0.2f), 0.058f), Sdf.Capsule(p, V(0.5f, 0.5f), V(0.495f, 0.13f), 0.058f)),
                MathF.Min(Sdf.Capsule(p, V(0.62f, 0.51f), V(0.635f, 0.17f), 0.058f), Sdf.Capsule(p, V(0.71f, 0.56f), V(0.755f, 0.3f), 0.052f)));
            var thumb = Sdf.Capsule(p, V(0.38f, 0.72f), V(0.17f, 0.49f), 0.064f);
            // The thumb is blended in a second step, with its own slightly tighter radius of 0.05.
            return Sdf.SmoothUnion(Sdf.SmoothUnion(palm, fingers, 0.06f), thumb, 0.05f);
        };
        Outlined(c, Cuff, HandOutline, p => Grey(MathX.Lerp(0.9f, 0.78f, Smooth(0.82f, 0.95f, p.Y))));
        Outlined(c, hand, HandOutline, SoftWhite(hand, 0.15f, 0.85f));
        return new PaintedSprite(c);
    }

    /// <summary>A closed fist gripping: knuckles along the top, the thumb folded across the front.</summary>
    private static PaintedSprite HandGrab()
    {
        var c = new SpriteCanvas(Size, Size);
        Func<Vector2, float> fist = p =>
        {
            var body = Sdf.RoundedBox(p, V(0.52f, 0.6f), V(0.23f, 0.19f), 0.12f);
            var knuckles = MathF.Min(
                MathF.Min(Sdf.Circle(p, V(0.35f, 0.4f), 0.08f), Sdf.Circle(p, V(0.47f, 0.37f), 0.08f)),
                MathF.Min(Sdf.Circle(p, V(0.59f, 0.38f), 0.078f), Sdf.Circle(p, V(0.7f, 0.42f), 0.072f)));
            return Sdf.SmoothUnion(body, knuckles, 0.04f);
        };
        // Kept out of the fist's shape so that it gets an outline of its own and reads as lying
        // across the front.
        Func<Vector2, float> thumb = p => Sdf.Capsule(p, V(0.27f, 0.63f), V(0.54f, 0.54f), 0.066f);
        Outlined(c, Cuff, HandOutline, p => Grey(MathX.Lerp(0.9f, 0.78f, Smooth(0.82f, 0.95f, p.Y))));
        Outlined(c, fist, HandOutline, SoftWhite(fist, 0.25f, 0.85f));
        // The creases sit midway between neighbouring knuckles: 0.35 and 0.47 give 0.41, and
        // likewise 0.53 and 0.645. If the knuckles move, these have to follow.
        foreach (var x in (float[])[0.41f, 0.53f, 0.645f])
            c.Fill(p => Sdf.Capsule(p, V(x, 0.35f), V(x, 0.46f), 0.009f), Ink);
        c.Fill(p => Sdf.Capsule(p, V(0.32f, 0.5f), V(0.72f, 0.5f), 0.008f), Ink);
        // Drawn last, so it covers part of the finger line at y = 0.5; the outline is thinner
        // here, about 0.021.
        Outlined(c, thumb, HandOutline * 0.8f, SoftWhite(thumb, 0.45f, 0.7f, 0.04f));
        return new PaintedSprite(c);
    }
}

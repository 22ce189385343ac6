/*
 * Builds the coin from discs of shrinking radius, each covering the middle of the one before and
 * leaving a ring, then lays the star and the shine on top. The gradients share one light
 * direction, from the upper left.
 */
namespace Grove.Render;

internal static partial class ProceduralSprites
{
    /// <summary>A gold coin: dark edge, bright bevelled rim, recessed face, an embossed star and a shine.</summary>
    private static PaintedSprite Coin()
    {
        var c = new SpriteCanvas(Size, Size);
        var light = Vector2.Normalize(new Vector2(-1f, -1f));
        // Runs from about 1 at the upper left edge to -1 at the lower right, so 0.5 + 0.5 *
        // Along(p) is a blend factor between 0 and 1.
        float Along(Vector2 p) => Vector2.Dot(p - Centre, light) / 0.5f;

        c.Fill(p => Sdf.Circle(p, Centre, 0.49f), Rgba(0.52f, 0.31f, 0.04f));
        c.Fill(p => Sdf.Circle(p, Centre, 0.465f), p =>
            Vector4.Lerp(Rgba(0.86f, 0.55f, 0.08f), Rgba(1f, 0.88f, 0.36f), 0.5f + 0.5f * Along(p)));
        c.Fill(p => Sdf.Circle(p, Centre, 0.372f), Rgba(0.72f, 0.45f, 0.05f));
        // The bright colour comes first here, the reverse of the rim, so the face is lighter at
        // the lower right and looks sunken.
        c.Fill(p => Sdf.Circle(p, Centre, 0.36f), p =>
            Vector4.Lerp(Rgba(1f, 0.8f, 0.25f), Rgba(0.93f, 0.64f, 0.12f), 0.5f + 0.5f * Along(p)));

        var starCentre = new Vector2(0.5f, 0.515f);
        float StarAt(Vector2 p, Vector2 offset) => Sdf.Star(p - offset, starCentre, 0.23f, 0.5f);
        // The dark copy is shifted down and right, the pale one up and left. The true star covers
        // both but for thin slivers, which read as raised edges.
        c.Fill(p => StarAt(p, new Vector2(0.014f, 0.014f)), Rgba(0.68f, 0.4f, 0.04f));
        c.Fill(p => StarAt(p, new Vector2(-0.008f, -0.008f)), Rgba(1f, 0.96f, 0.7f));
        c.Fill(p => StarAt(p, Vector2.Zero), p =>
            Vector4.Lerp(Rgba(0.95f, 0.68f, 0.14f), Rgba(1f, 0.86f, 0.32f), 0.5f + 0.5f * Along(p)));

        c.Fill(
            p => Sdf.Intersect(Sdf.Ellipse(p, new Vector2(0.33f, 0.3f), new Vector2(0.15f, 0.06f), -0.75f), Sdf.Circle(p, Centre, 0.46f)),
            Grey(1f, 0.45f));
        return new PaintedSprite(c);
    }
}

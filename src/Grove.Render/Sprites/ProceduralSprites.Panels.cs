namespace Grove.Render;

internal static partial class ProceduralSprites
{
    private const int PanelSize = 128;
    private const float PanelBorder = 44f;
    private const float CornerRadius = 40f / PanelSize;
    private static readonly Vector2 PanelHalf = new(0.49f, 0.49f);

    private static float PanelShape(Vector2 p, float shrink = 0f) =>
        Sdf.RoundedBox(p, Centre, PanelHalf - new Vector2(shrink), CornerRadius - shrink);

    /// <summary>
    /// A raised, tinted button: a thin dark edge, a deep lip below in the button's own colour
    /// darkened, a face lit from above with a soft gloss across its upper half.
    /// </summary>
    private static PaintedSprite Button()
    {
        var c = new SpriteCanvas(PanelSize, PanelSize);
        var lip = 0.09f;
        var edge = c.Pixel * 1.5f;
        c.Fill(p => PanelShape(p), Grey(0.1f, 0.6f));
        c.Fill(p => PanelShape(p, edge), p => Grey(MathX.Lerp(0.62f, 0.5f, Smooth(0.6f, 0.98f, p.Y))));
        var faceCentre = new Vector2(0.5f, 0.5f - lip / 2);
        var faceHalf = PanelHalf - new Vector2(edge, edge + lip / 2);
        Func<Vector2, float> face = p => Sdf.RoundedBox(p, faceCentre, faceHalf, CornerRadius - edge);
        c.Fill(face, p => Grey(MathX.Lerp(1f, 0.84f, Smooth(0.08f, 0.85f, p.Y))));
        // A light rim just inside the top of the face, as on a rounded edge catching the light.
        c.Fill(p => Sdf.Intersect(face(p), -Sdf.RoundedBox(p, faceCentre + new Vector2(0f, c.Pixel * 3f), faceHalf, CornerRadius - edge)), Grey(1f, 0.55f));
        c.Fill(
            p => Sdf.Intersect(face(p), Sdf.RoundedBox(p, new Vector2(0.5f, 0.2f), new Vector2(0.44f, 0.11f), 0.11f)),
            p => Grey(1f, MathX.Lerp(0.42f, 0.12f, Smooth(0.1f, 0.31f, p.Y))));
        return new PaintedSprite(c, PanelBorder, 34f);
    }

    /// <summary>
    /// The title band of a card: a flat ribbon, not raised like a button, shaded top to bottom
    /// with a light stitched line just inside its edge.
    /// </summary>
    private static PaintedSprite Band()
    {
        var c = new SpriteCanvas(PanelSize, PanelSize);
        var edge = c.Pixel * 1.5f;
        c.Fill(p => PanelShape(p), Grey(0.1f, 0.5f));
        Func<Vector2, float> face = p => PanelShape(p, edge);
        c.Fill(face, p => Grey(MathX.Lerp(1f, 0.8f, Smooth(0.05f, 0.95f, p.Y))));
        c.Fill(p => MathF.Abs(face(p) + 0.07f) - c.Pixel * 1.2f, Grey(1f, 0.45f));
        return new PaintedSprite(c, PanelBorder, 30f);
    }

    /// <summary>
    /// A soft dark shadow to lay under a card, a little lower than it: black fading out over the
    /// sprite's border, flat inside. Drawn larger than the card by the blur it spreads.
    /// </summary>
    private static PaintedSprite Shadow()
    {
        var c = new SpriteCanvas(PanelSize, PanelSize);
        c.Shade(p =>
        {
            var d = Sdf.RoundedBox(p, Centre, new Vector2(0.32f, 0.32f), 0.14f);
            return Grey(0f, 0.5f * (1f - Smooth(-0.12f, 0.18f, d)));
        });
        return new PaintedSprite(c, 56f, 72f);
    }

    /// <summary>A light board with a warm wooden border lit from above, for dialogs and cards.</summary>
    private static PaintedSprite Board()
    {
        var c = new SpriteCanvas(PanelSize, PanelSize);
        var border = 0.075f;
        c.Fill(p => PanelShape(p), Rgba(0.36f, 0.25f, 0.17f));
        c.Fill(p => PanelShape(p, c.Pixel * 2f), p => Vector4.Lerp(Rgba(0.86f, 0.68f, 0.48f), Rgba(0.66f, 0.5f, 0.35f), Smooth(0.1f, 0.9f, p.Y)));
        c.Fill(p => PanelShape(p, border), Rgba(0.82f, 0.76f, 0.68f));
        c.Fill(p => PanelShape(p, border + c.Pixel * 2f), p => Vector4.Lerp(Rgba(1f, 0.99f, 0.95f), Rgba(0.97f, 0.94f, 0.88f), p.Y));
        return new PaintedSprite(c, PanelBorder, 44f);
    }

    /// <summary>A translucent dark panel behind text, with a faint light edge.</summary>
    private static PaintedSprite Panel()
    {
        var c = new SpriteCanvas(PanelSize, PanelSize);
        c.Fill(p => PanelShape(p), Grey(1f, 0.16f));
        c.Fill(p => PanelShape(p, c.Pixel * 1.5f), Rgba(0.05f, 0.07f, 0.1f, 0.72f));
        return new PaintedSprite(c, PanelBorder, 40f);
    }
}

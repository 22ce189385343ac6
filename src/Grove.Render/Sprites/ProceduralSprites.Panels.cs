namespace Grove.Render;

static partial class ProceduralSprites
{
    const int PanelSize = 128;
    const float PanelBorder = 44f;
    const float CornerRadius = 40f / PanelSize;
    static readonly Vector2 PanelHalf = new(0.49f, 0.49f);

    static float PanelShape(Vector2 p, float shrink = 0f) =>
        Sdf.RoundedBox(p, Centre, PanelHalf - new Vector2(shrink), CornerRadius - shrink);

    /// <summary>A raised button: thin dark edge, a darker lip below, a face that is light on top.</summary>
    static PaintedSprite Button()
    {
        var c = new SpriteCanvas(PanelSize, PanelSize);
        var lip = 0.06f;
        c.Fill(p => PanelShape(p), Grey(0.12f, 0.55f));
        c.Fill(p => PanelShape(p, c.Pixel * 1.5f), Grey(0.66f));
        var faceCentre = new Vector2(0.5f, 0.5f - lip / 2);
        var faceHalf = PanelHalf - new Vector2(c.Pixel * 1.5f, c.Pixel * 1.5f + lip / 2);
        Func<Vector2, float> face = p => Sdf.RoundedBox(p, faceCentre, faceHalf, CornerRadius - c.Pixel * 1.5f);
        c.Fill(face, p => Grey(MathX.Lerp(1f, 0.86f, Smooth(0.1f, 0.85f, p.Y))));
        c.Fill(
            p => Sdf.Intersect(face(p), Sdf.RoundedBox(p, new Vector2(0.5f, 0.2f), new Vector2(0.42f, 0.1f), 0.1f)),
            Grey(1f, 0.35f));
        return new PaintedSprite(c, PanelBorder, 34f);
    }

    /// <summary>A light board with a warm border, for dialogs and cards.</summary>
    static PaintedSprite Board()
    {
        var c = new SpriteCanvas(PanelSize, PanelSize);
        var border = 0.075f;
        c.Fill(p => PanelShape(p), Rgba(0.36f, 0.27f, 0.2f));
        c.Fill(p => PanelShape(p, c.Pixel * 2f), Rgba(0.72f, 0.58f, 0.44f));
        c.Fill(p => PanelShape(p, border), Rgba(0.88f, 0.85f, 0.8f));
        c.Fill(p => PanelShape(p, border + c.Pixel * 2f), p => Vector4.Lerp(Rgba(1f, 0.99f, 0.96f), Rgba(0.96f, 0.94f, 0.9f), p.Y));
        return new PaintedSprite(c, PanelBorder, 44f);
    }

    /// <summary>A translucent dark panel behind text, with a faint light edge.</summary>
    static PaintedSprite Panel()
    {
        var c = new SpriteCanvas(PanelSize, PanelSize);
        c.Fill(p => PanelShape(p), Grey(1f, 0.16f));
        c.Fill(p => PanelShape(p, c.Pixel * 1.5f), Rgba(0.05f, 0.07f, 0.1f, 0.72f));
        return new PaintedSprite(c, PanelBorder, 40f);
    }
}

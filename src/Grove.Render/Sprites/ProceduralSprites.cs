namespace Grove.Render;

/// <summary>
/// The interface's named sprites, painted by code once at a good resolution. Most are white or
/// light so that an image's colour tints them; outlines are dark so they read on any background.
/// </summary>
internal static partial class ProceduralSprites
{
    private const int Size = 256;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static readonly string[] Names =
        ["white", "circle", "glow", "star", "coin", "hand_open", "hand_grab", "button", "board", "panel", "profile", "tree", "band", "shadow", "ring",
         "fruit", "bark", "lantern", "flower", "muted", "camera",
         "leaf", "pouch", "fence", "stones", "mushrooms", "birdhouse", "flag", "crystal", "chest", "chest_open", .. AvatarNames(), .. SpeciesNames()];

    /// <summary>The painted sprite of a name, or null for a name this renderer does not draw.</summary>
    public static PaintedSprite? Paint(string name) => name switch
    {
        "white" => White(),
        "circle" => Circle(),
        "glow" => Glow(),
        "star" => Star(),
        "coin" => Coin(),
        "hand_open" => HandOpen(),
        "hand_grab" => HandGrab(),
        "button" => Button(),
        "board" => Board(),
        "panel" => Panel(),
        "profile" => Profile(),
        "tree" => Tree(),
        "band" => Band(),
        "shadow" => Shadow(),
        "ring" => Ring(),
        "fruit" => Fruit(),
        "bark" => Bark(),
        "lantern" => Lantern(),
        "flower" => Flower(),
        "muted" => Muted(),
        "camera" => CameraSign(),
        "leaf" => LeafSprig(),
        "pouch" => Pouch(),
        "fence" => Fence(),
        "stones" => Stones(),
        "mushrooms" => Mushrooms(),
        "birdhouse" => Birdhouse(),
        "flag" => Flag(),
        "crystal" => Crystals(),
        "chest" => Chest(open: false),
        "chest_open" => Chest(open: true),
        _ => Avatar(name) ?? SpeciesSilhouette(name),
    };

    private static Vector4 Rgba(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    private static Vector4 Grey(float v, float a = 1f) => new(v, v, v, a);

    private static readonly Vector4 Ink = Rgba(0.13f, 0.1f, 0.12f);

    private static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// White paint with soft cartoon shading: a little darker towards the rim of the shape and
    /// towards its lower side, as if lit from above.
    /// </summary>
    private static Func<Vector2, Vector4> SoftWhite(Func<Vector2, float> shape, float top, float bottom, float rimDepth = 0.07f) => p =>
    {
        var inside = Smooth(0f, rimDepth, -shape(p));
        var vertical = MathX.Lerp(1f, 0.9f, Smooth(top, bottom, p.Y));
        return Grey(MathX.Lerp(0.8f, 1f, inside) * vertical);
    };

    /// <summary>Paints an outlined shape: the ink grown by the outline width, then the fill.</summary>
    private static void Outlined(SpriteCanvas c, Func<Vector2, float> shape, float outline, Func<Vector2, Vector4> paint)
    {
        c.Fill(p => shape(p) - outline, Ink);
        c.Fill(shape, paint);
    }

    private static PaintedSprite White()
    {
        var c = new SpriteCanvas(8, 8);
        c.Shade(_ => Vector4.One);
        return new PaintedSprite(c);
    }

    private static PaintedSprite Circle()
    {
        var c = new SpriteCanvas(Size, Size);
        c.Fill(p => Sdf.Circle(p, Centre, 0.49f), Vector4.One);
        return new PaintedSprite(c);
    }

    /// <summary>A white band round a hole, outlined in ink so it reads on leaves and sky alike: the keyboard's highlight.</summary>
    private static PaintedSprite Ring()
    {
        var c = new SpriteCanvas(Size, Size);
        Outlined(c, p => MathF.Abs(Sdf.Circle(p, Centre, 0.41f)) - 0.06f, 0.025f, _ => Vector4.One);
        return new PaintedSprite(c);
    }

    private static PaintedSprite Glow()
    {
        var c = new SpriteCanvas(Size, Size);
        c.Shade(p =>
        {
            var t = 1f - Math.Clamp(Vector2.Distance(p, Centre) / 0.5f, 0f, 1f);
            return Grey(1f, t * t * (3f - 2f * t) * t);
        });
        return new PaintedSprite(c);
    }

    private static PaintedSprite Star()
    {
        var c = new SpriteCanvas(Size, Size);
        var centre = new Vector2(0.5f, 0.53f);
        Func<Vector2, float> star = p => Sdf.Star(p, centre, 0.46f, 0.48f);
        c.Fill(star, SoftWhite(star, 0.1f, 0.9f, 0.05f));
        return new PaintedSprite(c);
    }

    private static PaintedSprite Profile()
    {
        var c = new SpriteCanvas(Size, Size);
        Func<Vector2, float> person = p => Sdf.Intersect(
            Sdf.SmoothUnion(
                Sdf.Circle(p, new Vector2(0.5f, 0.37f), 0.18f),
                Sdf.Ellipse(p, new Vector2(0.5f, 0.96f), new Vector2(0.36f, 0.36f)),
                0.05f),
            Sdf.Circle(p, Centre, 0.49f));
        c.Fill(person, SoftWhite(person, 0.2f, 1f, 0.05f));
        return new PaintedSprite(c);
    }

    /// <summary>A small round tree, white so an image's colour gives it its kind.</summary>
    private static PaintedSprite Tree()
    {
        var c = new SpriteCanvas(Size, Size);
        Func<Vector2, float> crown = p => Sdf.SmoothUnion(
            Sdf.Circle(p, new Vector2(0.5f, 0.34f), 0.26f),
            Sdf.SmoothUnion(Sdf.Circle(p, new Vector2(0.3f, 0.5f), 0.17f), Sdf.Circle(p, new Vector2(0.7f, 0.5f), 0.17f), 0.06f),
            0.06f);
        Func<Vector2, float> trunk = p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.78f), new Vector2(0.07f, 0.17f), 0.03f);
        Func<Vector2, float> tree = p => MathF.Min(crown(p), trunk(p));
        c.Fill(p => tree(p) - 0.03f, Ink);
        c.Fill(trunk, Rgba(0.55f, 0.38f, 0.25f));
        c.Fill(crown, SoftWhite(crown, 0.1f, 0.7f, 0.05f));
        return new PaintedSprite(c);
    }
}

namespace Grove.Render;

/// <summary>
/// A silhouette for each species of generated tree, for the collection: white, so the image's colour
/// paints a found one green and leaves a missing one dark.
/// </summary>
internal static partial class ProceduralSprites
{
    private static string[] SpeciesNames() =>
        ["species_upright", "species_round", "species_weeping", "species_spreading", "species_columnar", "species_palm"];

    private static PaintedSprite? SpeciesSilhouette(string name) => name switch
    {
        "species_upright" => Silhouette(p => Sdf.Ellipse(p, new Vector2(0.5f, 0.38f), new Vector2(0.2f, 0.3f)), 0.6f),
        "species_round" => Silhouette(p => Sdf.Circle(p, new Vector2(0.5f, 0.4f), 0.3f), 0.6f),
        "species_weeping" => Silhouette(p => Sdf.SmoothUnion(
            Sdf.Ellipse(p, new Vector2(0.5f, 0.34f), new Vector2(0.32f, 0.2f)),
            MathF.Min(Sdf.Capsule(p, new Vector2(0.24f, 0.38f), new Vector2(0.2f, 0.66f), 0.07f), Sdf.Capsule(p, new Vector2(0.76f, 0.38f), new Vector2(0.8f, 0.66f), 0.07f)),
            0.06f), 0.45f),
        "species_spreading" => Silhouette(p => Sdf.SmoothUnion(
            Sdf.Ellipse(p, new Vector2(0.5f, 0.46f), new Vector2(0.44f, 0.12f)),
            MathF.Min(Sdf.Circle(p, new Vector2(0.5f, 0.34f), 0.2f), MathF.Min(Sdf.Circle(p, new Vector2(0.27f, 0.42f), 0.15f), Sdf.Circle(p, new Vector2(0.73f, 0.42f), 0.15f))),
            0.06f), 0.5f),
        "species_columnar" => Silhouette(p => Sdf.Capsule(p, new Vector2(0.5f, 0.16f), new Vector2(0.5f, 0.62f), 0.12f), 0.6f),
        "species_palm" => Palm(),
        _ => null,
    };

    /// <summary>A crown on a trunk that rises from near the bottom edge to trunkTop, into the crown.</summary>
    private static PaintedSprite Silhouette(Func<Vector2, float> crown, float trunkTop)
    {
        var c = new SpriteCanvas(Size, Size);
        const float Foot = 0.93f;
        Func<Vector2, float> trunk = p => Sdf.RoundedBox(p, new Vector2(0.5f, (trunkTop + Foot) / 2f), new Vector2(0.055f, (Foot - trunkTop) / 2f), 0.02f);
        Func<Vector2, float> tree = p => MathF.Min(crown(p), trunk(p));
        c.Fill(tree, SoftWhite(tree, 0.1f, 0.95f, 0.05f));
        return new PaintedSprite(c);
    }

    private static PaintedSprite Palm()
    {
        var c = new SpriteCanvas(Size, Size);
        float Tree(Vector2 p)
        {
            var d = Sdf.Capsule(p, new Vector2(0.5f, 0.93f), new Vector2(0.56f, 0.3f), 0.045f);
            // Fronds fan out from the crown, the outer ones drooping below it.
            for (var i = 0; i < 5; i++)
            {
                var a = -MathF.PI / 2f + (i - 2) * 0.75f;
                var at = new Vector2(0.56f, 0.3f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.17f;
                d = MathF.Min(d, Sdf.Ellipse(p, at, new Vector2(0.19f, 0.055f), a));
            }
            return d;
        }
        c.Fill(Tree, SoftWhite(Tree, 0.1f, 0.95f, 0.05f));
        return new PaintedSprite(c);
    }
}

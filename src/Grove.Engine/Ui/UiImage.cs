namespace Grove.Engine;

/// <summary>A sprite tinted by a colour; with no sprite, a plain rectangle of the colour.</summary>
public sealed class UiImage : UiElement
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool preserveAspect;

    /// <summary>Turns the image about its centre, degrees counter-clockwise (a spinning glow).</summary>
    public float rotation;
}

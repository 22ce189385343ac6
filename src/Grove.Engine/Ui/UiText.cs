namespace Grove.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of text in its rectangle; font size in reference pixels.</summary>
public sealed class UiText : UiElement
{
    public string text = "";
    public float fontSize = 64f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Center;
    public bool outline = true;
}

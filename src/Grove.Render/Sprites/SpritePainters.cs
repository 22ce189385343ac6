namespace Grove.Render;

/// <summary>The painters this renderer has, for content/sprites.json to name and the content check to verify.</summary>
public static class SpritePainters
{
    public static IReadOnlyList<string> Names => ProceduralSprites.Names;
}

namespace Grove.Render;

/// <summary>A sprite on the GPU, premultiplied, with its nine-slice border when it has one.</summary>
internal readonly record struct SpriteTexture(Texture2D Texture, float Border, float CornerReference)
{
    public bool NineSlice => Border > 0f;
}

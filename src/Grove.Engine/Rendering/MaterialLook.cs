namespace Grove.Engine;

/// <summary>
/// Everything about a material that a drawn pixel depends on, its texture's version included.
/// One value, so a renderer that compares or hashes a material cannot leave a field behind.
/// </summary>
/// <remarks>The texture compares by identity: the same pixels in another texture are still another upload.</remarks>
public readonly record struct MaterialLook(Color Color, Texture? Texture, int TextureVersion, bool DoubleSided, bool Unlit, bool Transparent,
    bool VertexColors, float Specular, float Rim);

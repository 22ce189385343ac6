namespace Grove.Engine;

/// <summary>How a mesh is drawn: colour, optional texture, sidedness. Shared between renderers, like a mesh.</summary>
public sealed class Material
{
    public string Name = "material";
    public Color Color = Color.White;
    public Texture? Texture;
    public bool DoubleSided;

    /// <summary>Unlit materials ignore the light and the fog: glows, highlights, particles.</summary>
    public bool Unlit;

    /// <summary>Drawn after opaque geometry with alpha blending, without writing depth.</summary>
    public bool Transparent;

    /// <summary>Multiply the material colour by the mesh's vertex colours.</summary>
    public bool VertexColors;

    /// <summary>Strength of the sun's highlight, 0 for matte: fruit skins shine, bark and grass do not.</summary>
    public float Specular;

    /// <summary>For unlit glows: above 0 the glow gathers at the silhouette (a soft rim) instead of filling the face.</summary>
    public float Rim;

    /// <summary>What a drawn pixel depends on, as one value.</summary>
    public MaterialLook Look =>
        new(Color, Texture, Texture?.Version ?? 0, DoubleSided, Unlit, Transparent, VertexColors, Specular, Rim);

    public Material() { }

    public Material(Color color) => Color = color;

    public override string ToString() => Name;
}

namespace Grove.Engine;

/// <summary>Pixels for the renderer; Version tells it to upload again after a change.</summary>
public sealed class Texture
{
    public Texture(string name, Picture picture)
    {
        Name = name;
        Picture = picture;
    }

    public string Name { get; }
    public Picture Picture { get; private set; }
    public int Version { get; private set; }
    public bool Repeat { get; set; } = true;

    public void Replace(Picture picture)
    {
        Picture = picture;
        Version++;
    }
}

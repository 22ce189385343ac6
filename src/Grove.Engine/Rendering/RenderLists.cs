namespace Grove.Engine;

/// <summary>What the renderer draws, kept up to date as components come and go (no scene walks per frame).</summary>
public sealed class RenderLists
{
    public readonly List<MeshRenderer> MeshRenderers = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<ParticleBurst> Particles = new();
    public readonly List<DirectionalLight> Lights = new();
}

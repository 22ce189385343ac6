namespace Grove.Engine;

/// <summary>What the renderer draws, kept up to date as components come and go (no scene walks per frame).</summary>
public sealed class RenderLists
{
    public readonly List<MeshRenderer> MeshRenderers = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<ParticleBurst> Particles = new();
    public readonly List<DirectionalLight> Lights = new();

    private bool released;

    // A grown tree holds over a thousand renderers: removing each from the list as it goes costs a
    // walk of the list apiece, so the released ones leave it in one sweep when the destruction ends.
    internal void Released() => released = true;

    internal void SweepReleased()
    {
        if (!released) return;
        released = false;
        MeshRenderers.RemoveAll(static r => !r.IsAlive);
        Particles.RemoveAll(static p => !p.IsAlive);
    }
}

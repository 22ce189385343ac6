namespace Grove.Engine;

/// <summary>Draws a mesh with a material at its object's world matrix.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material? material;

    internal override void OnRegistered(Runtime runtime) => runtime.Rendering.MeshRenderers.Add(this);
    internal override void OnUnregistered(Runtime runtime) => runtime.Rendering.Released();
}

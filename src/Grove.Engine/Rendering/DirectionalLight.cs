using System.Numerics;

namespace Grove.Engine;

/// <summary>The scene's sun: shines along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public Color color = Color.White;
    public float intensity = 1f;
    public Color ambient = new(0.45f, 0.5f, 0.55f);

    public Vector3 Direction => Transform.Forward;

    internal override void OnRegistered(Runtime runtime) => runtime.Rendering.Lights.Add(this);
    internal override void OnUnregistered(Runtime runtime) => runtime.Rendering.Lights.Remove(this);
}

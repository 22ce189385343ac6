using System.Numerics;

namespace Grove.Engine;

/// <summary>The scene's sun: shines along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public Color color = Color.White;
    public float intensity = 1f;
    public Color ambient = new(0.45f, 0.5f, 0.55f);

    /// <summary>Ambient from below (light bounced off the ground); the sky's <see cref="ambient"/> comes from above.</summary>
    public Color groundAmbient = new(0.36f, 0.33f, 0.28f);

    /// <summary>The sun's shadow covers a sphere of this radius around this point; fitted tightly, a small map stays sharp.</summary>
    public Transform? shadowFocus;
    public Vector3 shadowCenter = new(0f, 3f, 0f);
    [ValueRange(0, 100_000, AboveMin = true)] public float shadowRadius = 7f;
    public float shadowStrength = 0.65f;

    public Vector3 Direction => Transform.Forward;

    internal override void OnRegistered(Runtime runtime) => runtime.Rendering.Lights.Add(this);
    internal override void OnUnregistered(Runtime runtime) => runtime.Rendering.Lights.Remove(this);
}

using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// A few leaves shaken loose when a branch whips back after its fruit tears off: one burst of
/// slowly tumbling leaves, moved to where the fruit hung.
/// </summary>
public sealed class LeafShaker : Component
{
    public ParticleBurst? leaves;
    public static LeafShaker? instance;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void ShakeAt(Vector3 position)
    {
        if (leaves == null) return;
        leaves.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        leaves.Play();
    }
}

using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// A few leaves shaken loose when a branch whips back after its fruit tears off: one burst of
/// slowly tumbling leaves, moved to where the fruit hung.
/// </summary>
[Unique]
public sealed class LeafShaker : Component
{
    public ParticleBurst? leaves;

    public void ShakeAt(Vector3 position)
    {
        if (leaves == null) return;
        leaves.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        leaves.Play();
    }
}

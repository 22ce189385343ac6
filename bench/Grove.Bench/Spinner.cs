using System.Numerics;
using Grove.Engine;

namespace Grove.Bench;

/// <summary>A minimal per-frame component: turns its object a little every frame.</summary>
internal sealed class Spinner : Component
{
    protected override void OnUpdate() =>
        Transform.LocalRotation = MathX.Mul(Transform.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, DeltaTime));
}

using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Grove.Engine;

/// <summary>A sphere around the collider's center; the largest axis of the scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    [ValueRange(0, 100_000, AboveMin = true)] public float radius = 0.5f;

    private ColliderSphereShape? shape;
    private float builtRadius;

    private protected override RigidBodyShape CoreShape(Vector3 scale)
    {
        builtRadius = radius;
        var scaled = MathF.Max(MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinSize);
        if (shape == null) shape = new ColliderSphereShape(this, scaled);
        else shape.Radius = scaled;
        return shape;
    }

    private protected override bool SizeChanged() => radius != builtRadius;
}

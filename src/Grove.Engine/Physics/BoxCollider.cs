using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Grove.Engine;

/// <summary>A box of the given size (local units, before scale) around the collider's center.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    private ColliderBoxShape? shape;
    private Vector3 builtSize;

    private protected override RigidBodyShape CoreShape(Vector3 scale)
    {
        builtSize = size;
        var scaled = Vector3.Max(Abs(size) * scale, new Vector3(MinSize));
        if (shape == null) shape = new ColliderBoxShape(this, scaled);
        else shape.Size = scaled;
        return shape;
    }

    private protected override bool SizeChanged() => size != builtSize;
}

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Grove.Engine;

/// <summary>A collider's shape moved off its body's origin: a collider with a center on a rigid body.</summary>
internal sealed class ColliderOffsetShape(Collider collider, RigidBodyShape shape, JVector offset)
    : TransformedShape(shape, offset), IColliderShape
{
    public Collider Collider { get; } = collider;
}

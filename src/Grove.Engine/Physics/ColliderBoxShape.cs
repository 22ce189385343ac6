/*
 * Ties a physics box to its collider; BoxCollider resizes it in place.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Grove.Engine;

internal sealed class ColliderBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

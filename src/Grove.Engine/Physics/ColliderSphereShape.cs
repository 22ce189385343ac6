/*
 * Lets the layer filter and ray casts reach a sphere's collider.
 */
using Jitter2.Collision.Shapes;

namespace Grove.Engine;

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

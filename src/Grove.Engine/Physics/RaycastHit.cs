using System.Numerics;

namespace Grove.Engine;

/// <summary>The nearest surface a ray cast met.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;

    /// <summary>World units from the ray's origin along its normalised direction.</summary>
    public float Distance;

    public Collider Collider;
    public SceneObject SceneObject;
    public Rigidbody? Rigidbody;
}

using System.Numerics;

namespace Grove.Engine;

/// <summary>A half-line from an origin; the direction is stored normalised (zero stays zero).</summary>
public readonly struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 Origin { get; } = origin;

    public Vector3 Direction { get; } = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.Zero;

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin}, {Direction})";
}

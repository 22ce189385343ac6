using System.Numerics;

namespace Grove.Game.Tests.Picking;

/// <summary>Treats two rotations as equal when they turn by less than a tolerance apart (q and −q are the same turn).</summary>
internal sealed class QuaternionTolerance(float tolerance) : IEqualityComparer<Quaternion>
{
    public bool Equals(Quaternion a, Quaternion b) => 1f - MathF.Abs(Quaternion.Dot(a, b)) <= tolerance;

    public int GetHashCode(Quaternion q) => 0;
}

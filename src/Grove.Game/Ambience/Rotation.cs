using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>Scenery motion: a slow triangle-wave swing about x and z around the placed angles, and a steady spin about y.</summary>
public sealed class Rotation : Component
{
    public float rotSpeedX = 0.5f;
    public float rotLengthX = 40f;
    public float rotSpeedY = 2.5f;
    public float rotSpeedZ = 0.4f;
    public float rotLengthZ = 80f;
    private Transform? tr;
    private Vector3 rotationStart;

    protected override void OnCreate()
    {
        tr = Transform;
        rotationStart = tr.EulerAngles;
    }

    protected override void OnLateUpdate()
    {
        var t = Time.SinceStart;
        tr!.EulerAngles = new Vector3(
            rotationStart.X + (rotLengthX / 2f - Triangle(t, rotLengthX)) * rotSpeedX,
            rotationStart.Y + t * rotSpeedY,
            rotationStart.Z + (rotLengthZ / 2f - Triangle(t, rotLengthZ)) * rotSpeedZ);
    }

    /// <summary>Rises from 0 at t = 0 to length at t = length and falls back to 0 at 2 × length.</summary>
    private static float Triangle(float t, float length) => MathX.PingPong(t, length);
}

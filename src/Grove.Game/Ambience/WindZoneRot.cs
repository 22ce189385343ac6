using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>Turns its object (a wind zone) to follow the flow direction that the water surface publishes, offset by a fixed angle.</summary>
public sealed class WindZoneRot : Component
{
    private const float OffsetDegrees = -40f;
    private static readonly Quaternion Offset = MathX.AngleAxis(OffsetDegrees, Vector3.UnitY);

    private Transform? tr;

    protected override void OnCreate() => tr = Transform;

    protected override void OnLateUpdate()
    {
        var globals = Runtime.ShaderGlobals;
        var flow = new Vector3(globals.GetFloat(WaterSurfaceFlow.FlowX), 0f, globals.GetFloat(WaterSurfaceFlow.FlowZ));
        // No up vector: the look rotation is the shortest arc from +z, a pure turn about the vertical for a level flow.
        tr!.Rotation = MathX.Mul(MathX.LookRotation(flow, Vector3.Zero), Offset);
    }
}

using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The water surface's flow: publishes its direction each frame as the global shader values that the
/// water effect and the wind zone read. The direction wanders slowly about a base heading.
/// </summary>
public sealed class WaterSurfaceFlow : Component
{
    public const string FlowX = "_WaterLocalUvNX";
    public const string FlowZ = "_WaterLocalUvNZ";

    /// <summary>Heading of the flow about the vertical, degrees from +z towards +x.</summary>
    public float baseHeading = 30f;
    /// <summary>How far the heading wanders either side of the base, degrees.</summary>
    public float wander = 60f;
    /// <summary>Seconds for one full wander back and forth.</summary>
    public float wanderPeriod = 90f;

    protected override void OnUpdate() => Publish(Time.SinceStart);

    private void Publish(float time)
    {
        var phase = wanderPeriod > 0f ? time / wanderPeriod * 2f * MathF.PI : 0f;
        var heading = (baseHeading + wander * MathF.Sin(phase)) * MathX.Deg2Rad;
        var globals = Runtime.ShaderGlobals;
        globals.SetFloat(FlowX, MathF.Sin(heading));
        globals.SetFloat(FlowZ, MathF.Cos(heading));
    }
}

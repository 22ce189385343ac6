using System.Globalization;
using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// A touch-driven first-person walker: while the pointer is held it walks forward, turns towards the
/// side of the screen the pointer is on and pitches its camera holder with vertical drags; a ray down
/// keeps it at a fixed height above the ground. Every motion eases towards its target. Its per-frame
/// diagnostic lines go to the log's debug channel.
/// </summary>
public sealed class PlayerMotor : Component
{
    private const float DeadZone = 0.2f;
    private const float PitchLimit = 90f;
    private const float PitchPerScreen = 100f;
    // The designer's speeds are per step of 1/50 s; scaling by dt × 50 keeps them independent of the frame rate.
    private const float RateScale = 50f;

    [Content] private float walkSpeed = 0f; // set by content, private to code
    private float walkSpeedApp;
    public float maxRotSpeed;
    private float rotSpeedApp;
    public Vector2 trackPos;
    [Required] public SceneObject camHolder = null!;
    private float camRotApp;
    public float clickInY;
    public float camRotProgress;
    public float camRotOld;
    public float camRotNew;
    public float snapSpeed;
    public bool GroundHit;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The design names it so.")]
    private float YPos;
    public float height;

    protected override void OnStart() => ResetCameraTransform();

    protected override void OnUpdate()
    {
        Raycastingg();
        Log.Debug("on update method.");
        ManageScreenTapPoint();
        ManageCamHolderRot();
        ManageWalk();
    }

    public void ResetCameraTransform() =>
        Holder.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);

    private SceneObject Holder => camHolder;

    private void Raycastingg()
    {
        var t = Transform;
        var origin = t.Position;
        if (!Runtime.Physics.Raycast(origin, -t.Up, out var hit))
        {
            GroundHit = false;
            return;
        }
        Debug.DrawLine(origin, origin + t.Forward * hit.Distance, Color.Yellow);
        Log.Debug("Did Hit");
        GroundHit = true;
        YPos = hit.Point.Y + height;
    }

    private void ManageScreenTapPoint()
    {
        var pointer = Input.PointerPosition;
        trackPos.X = pointer.X / Input.ScreenWidth - 0.5f;
        trackPos.Y = pointer.Y / Input.ScreenHeight;
        // Built only when asked for: a quiet frame allocates nothing for it.
        if (Log.DebugEnabled) Log.Debug(TapPointLine(pointer));
    }

    /// <summary>The tap line, built on the stack so that the frame allocates the line's string and nothing else.</summary>
    private static string TapPointLine(Vector2 pointer)
    {
        Span<char> line = stackalloc char[96];
        var n = Append(line, 0, "on manage tap point-(");
        n = Append(line, n, pointer.X);
        n = Append(line, n, ", ");
        n = Append(line, n, pointer.Y);
        n = Append(line, n, ", 0.00)");
        return new string(line[..n]);
    }

    private static int Append(Span<char> line, int at, string text)
    {
        text.AsSpan().CopyTo(line[at..]);
        return at + text.Length;
    }

    private static int Append(Span<char> line, int at, float value)
    {
        // A coordinate too long for the buffer cannot come from a screen; it is left out rather than throw.
        return value.TryFormat(line[at..^16], out var written, "F2", CultureInfo.InvariantCulture) ? at + written : at;
    }

    private void ManageCamHolderRot()
    {
        Holder.Transform.LocalRotation = MathX.Euler(camRotApp, 0f, 0f);
        if (!Input.PointerPressed) return;
        camRotOld = camRotNew;
        clickInY = trackPos.Y;
    }

    private void ManageWalk()
    {
        var k = DeltaTime * snapSpeed;
        if (Input.PointerHeld) Steer(k);
        else Coast(k);
        Move();
    }

    private void Steer(float k)
    {
        Log.Write("mouse button down");
        walkSpeedApp = MathX.Lerp(walkSpeedApp, walkSpeed, k);
        var turnTarget = MathF.Abs(trackPos.X) > DeadZone ? trackPos.X * maxRotSpeed : 0f;
        rotSpeedApp = MathX.Lerp(rotSpeedApp, turnTarget, k);
        camRotProgress = clickInY - trackPos.Y;
        camRotNew = Math.Clamp(camRotOld + camRotProgress * PitchPerScreen, -PitchLimit, PitchLimit);
        camRotApp = MathX.Lerp(camRotApp, camRotNew, k);
    }

    private void Coast(float k)
    {
        walkSpeedApp = MathX.Lerp(walkSpeedApp, 0f, k);
        rotSpeedApp = MathX.Lerp(rotSpeedApp, 0f, k);
        camRotProgress = 0f;
        camRotApp = MathX.Lerp(camRotApp, camRotNew, k);
        camRotNew = Math.Clamp(camRotNew, -PitchLimit, PitchLimit);
    }

    /// <summary>Forward progress fades to nothing at the screen's edges, where the turn is fastest.</summary>
    private void Move()
    {
        var t = Transform;
        var dt = DeltaTime;
        t.Position += t.Forward * (walkSpeedApp * (1f - MathF.Abs(2f * trackPos.X)) * dt * RateScale);
        t.Rotate(new Vector3(0f, rotSpeedApp * dt * RateScale, 0f));
        var p = t.Position;
        t.Position = new Vector3(p.X, YPos, p.Z);
    }
}

using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Makes a map object tappable: a press of the pointer near the object's place on screen calls the
/// scene's bound operations (a path point's marker reveal, for instance). Where targets crowd together,
/// only the one nearest the press answers it.
/// </summary>
public sealed class MapTapTarget : Component
{
    /// <summary>How close to the object a press must land, in reference pixels of the interface.</summary>
    public float radius = 60f;
    public EventBinding onTap = new();

    // The nearest target of this frame's press: the update phase elects it, the late phase lets it answer.
    static MapTapTarget? nearest;
    static float nearestDistance;
    static long nearestFrame = -1;
    static Runtime? nearestRuntime;

    protected override void OnUpdate()
    {
        if (!Input.PointerPressed || Input.PressTakenByUi) return;
        if (!TryDistanceToPointer(out var distance)) return;
        var frame = Time.FrameCount;
        if (nearestRuntime == Runtime && nearestFrame == frame && nearestDistance <= distance) return;
        nearest = this;
        nearestDistance = distance;
        nearestFrame = frame;
        nearestRuntime = Runtime;
    }

    protected override void OnLateUpdate()
    {
        if (nearest != this || nearestFrame != Time.FrameCount) return;
        nearest = null;
        nearestRuntime = null;
        Runtime.Audio.PlayAt("marker", Transform.Position);
        onTap.Invoke();
    }

    // A target gone before its late phase must not hold the election, nor its runtime, for later frames or runs.
    protected override void OnDestroyed()
    {
        if (nearest != this) return;
        nearest = null;
        nearestRuntime = null;
        nearestFrame = -1;
    }

    bool TryDistanceToPointer(out float distance)
    {
        distance = 0f;
        var cam = Camera.MainOf(Runtime);
        if (cam == null) return false;
        var screen = cam.WorldToScreenPoint(Transform.Position);
        if (screen.Z <= 0f) return false;
        var reach = radius * UiLayout.Scale(Input.ScreenWidth, Input.ScreenHeight);
        distance = Vector2.Distance(new Vector2(screen.X, screen.Y), Input.PointerPosition);
        return distance <= reach;
    }
}

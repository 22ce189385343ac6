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

    protected override void OnUpdate()
    {
        if (!Input.PointerPressed || Input.PressTakenByUi) return;
        if (!TryDistanceToPointer(out var distance)) return;
        var election = Election();
        var frame = Time.FrameCount;
        if (election.Frame == frame && election.Distance <= distance) return;
        election.Nearest = this;
        election.Distance = distance;
        election.Frame = frame;
    }

    protected override void OnLateUpdate()
    {
        var election = Election();
        if (election.Nearest != this || election.Frame != Time.FrameCount) return;
        election.Nearest = null;
        Runtime.Audio.PlayAt("marker", Transform.Position);
        onTap.Invoke();
    }

    // A target gone before its late phase must not hold the election for later frames.
    protected override void OnDestroyed()
    {
        var election = Election();
        if (election.Nearest != this) return;
        election.Nearest = null;
        election.Frame = -1;
    }

    // The runtime's own: targets of another runtime in the process never take part.
    private TapElection Election() => Runtime.Services.GetOrAdd(static () => new TapElection());

    private bool TryDistanceToPointer(out float distance)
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

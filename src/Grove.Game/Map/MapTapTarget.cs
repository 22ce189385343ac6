using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Makes a map object tappable: a press of the pointer near the object's place on screen calls the
/// scene's bound operations (a path point's marker reveal, for instance).
/// </summary>
public sealed class MapTapTarget : Component
{
    /// <summary>How close to the object a press must land, in reference pixels of the interface.</summary>
    public float radius = 60f;
    public EventBinding onTap = new();

    protected override void OnUpdate()
    {
        if (!Input.PointerPressed || Input.PressTakenByUi) return;
        if (IsUnderPointer()) onTap.Invoke();
    }

    bool IsUnderPointer()
    {
        var cam = Camera.MainOf(Runtime);
        if (cam == null) return false;
        var screen = cam.WorldToScreenPoint(Transform.Position);
        if (screen.Z <= 0f) return false;
        var reach = radius * UiLayout.Scale(Input.ScreenWidth, Input.ScreenHeight);
        return Vector2.DistanceSquared(new Vector2(screen.X, screen.Y), Input.PointerPosition) <= reach * reach;
    }
}

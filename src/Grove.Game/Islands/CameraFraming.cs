using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Keeps the island and its grown tree in view whatever the window's shape: the camera keeps its
/// designed vertical angle on wide windows and opens up on narrow ones, so the view never gets
/// narrower than a set horizontal angle.
/// </summary>
public sealed class CameraFraming : Component
{
    [ValueRange(0, 180, AboveMin = true)] public float verticalFieldOfView = 52f;
    [ValueRange(0, 180, AboveMin = true)] public float minHorizontalFieldOfView = 34f;

    Camera? cam;

    protected override void OnCreate()
    {
        cam = GetComponent<Camera>();
        Frame();
    }

    protected override void OnUpdate() => Frame();

    void Frame()
    {
        if (cam == null) return;
        var size = Input.ScreenSize;
        cam.fieldOfView = FieldOfViewFor(size.X / MathF.Max(1f, size.Y));
    }

    /// <summary>The vertical angle in degrees for a window of this width ÷ height.</summary>
    public float FieldOfViewFor(float aspect)
    {
        var halfH = MathF.Tan(minHorizontalFieldOfView * 0.5f * MathX.Deg2Rad);
        var needed = 2f * MathF.Atan(halfH / MathF.Max(aspect, 0.05f)) * MathX.Rad2Deg;
        return MathF.Min(MathF.Max(verticalFieldOfView, needed), 120f);
    }
}

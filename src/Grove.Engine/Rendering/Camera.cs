using System.Numerics;

namespace Grove.Engine;

/// <summary>
/// A perspective camera looking along its object's +z. The matrices are left-handed; points on
/// screen are pixels with the origin at the bottom-left, as the input reports them.
/// </summary>
public sealed class Camera : Component
{
    [ValueRange(0, 180, AboveMin = true)] public float fieldOfView = 60f;
    [ValueRange(0, 10_000, AboveMin = true)] public float nearClip = 0.1f;
    [ValueRange(0, 10_000_000, AboveMin = true)] public float farClip = 500f;
    public Color clearColor = new(0.55f, 0.78f, 0.95f);

    /// <summary>The sky at the top of the view, fading to <see cref="clearColor"/> (the horizon, also the fog); transparent for a flat sky.</summary>
    public Color skyTopColor = new(0f, 0f, 0f, 0f);
    public float fogStart = 40f;
    public float fogEnd = 160f;

    /// <summary>Lower draws first; the highest-depth camera without a target is the main one.</summary>
    public float depth;

    /// <summary>When set, this camera renders into an off-screen picture instead of the window.</summary>
    [RuntimeState] public RenderTarget? targetTexture;

    /// <summary>The lens fields as one value: a capture camera copies them all at once, the renderer compares them at once.</summary>
    public CameraLens Lens
    {
        get => new(fieldOfView, nearClip, farClip, clearColor, skyTopColor, fogStart, fogEnd);
        set => (fieldOfView, nearClip, farClip, clearColor, skyTopColor, fogStart, fogEnd) =
            (value.FieldOfView, value.NearClip, value.FarClip, value.ClearColor, value.SkyTopColor, value.FogStart, value.FogEnd);
    }

    internal override void OnRegistered(Runtime runtime) => runtime.Rendering.Cameras.Add(this);
    internal override void OnUnregistered(Runtime runtime) => runtime.Rendering.Cameras.Remove(this);

    /// <summary>The active camera that draws to the screen; with several, the one with the greatest depth.</summary>
    public static Camera? MainOf(Runtime runtime)
    {
        Camera? best = null;
        foreach (var c in runtime.Rendering.Cameras)
            if (c.IsActiveAndEnabled && c.targetTexture == null && (best == null || c.depth > best.depth)) best = c;
        return best;
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + t.Forward, t.Up);
        }
    }

    /// <summary>Left-handed projection with depth in [0, 1] (System.Numerics); the renderer converts for GL.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * MathX.Deg2Rad, aspect, nearClip, farClip);

    private Vector2 ViewSize => targetTexture != null ? new Vector2(targetTexture.Width, targetTexture.Height) : Runtime.Input.ScreenSize;

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var size = ViewSize;
        var ndcX = screen.X / size.X * 2f - 1f;
        var ndcY = screen.Y / size.Y * 2f - 1f;
        var viewProj = ViewMatrix * ProjectionMatrix(size.X / size.Y);
        Matrix4x4.Invert(viewProj, out var inv);
        var near = Unproject(new Vector3(ndcX, ndcY, 0f), inv);
        var far = Unproject(new Vector3(ndcX, ndcY, 1f), inv);
        return new Ray(near, far - near);
    }

    private static Vector3 Unproject(Vector3 ndc, Matrix4x4 inv)
    {
        var v = Vector4.Transform(new Vector4(ndc, 1f), inv);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    /// <summary>Screen pixels (origin bottom-left) of a world point; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = ViewSize;
        var viewProj = ViewMatrix * ProjectionMatrix(size.X / size.Y);
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProj);
        var w = clip.W;
        if (MathF.Abs(w) < 1e-8f) w = 1e-8f;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * size.X, (clip.Y / w * 0.5f + 0.5f) * size.Y, clip.W);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var size = ViewSize;
        return new Vector3(screen.X / size.X, screen.Y / size.Y, screen.Z);
    }
}

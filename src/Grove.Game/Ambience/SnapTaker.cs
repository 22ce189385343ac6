using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// On key T, captures the main camera's view into a 900 × 1600 picture, whatever the window size, and
/// shows it in an interface image. It writes no file.
/// </summary>
/// <remarks>
/// The renderer draws off-screen targets after the frame and fills their picture then, so a capture
/// arrives a frame later. It is taken by a capture camera that sits on the main camera and copies its
/// lens: the main camera itself keeps drawing the window, which would otherwise miss a frame.
/// </remarks>
public sealed class SnapTaker : Component
{
    public const int SnapWidth = 900;
    public const int SnapHeight = 1600;

    public static SnapTaker? instance;
    public Camera? cam;
    public UiImage? snapImage;

    Camera? captureCamera;
    RenderTarget? pending;

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => cam = Camera.MainOf(Runtime);

    protected override void OnUpdate()
    {
        if (pending != null) ShowCaptureWhenReady();
        if (Input.IsKeyPressed(Key.T)) TakeSnap();
    }

    /// <summary>Starts one capture; a capture still waiting for its picture is dropped for the new one.</summary>
    public void TakeSnap()
    {
        var source = cam ?? throw new InvalidOperationException("SnapTaker has no camera to capture.");
        var target = new RenderTarget(SnapWidth, SnapHeight) { ReadBackRequested = true };
        var capture = CaptureCameraOn(source);
        CopyLens(source, capture);
        capture.targetTexture = target;
        capture.SceneObject.SetActive(true);
        pending = target;
    }

    void ShowCaptureWhenReady()
    {
        var picture = pending!.Picture;
        if (picture == null || pending.Version == 0) return;
        var image = snapImage ?? throw new InvalidOperationException("SnapTaker has no snapImage.");
        image.sprite = Sprite.FromPicture(picture, "snapshot");
        // The card waits faintly until the first photo; the photo itself is shown untinted.
        image.color = Color.White;
        EndCapture();
    }

    /// <summary>Releases the target; the shown sprite keeps the only reference to the picture.</summary>
    void EndCapture()
    {
        pending = null;
        if (captureCamera == null) return;
        captureCamera.targetTexture = null;
        captureCamera.SceneObject.SetActive(false);
    }

    Camera CaptureCameraOn(Camera source)
    {
        if (Alive(captureCamera) && captureCamera!.SceneObject.Parent == source.SceneObject) return captureCamera;
        var obj = Runtime.CreateObject("SnapCamera", source.Transform);
        obj.SetActive(false);
        captureCamera = obj.AddComponent<Camera>();
        return captureCamera;
    }

    static void CopyLens(Camera from, Camera to)
    {
        to.fieldOfView = from.fieldOfView;
        to.nearClip = from.nearClip;
        to.farClip = from.farClip;
        to.clearColor = from.clearColor;
        to.fogStart = from.fogStart;
        to.fogEnd = from.fogEnd;
        to.depth = from.depth;
    }

    // A reload or another run must not find this one once it is gone.
    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}

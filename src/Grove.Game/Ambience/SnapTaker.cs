using com.quorvane.SDK;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// On the camera button or key T, captures the main camera's view into a 900 × 1600 picture, whatever the window size, and
/// shows it in an interface image. It also keeps it: the picture as a PNG and the grown tree of the
/// level as a binary glTF, both in the data folder's trees/ named by level and time. The files are
/// encoded and written off the frame loop, so a snapshot never stalls a frame.
/// </summary>
/// <remarks>
/// The renderer draws off-screen targets after the frame and fills their picture then, so a capture
/// arrives a frame later. It is taken by a capture camera that sits on the main camera and copies its
/// lens: the main camera itself keeps drawing the window, which would otherwise miss a frame.
/// </remarks>
[Unique]
public sealed class SnapTaker : Component
{
    public const int SnapWidth = 900;
    public const int SnapHeight = 1600;

    public Camera? cam;
    [Required] public UiImage snapImage = null!;

    /// <summary>Optional: the card around the picture, shown for a moment after each capture.</summary>
    public SceneObject? preview;
    public float previewSeconds = 3f;

    private double previewUntil = double.NegativeInfinity;

    private Camera? captureCamera;
    private RenderTarget? pending;
    private string? pendingName;
    private readonly List<Task<string>> writing = new();


    protected override void OnStart() => cam = Camera.MainOf(Runtime);

    protected override void OnUpdate()
    {
        if (writing.Count > 0) ReportWrites();
        if (pending != null) ShowCaptureWhenReady();
        if (SceneObject.Alive(preview) && preview!.ActiveSelf && Runtime.Time.RealNow >= previewUntil) preview.SetActive(false);
        if (Input.IsKeyPressed(Key.T) && !Input.TextEntry) TakeSnap();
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
        pendingName = FileName();
        SaveTree(pendingName);
    }

    /// <summary>The folder snapshots are kept in: trees/ under the data folder.</summary>
    public string Folder => Path.Combine(Runtime.DataDirectory, "trees");

    /// <summary>"level7-20261224-041502": the level played and the local time of the press.</summary>
    private string FileName()
    {
        var game = Runtime.Unique<GameManagement>();
        var level = Alive(game) ? game!.LevelNumber : 0;
        var name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level{level}-{DateTime.Now:yyyyMMdd-HHmmss}");
        // Two presses within a second keep both files.
        var unique = name;
        for (var i = 2; File.Exists(Path.Combine(Folder, unique + ".png")) || File.Exists(Path.Combine(Folder, unique + ".glb")); i++) unique = $"{name}-{i}";
        return unique;
    }

    // The tree is copied now, as it stands at the press; the file is built and written elsewhere.
    private void SaveTree(string name)
    {
        var game = Runtime.Unique<GameManagement>();
        if (!Alive(game) || !SceneObject.Alive(game!.currentTreeAlive)) return;
        var parts = GlbExport.Collect(game.currentTreeAlive!);
        var path = Path.Combine(Folder, name + ".glb");
        writing.Add(Task.Run(() => Write(path, GlbExport.Write(parts))));
    }

    private void SavePicture(Picture picture, string name)
    {
        var path = Path.Combine(Folder, name + ".png");
        writing.Add(Task.Run(() => Write(path, picture.EncodePng())));
    }

    private static string Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".part";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
        return path;
    }

    private void ReportWrites()
    {
        for (var i = writing.Count - 1; i >= 0; i--)
        {
            var task = writing[i];
            if (!task.IsCompleted) continue;
            writing.RemoveAt(i);
            if (task.IsCompletedSuccessfully)
            {
                Log.Write("Snapshot saved: " + task.Result);
                if (task.Result.EndsWith(".png", StringComparison.Ordinal)) CountKeptTree();
                Runtime.Notices.Show(Runtime.Strings.Format("Saved in {0}", Folder));
            }
            else
            {
                var reason = task.Exception?.InnerException?.Message ?? "unknown error";
                Log.Error("Snapshot not saved: " + reason);
                Runtime.Notices.Show("The snapshot could not be saved");
            }
        }
    }

    // A save from before the count starts it from the pictures there, this one among them.
    private void CountKeptTree() => Store.SetInt(PlayerRecord.TreesKeptKey,
        Store.HasKey(PlayerRecord.TreesKeptKey)
            ? PlayerRecord.Plus(PlayerRecord.TreesKept(Store, Folder), 1)
            : PlayerRecord.TreesKept(Store, Folder));

    /// <summary>Waits for the files of the snapshots taken so far (tests and a quitting game).</summary>
    public void FinishWriting()
    {
        foreach (var task in writing) ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        ReportWrites();
    }

    private void ShowCaptureWhenReady()
    {
        var picture = pending!.Picture;
        if (picture == null || pending.Version == 0) return;
        var image = snapImage;
        image.sprite = Sprite.FromPicture(picture, "snapshot");
        // The card waits faintly until the first photo; the photo itself is shown untinted.
        image.color = Color.White;
        previewUntil = Runtime.Time.RealNow + previewSeconds;
        if (SceneObject.Alive(preview)) preview!.SetActive(true);
        if (pendingName != null) SavePicture(picture, pendingName);
        EndCapture();
    }

    /// <summary>Releases the target; the shown sprite keeps the only reference to the picture.</summary>
    private void EndCapture()
    {
        pending = null;
        pendingName = null;
        if (captureCamera == null) return;
        captureCamera.targetTexture = null;
        captureCamera.SceneObject.SetActive(false);
    }

    private Camera CaptureCameraOn(Camera source)
    {
        if (Alive(captureCamera) && captureCamera!.SceneObject.Parent == source.SceneObject) return captureCamera;
        var obj = Runtime.CreateObject("SnapCamera", source.Transform);
        obj.SetActive(false);
        captureCamera = obj.AddComponent<Camera>();
        return captureCamera;
    }

    private static void CopyLens(Camera from, Camera to)
    {
        to.Lens = from.Lens;
        to.depth = from.depth;
    }

    // A quitting game keeps the snapshots already taken, and a runtime that removes its folder on
    // disposal must not race the writes.
    protected override void OnDestroyed() => FinishWriting();
}

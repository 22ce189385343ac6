/*
 * Grows a tree in a headless game, takes a snapshot of it and checks the files that come out.
 * GrownTree brings a level to its finished tree, and TakeSnap or a tap on the camera button asks
 * for the picture. As nothing is drawn, FillCaptureTargets must supply that picture between the
 * asking step and the next one. FinishWriting, or disposing the runtime, must come before the
 * files are judged. The exported model is compared with the parts collected from the live tree,
 * then tested for winding and for mirroring.
 */
using System.Numerics;
using Grove.Engine;
using ModelRoot = SharpGLTF.Schema2.ModelRoot;

namespace Grove.Game.Tests.Orchard;

/// <summary>Key T keeps the grown tree: a PNG of the picture and a glTF of the tree, read back with the same library.</summary>
public sealed class TreeSnapshotTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has a folder of its own and
    /// finds only its own files there.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "grove-snap-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is not created in this class, and a test that never writes to it leaves
        // nothing to delete.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// The types must be registered before the content is loaded; the result is shared by the cases
    /// of this class.
    /// </summary>
    private static readonly Lazy<ContentSet> Content = new(() =>
    {
        GameTypes.Register();
        return ContentLoader.Load(ShippedContent.Folder);
    });

    private HeadlessHost GrownTree(int level) => GrownTree(level, dataDir, Log.Null);

    /// <summary>
    /// A null dataDirectory leaves the runtime to choose where snapshots go, which one test relies
    /// on. The host is returned at normal frame time with the tree finished.
    /// </summary>
    private static HeadlessHost GrownTree(int level, string? dataDirectory, Log log)
    {
        var store = new MemoryStore();
        store.SetInt("levelIndex", (level - 1) % 5);
        store.SetInt("levelIndexDisplayed", level - 1);
        var runtime = new Runtime(new RuntimeOptions
        {
            CatchComponentErrors = false, Store = store, Log = log, Seed = 3, DataDirectory = dataDirectory,
            Flags = [GameShell.SkipTitleFlag, GameShell.AutoplayFlag],
        });
        ContentInstaller.Install(runtime, Content.Value);
        runtime.LoadSceneNow(0);
        var host = new HeadlessHost(runtime, 540, 960);
        host.Step();
        host.Tap(new Vector2(270, 400));
        host.Dt = 0.25f;
        var game = runtime.Unique<GameManagement>()!;
        // Quarter-second frames, at most 600 of them, pass 150 seconds of growth quickly. The
        // assertion below tells a finished tree from a loop that ran out.
        for (var i = 0; i < 600 && !game.TreeState; i++) host.Step();
        host.Dt = 1f / 60f;
        // Two more seconds at a fine frame time pass before the tree is handed over.
        host.Run(2f);
        Assert.True(game.TreeState);
        return host;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(10)]
    public void The_snapshot_writes_a_png_and_a_gltf_of_the_tree_as_seen_not_mirrored_nor_inside_out(int level)
    {
        var host = GrownTree(level);
        var runtime = host.Runtime;
        var tree = runtime.Unique<GameManagement>()!.currentTreeAlive!;
        // Collected from the scene before the snapshot, as the reference that the file's meshes
        // are compared with.
        var live = GlbExport.Collect(tree);
        var snap = runtime.Unique<SnapTaker>()!;
        TakeSnap(host);
        // Files are written apart from the game's steps, so the test waits for them before listing
        // the folder.
        snap.FinishWriting();

        var files = Directory.GetFiles(Path.Combine(dataDir, "trees"));
        var glb = Assert.Single(files, f => f.EndsWith(".glb", StringComparison.Ordinal));
        var png = Assert.Single(files, f => f.EndsWith(".png", StringComparison.Ordinal));
        Assert.StartsWith($"level{level}-", Path.GetFileName(glb));
        var picture = Picture.DecodePng(File.ReadAllBytes(png));
        Assert.Equal((SnapTaker.SnapWidth, SnapTaker.SnapHeight), (picture.Width, picture.Height));

        var model = ModelRoot.Load(glb);
        // Keyed by name to match meshes with live parts. Two meshes of one name would throw here,
        // so the names must be unique.
        var meshes = model.LogicalMeshes.ToDictionary(m => m.Name);
        Assert.Equal(live.Count, meshes.Count);
        int bark = 0, leaves = 0;
        foreach (var part in live)
        {
            var primitive = Assert.Single(meshes[part.Name].Primitives);
            var positions = primitive.GetVertexAccessor("POSITION").AsVector3Array();
            var normals = primitive.GetVertexAccessor("NORMAL").AsVector3Array();
            var triangles = primitive.GetTriangleIndices().ToList();
            Assert.Equal(part.Positions.Length, positions.Count);
            // The live part holds three indices to a triangle, while the library returns whole
            // triangles, hence the division.
            Assert.Equal(part.Triangles.Length / 3, triangles.Count);
            Assert.Equal(part.Uv.Length, primitive.GetVertexAccessor("TEXCOORD_0").AsVector2Array().Count);
            // Bark is counted as any part with a texture and leaves as any double-sided part. The
            // totals after the loop make sure that neither kind is missing altogether.
            if (part.Texture != null) bark++;
            // A leaf is one layer: a viewer culling its back would lose it from below.
            Assert.Equal(part.DoubleSided, primitive.Material.DoubleSided);
            if (part.DoubleSided) leaves++;
            AssertFacesAgreeWithNormals(part.Name, positions, normals, triangles);
        }
        Assert.True(bark > 0, "no textured bark in the file");
        Assert.True(leaves > 0, "no double-sided leaves in the file");

        AssertRightStaysRight(runtime, tree, model, live);
    }

    [Fact]
    public void The_camera_button_takes_the_snapshot_and_its_card_shows_only_for_a_moment()
    {
        var host = GrownTree(2);
        var runtime = host.Runtime;
        var card = runtime.Find("Snapshot/Frame")!;
        Assert.False(card.ActiveInHierarchy, "the card sits in the corner before any snapshot");
        host.Tap(runtime.Find("Snapshot/Camera")!.GetComponent<UiButton>()!.ScreenRect.Center);
        // The tap has made the request, so the picture must be in place before the next step can
        // use it.
        FillCaptureTargets(runtime);
        host.Step();
        runtime.Unique<SnapTaker>()!.FinishWriting();
        Assert.Single(Directory.GetFiles(Path.Combine(dataDir, "trees"), "level2-*.png"));
        Assert.True(card.ActiveInHierarchy);
        // Half a second beyond the card's own display time, so the test does not hang on the exact
        // frame in which it disappears.
        host.Run(runtime.Unique<SnapTaker>()!.previewSeconds + 0.5f);
        Assert.False(card.ActiveInHierarchy);
    }

    [Fact]
    public void A_runtime_with_no_data_folder_keeps_snapshots_in_a_folder_of_its_own_and_leaves_nothing_in_the_temp_folder()
    {
        var log = new Log { EchoToConsole = false };
        log.StartCapture();
        // The log is captured because it is the only record of the file paths once disposal has
        // removed the folder.
        var host = GrownTree(3, dataDirectory: null, log);
        var folder = host.Runtime.Unique<SnapTaker>()!.Folder;
        TakeSnap(host);
        // The files may still be on their way: disposal lets them land, then removes the folder.
        host.Runtime.Dispose();

        const string saved = "Snapshot saved: ";
        var files = log.Captured.Where(l => l.StartsWith(saved, StringComparison.Ordinal)).Select(l => l[saved.Length..]).ToList();
        // One path for the picture and one for the model.
        Assert.Equal(2, files.Count);
        Assert.All(files, f => Assert.Equal(folder, Path.GetDirectoryName(f)));
        var temp = Path.GetTempPath();
        Assert.All(files, f => Assert.False(File.Exists(Path.Combine(temp, "trees", Path.GetFileName(f)))));
        var own = Path.GetDirectoryName(folder)!;
        // The runtime's folder must not be the temp folder itself, or the check that it is gone
        // would be asking about the wrong folder.
        Assert.NotEqual(Path.TrimEndingDirectorySeparator(temp), own);
        Assert.False(Directory.Exists(own));
    }

    /// <summary>
    /// The key is down for a single step, which makes the request. The picture is filled in next,
    /// and the second step lets the game take it up.
    /// </summary>
    private static void TakeSnap(HeadlessHost host)
    {
        host.Runtime.Input.SetKey(Key.T, true);
        host.Step();
        host.Runtime.Input.SetKey(Key.T, false);
        FillCaptureTargets(host.Runtime);
        host.Step();
    }

    // glTF's front faces wind counter-clockwise: the face normal by the right-hand rule points the
    // way its vertex normals point (outward for the closed bark and fruit).
    private static void AssertFacesAgreeWithNormals(string name, IList<Vector3> p, IList<Vector3> n, List<(int A, int B, int C)> triangles)
    {
        int agree = 0, disagree = 0;
        foreach (var (a, b, c) in triangles)
        {
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            // A triangle with almost no area has no usable direction, so it counts for neither
            // side.
            if (face.LengthSquared() < 1e-12f) continue;
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) > 0) agree++;
            else disagree++;
        }
        // Integer division allows one face in fifty to disagree: 1000 agreeing faces allow 20, and
        // fewer than 50 allow none.
        Assert.True(disagree <= agree / 50, $"{name}: {disagree} faces wind against their normals, {agree} with them");
    }

    // The fruit furthest right on the game's screen must be furthest right seen by the same camera
    // taken into the file's frame (a right-handed camera's right is forward × up).
    private static void AssertRightStaysRight(Runtime runtime, SceneObject tree, ModelRoot model, List<GlbExport.Part> live)
    {
        var camera = Camera.MainOf(runtime)!;
        var fruits = new List<LeafAttributes>();
        tree.GetComponentsInChildren(fruits);
        Assert.NotEmpty(fruits);
        var rightmost = fruits.MaxBy(f => camera.WorldToScreenPoint(f.orange!.Transform.Position).X)!;
        var leftmost = fruits.MinBy(f => camera.WorldToScreenPoint(f.orange!.Transform.Position).X)!;

        // The file stores the tree in its own local frame, so the camera is taken there too.
        // Positions use the full transform, while directions use TransformNormal, which leaves out
        // the translation.
        var toTree = tree.Transform.WorldToLocal;
        Vector3 InFile(Vector3 world) => GlbExport.ToGltf(Vector3.Transform(world, toTree));
        Vector3 DirectionInFile(Vector3 world) => GlbExport.ToGltf(Vector3.TransformNormal(world, toTree));
        var eye = InFile(camera.Transform.Position);
        var right = Vector3.Cross(DirectionInFile(camera.Transform.Forward), DirectionInFile(camera.Transform.Up));

        // Gives a signed measure of how far a fruit lies to the camera's right, negative on the
        // left. The centre is the mean of the vertices read from the file, so the scene's own
        // position cannot hide a mirrored export.
        float SideInFile(LeafAttributes fruit)
        {
            var skins = new List<MeshRenderer>();
            fruit.orange!.GetComponentsInChildren(skins);
            // A fruit can carry several skins; the active one is the one shown, and its object
            // leads to the part name in the file.
            var skin = skins.First(r => r.IsActiveAndEnabled);
            var name = live.Single(p => p.Source == skin.SceneObject).Name;
            var positions = model.LogicalMeshes.Single(m => m.Name == name).Primitives[0].GetVertexAccessor("POSITION").AsVector3Array();
            var centre = positions.Aggregate(Vector3.Zero, (s, v) => s + v) / positions.Count;
            return Vector3.Dot(centre - eye, right);
        }

        Assert.True(SideInFile(rightmost) > SideInFile(leftmost), "the file shows the tree mirrored");
        // The order of two fruits says nothing about the middle of the view, so the rightmost
        // fruit must also be on the same side of it in both.
        var rightOnScreen = camera.WorldToScreenPoint(rightmost.orange!.Transform.Position).X > runtime.Input.ScreenWidth / 2f;
        Assert.Equal(rightOnScreen, SideInFile(rightmost) > 0);
    }

    // Headless runs have no renderer: fill what the snapshot asked for, as the window would.
    private static void FillCaptureTargets(Runtime runtime)
    {
        foreach (var c in runtime.Rendering.Cameras)
        {
            // Only active cameras with an open request are served. Clearing the flag afterwards
            // marks the request as answered, so it is not filled twice.
            var target = c.targetTexture;
            if (target == null || !c.IsActiveAndEnabled || !target.ReadBackRequested) continue;
            target.Picture = Picture.Solid(target.Width, target.Height, new Color(0.3f, 0.6f, 0.9f));
            target.Version++;
            target.ReadBackRequested = false;
        }
    }
}

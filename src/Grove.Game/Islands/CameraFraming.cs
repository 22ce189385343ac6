using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Keeps the island and its grown tree in view whatever the window's shape: the camera keeps its
/// designed vertical angle on wide windows and opens up on narrow ones, so the view never gets
/// narrower than a set horizontal angle. Once the tree has grown whole and the stage stands still,
/// the camera turns to the tree's middle and closes in until the tree fills a set share of the
/// view's height (never past its edges), and goes back to its designed view when the level ends.
/// </summary>
public sealed class CameraFraming : Component
{
    [ValueRange(0, 180, AboveMin = true)] public float verticalFieldOfView = 52f;
    [ValueRange(0, 180, AboveMin = true)] public float minHorizontalFieldOfView = 34f;

    /// <summary>The share of the view's height a grown tree is brought to fill; 0 leaves the view as designed.</summary>
    [ValueRange(0, 1)] public float grownTreeShare = 0.64f;

    /// <summary>How far from the middle, as a share of the half view across and up, the tree may reach once framed.</summary>
    public Vector2 grownTreeReach = new(0.94f, 0.94f);

    /// <summary>How far a grown leaf cluster and a fruit reach from their middle (world units).</summary>
    [ValueRange(0, 10)] public float leafReach = 0.7f;
    [ValueRange(0, 10)] public float fruitReach = 0.3f;

    /// <summary>How quickly the view closes in and goes back (per second).</summary>
    [ValueRange(0, 100, AboveMin = true)] public float zoomRate = 2.5f;

    private Camera? cam;
    private Quaternion designedRotation = Quaternion.Identity;
    private TreeView shown = TreeView.Designed;
    private SceneObject? framedTree;
    private Vector2 framedSize;
    private TreeView framed = TreeView.Designed;
    private readonly List<HexUnitAttributes> rings = new();
    private readonly List<BranchCreationSystem> branches = new();
    private readonly List<LeafBranchAttribute> clusters = new();
    private readonly List<LeafAttributes> fruits = new();
    private readonly List<(Vector3 Point, float Reach)> reaches = new();

    /// <summary>A turn of the camera (radians, right and up) and its narrowing (tangent of the half angle, 1 = as designed).</summary>
    private readonly record struct TreeView(float Yaw, float Pitch, float Zoom)
    {
        public static readonly TreeView Designed = new(0f, 0f, 1f);

        public TreeView Towards(TreeView to, float k) =>
            new(Yaw + (to.Yaw - Yaw) * k, Pitch + (to.Pitch - Pitch) * k, Zoom + (to.Zoom - Zoom) * k);

        public bool Near(TreeView other) =>
            MathF.Abs(Yaw - other.Yaw) < 1e-5f && MathF.Abs(Pitch - other.Pitch) < 1e-5f && MathF.Abs(Zoom - other.Zoom) < 1e-4f;
    }

    /// <summary>
    /// How much larger the view shows things than as designed (1 until it closes in on a grown tree): a
    /// drag measured in the world is this much shorter for the same pixels on screen.
    /// </summary>
    public float Magnification => shown.Zoom > 0f ? 1f / shown.Zoom : 1f;

    /// <summary>The camera's rotation under its stage as designed, before it turns to a tree.</summary>
    public Quaternion DesignedRotation => designedRotation;

    protected override void OnCreate()
    {
        cam = GetComponent<Camera>();
        designedRotation = Transform.LocalRotation;
        Frame();
    }

    protected override void OnUpdate() => Frame();

    private void Frame()
    {
        if (cam == null) return;
        var size = Input.ScreenSize;
        var designed = FieldOfViewFor(size.X / MathF.Max(1f, size.Y));
        var target = GrownTree() is { } tree ? Fit(tree, designed, size) : TreeView.Designed;
        shown = GameSettings.Reduced(Runtime) || shown.Near(target) ? target : shown.Towards(target, MathF.Min(1f, zoomRate * DeltaTime));
        Apply(shown, designed);
    }

    private void Apply(TreeView view, float designedFieldOfView)
    {
        cam!.fieldOfView = 2f * MathF.Atan(MathF.Tan(designedFieldOfView * 0.5f * MathX.Deg2Rad) * view.Zoom) * MathX.Rad2Deg;
        var turn = view.Yaw == 0f && view.Pitch == 0f ? Quaternion.Identity : Quaternion.CreateFromYawPitchRoll(view.Yaw, -view.Pitch, 0f);
        var rotation = designedRotation * turn;
        if (Transform.LocalRotation != rotation) Transform.LocalRotation = rotation;
    }

    /// <summary>The vertical angle in degrees for a window of this width ÷ height.</summary>
    public float FieldOfViewFor(float aspect)
    {
        var halfH = MathF.Tan(minHorizontalFieldOfView * 0.5f * MathX.Deg2Rad);
        var needed = 2f * MathF.Atan(halfH / MathF.Max(aspect, 0.05f)) * MathX.Rad2Deg;
        return MathF.Min(MathF.Max(verticalFieldOfView, needed), 120f);
    }

    private SceneObject? GrownTree()
    {
        var game = Runtime.Unique<GameManagement>();
        var stage = Runtime.Unique<RootPositionChanging>();
        if (grownTreeShare <= 0f || !Alive(game) || !game!.TreeState || !Alive(stage) || !stage!.GotDestination) return null;
        return SceneObject.Alive(game.currentTreeAlive) ? game.currentTreeAlive : null;
    }

    /// <summary>
    /// The view of a grown tree: turned to the middle of what it reaches, then narrowed until it
    /// fills the share asked for; everything on screen scales by the inverse of the narrowing, so
    /// one measurement after the turn gives it. Measured once a tree and window shape.
    /// </summary>
    private TreeView Fit(SceneObject tree, float designed, Vector2 size)
    {
        if (tree == framedTree && size == framedSize) return framed;
        // Side branches and fruits may still be growing when the trunk is done.
        if (!Complete(tree)) return TreeView.Designed;
        framedTree = tree;
        framedSize = size;
        var before = shown;
        var tanV = MathF.Tan(designed * 0.5f * MathX.Deg2Rad);
        var tanH = tanV * size.X / MathF.Max(1f, size.Y);
        Apply(TreeView.Designed, designed);
        GatherReaches(tree);
        var (min, max) = ProjectedBox(size);
        framed = TreeView.Designed;
        if (min.X <= max.X)
        {
            var middle = (min + max) * 0.5f;
            var turned = new TreeView(MathF.Atan(middle.X * tanH), MathF.Atan(middle.Y * tanV), 1f);
            Apply(turned, designed);
            (min, max) = ProjectedBox(size);
            var fill = (max.Y - min.Y) * 0.5f / grownTreeShare;
            var across = MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)) / MathF.Max(grownTreeReach.X, 0.05f);
            var up = MathF.Max(MathF.Abs(min.Y), MathF.Abs(max.Y)) / MathF.Max(grownTreeReach.Y, 0.05f);
            framed = turned with { Zoom = Math.Clamp(MathF.Max(fill, MathF.Max(across, up)), 0.05f, 1f) };
        }
        Apply(before, designed);
        reaches.Clear();
        return framed;
    }

    private bool Complete(SceneObject tree)
    {
        branches.Clear();
        tree.GetComponentsInChildren(branches, includeInactive: true);
        var done = branches.TrueForAll(b => b.BoneMode);
        branches.Clear();
        fruits.Clear();
        if (done) tree.GetComponentsInChildren(fruits, includeInactive: true);
        done &= fruits.TrueForAll(f => f.Fulfilled);
        fruits.Clear();
        return done;
    }

    /// <summary>
    /// What the tree reaches on screen, from -1 to 1 across the view: its bark rings' corners, and
    /// its leaf clusters and fruits as balls of their full size.
    /// </summary>
    private (Vector2 Min, Vector2 Max) ProjectedBox(Vector2 size)
    {
        var box = new ScreenBox(cam!.ViewMatrix * cam.ProjectionMatrix(size.X / MathF.Max(1f, size.Y)));
        foreach (var (point, reach) in reaches) box.Add(point, reach);
        return (box.Min, box.Max);
    }

    // The tree's reach in the world, gathered once a fit: turning the camera moves none of it.
    private void GatherReaches(SceneObject tree)
    {
        reaches.Clear();
        rings.Clear();
        tree.GetComponentsInChildren(rings, includeInactive: true);
        foreach (var ring in rings)
            foreach (var corner in ring.cornerSpheres)
                if (SceneObject.Alive(corner)) reaches.Add((corner.Transform.Position, 0f));
        clusters.Clear();
        tree.GetComponentsInChildren(clusters, includeInactive: true);
        foreach (var c in clusters) reaches.Add((c.Transform.Position, leafReach));
        fruits.Clear();
        tree.GetComponentsInChildren(fruits, includeInactive: true);
        foreach (var f in fruits)
            if (SceneObject.Alive(f.orange)) reaches.Add((f.orange.Transform.Position, fruitReach));
        rings.Clear();
        clusters.Clear();
        fruits.Clear();
    }
}

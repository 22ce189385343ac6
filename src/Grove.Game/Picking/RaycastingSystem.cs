using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Finds the fruit under the finger: casts the camera ray through the effective (raised) pointer
/// each frame and, while the tree is ready, holds a fruit: the one whose body is seen under the
/// pointer itself, else the one whose hit box the raised ray meets, else the one whose disc on screen
/// the pointer just misses. Tells its branch it is pulled,
/// and keeps a marker on the raised ray's hit point for the fruit to face. Fallen fruits rest under this
/// object; the ones that have paid out are released when the scene is reset for the next seed.
/// </summary>
[UpdateOrder(FrameOrder.Picking)]
[Unique]
public sealed class RaycastingSystem : Component
{
    public const int PickableLayer = 9;
    private const float MaxRayDistance = 200f;
    private const float SelectionPause = 0.5f;

    /// <summary>How far outside a fruit's disc on screen a press still takes it, in pixels of a 540-pixel-wide portrait screen.</summary>
    public const float NearPressPixels = 24f;
    private const float NearPressReference = 540f;

    [Required] public Camera cam = null!;
    private Vector3 mousePos;

    // Designer value; nothing reads it.
    public float mouseOffset;

    private RaycastHit hit;
    public bool RayCasted;

    // Part of the record; nothing uses it.
    public int triadIndex;

    public bool GotFruit;
    public LeafAttributes? currentLeafAttr;
    private SceneObject? go;
    public Vector3 hitPoint;

    // Part of the record; nothing uses it.
    public SceneObject? clickedLeafPos;

    public bool wait;

    private GameManagement? resetSource;

    /// <summary>How close the held fruit is to tearing (0 to 1, see BranchWaveAnimCreation.Tension); 0 when none is held.</summary>
    public float Tension =>
        GotFruit && Component.Alive(currentLeafAttr) && currentLeafAttr!.leafParent?.GetComponent<BranchWaveAnimCreation>() is { } branch ? branch.Tension : 0f;

    /// <summary>The marker the held fruit faces; it sits on the latest hit point.</summary>
    public SceneObject? Marker => go;

    protected override void OnCreate()
    {
        go = Runtime.CreateObject("SelectionMarker");
    }

    protected override void OnStart() => ListenForSceneReset();

    protected override void OnUpdate() => Raycasting();

    protected override void OnDestroyed()
    {
        if (resetSource != null) resetSource.SceneReset -= ReleasePaidOutFruits;
        resetSource = null;
    }

    public void Raycasting()
    {
        mousePos = Runtime.Unique<MouseInputSystem>()!.mouseTouchPosition;
        var ray = cam.ScreenPointToRay(mousePos);
        if (!Runtime.Physics.Raycast(ray.Origin, ray.Direction, out hit, MaxRayDistance))
        {
            GotFruit = false;
            RayCasted = false;
            currentLeafAttr = null;
            return;
        }

        Debug.DrawLine(hit.Point, ray.Origin, Color.Red);
        RayCasted = true;
        hitPoint = hit.Point;

        var input = Input;
        if (input.PointerReleased) GotFruit = false;
        if (!input.PointerHeld || !Runtime.Unique<GameManagement>()!.TreeState || wait)
        {
            currentLeafAttr = null;
            GotFruit = false;
        }
        // A hold that began on an interface button is the button's, not a pick.
        else if (!GotFruit && !input.PointerOverUi)
        {
            // The fruit seen under the finger wins; the raised pointer's hit box is for presses beside a fruit.
            var touched = FruitBodyUnderPointer(input.PointerPosition);
            if (touched != null) Select(touched.orange);
            else if (hit.SceneObject.Layer == PickableLayer) Select(hit.SceneObject);
            else if (FruitNearPointer(input) is { } near) Select(near.orange);
        }

        go!.Transform.Position = hitPoint;
    }

    /// <summary>The standing fruit whose body is the first thing the ray through the pointer itself meets, past the hit boxes.</summary>
    private LeafAttributes? FruitBodyUnderPointer(Vector2 pointer)
    {
        var ray = cam.ScreenPointToRay(new Vector3(pointer.X, pointer.Y, 0));
        if (!Runtime.Physics.Raycast(ray.Origin, ray.Direction, out var direct, MaxRayDistance, ~(1 << PickableLayer))) return null;
        var fruit = direct.SceneObject.GetComponentInParent<LeafAttributes>();
        return fruit != null && !fruit.FallenState && direct.SceneObject == fruit.orange ? fruit : null;
    }

    /// <summary>
    /// The standing fruit whose disc on screen comes nearest the pointer itself, if its edge is
    /// within the press allowance: a press just beside a small or swaying fruit still takes it.
    /// </summary>
    private LeafAttributes? FruitNearPointer(InputState input)
    {
        GatherTreeFruits();
        var pointer = input.PointerPosition;
        var allowance = NearPressPixels * Math.Min(input.ScreenWidth, input.ScreenHeight) / NearPressReference;
        LeafAttributes? best = null;
        var bestGap = allowance;
        for (var i = 0; i < nearby.Count; i++)
        {
            var fruit = nearby[i];
            if (fruit.FallenState || !SceneObject.Alive(fruit.HitBox) || !fruit.HitBox.ActiveInHierarchy) continue;
            if (ScreenDisc(fruit) is not { } disc) continue;
            var gap = Vector2.Distance(pointer, disc.Centre) - disc.Radius;
            if (gap > bestGap) continue;
            best = fruit;
            bestGap = gap;
        }
        nearby.Clear();
        return best;
    }

    private readonly List<LeafAttributes> nearby = new();

    private void GatherTreeFruits()
    {
        nearby.Clear();
        var tree = Runtime.Unique<GameManagement>()!.currentTreeAlive;
        if (SceneObject.Alive(tree)) tree!.GetComponentsInChildren(nearby);
    }

    /// <summary>The fruit's ball as the camera shows it: centre and radius in screen pixels; none when behind the camera.</summary>
    public (Vector2 Centre, float Radius)? ScreenDisc(LeafAttributes fruit)
    {
        var body = fruit.orange.Transform;
        var sphere = fruit.orange.GetComponent<SphereCollider>();
        var scale = body.LossyScale;
        var radius = (sphere?.radius ?? 0f) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var world = sphere != null ? body.TransformPoint(sphere.center) : body.Position;
        var centre = cam.WorldToScreenPoint(world);
        if (centre.Z <= 0f) return null;
        var edge = cam.WorldToScreenPoint(world + cam.Transform.Right * radius);
        return (new Vector2(centre.X, centre.Y), Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(edge.X, edge.Y)));
    }

    private void Select(SceneObject hitObject)
    {
        if (!Component.Alive(currentLeafAttr))
        {
            var fruit = hitObject.GetComponentInParent<LeafAttributes>();
            if (fruit == null) return;
            currentLeafAttr = fruit;
            fruit.leafParent!.GetComponent<BranchWaveAnimCreation>()!.MyLeafClicked = true;
            GotFruit = true;
            Runtime.Audio.PlayAt("pluck", fruit.Transform.Position);
        }
        currentLeafAttr!.GetFacingTarget(go!);
    }

    public void LostLeafRef() => currentLeafAttr = null;

    public void MakeDelayForRaycastSelecct()
    {
        wait = true;
        StartRoutine(EndSelectionPause());
    }

    private IEnumerator<float> EndSelectionPause()
    {
        yield return SelectionPause;
        wait = false;
    }

    private void ListenForSceneReset()
    {
        resetSource = Runtime.Unique<GameManagement>();
        if (resetSource != null) resetSource.SceneReset += ReleasePaidOutFruits;
    }

    // Paid-out fruits stay deactivated under this object; nothing reads them again, so a long
    // session would otherwise gather them without end.
    private void ReleasePaidOutFruits()
    {
        var t = Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf) continue;
            var fruit = child.GetComponent<LeafAttributes>();
            if (fruit != null && fruit.Used) Destroy(child);
        }
    }
}

using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// A path point of the level map. Before its first frame it lays a curve towards the next point of its
/// road, fills it with sub points, links them into a chain and gives each a hidden map marker.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Content files name this type.")]
public sealed class pathPointFuntion : Component
{
    public SceneObject? frontHandle;
    public SceneObject? backHandle;
    public pathPointFuntion? nextPathPoint;
    public pathPointFuntion? PreviousPathPoint;
    public Vector3 frontDrawPoint;
    public Vector3 backDrawPoint;
    public Vector3 connectDrawPoint;
    public float progression;
    [Required] public SceneObject indiFr = null!;
    [Required] public SceneObject indiBack = null!;
    [Required] public SceneObject indiFinal = null!;
    [Required] public Template subPoint = null!;
    public float delayThreshold;
    [ValueRange(0, 10000)] public int Steps;
    public SceneObject?[] subPointsGO = [];
    public SubPathPoints?[] subPointsGOScripts = [];
    [Required] public SceneObject subPointsHolder = null!;
    public SceneObject? targetPointFront;
    public SceneObject? targetPointBack;
    private int subPointIndex;
    public bool decisionPoint;
    public pathPointFuntion? OutPoint;
    private bool outPointUpdated;
    [Required] public Template mapPoint = null!;
    public SceneObject? myMapPoint;
    private bool mapPointUpdated;

    protected override void OnCreate() => CreatMapPoint();

    protected override void OnStart() => Reveal();

    protected override void OnUpdate()
    {
        if (!outPointUpdated)
        {
            RegisterWithOutPoint();
            outPointUpdated = true;
        }
        if (Input.IsKeyHeld(Key.D)) DrawPoints();
    }

    public void CreatMapPoint() => myMapPoint = MapMarkers.Create(this, mapPoint);

    /// <summary>Reveals the marker through the map's appearance counter, once; for scene bindings.</summary>
    public void VisibleMapPoint()
    {
        if (mapPointUpdated) return;
        MapMarkers.Reveal(this, myMapPoint);
        mapPointUpdated = true;
    }

    /// <summary>
    /// Steps the curve parameter by 1 / (Steps + 1) until it reaches 1, drawing at every value from the
    /// first step on, so the sub points split the curve evenly and neither end gets one.
    /// </summary>
    private void Reveal()
    {
        subPointsGO = new SceneObject?[Steps];
        subPointsGOScripts = new SubPathPoints?[Steps];
        delayThreshold = 1f / (float)(Steps + 1);
        while (progression < 1f)
        {
            if (progression >= delayThreshold) DrawPoints();
            progression += delayThreshold;
        }
        RegisterWithOutPoint();
    }

    /// <summary>
    /// One step of de Casteljau's construction at t = progression. The last first-level point is read
    /// from the next point's back indicator, wherever that point's own drawing left it.
    /// </summary>
    public void DrawPoints()
    {
        var t = progression;
        var p = Transform.Position;
        var hasNext = Component.Alive(nextPathPoint);
        backDrawPoint = Component.Alive(PreviousPathPoint) ? MathX.Lerp(Required(backHandle).Position, p, t) : p;
        if (hasNext)
        {
            var front = Required(frontHandle).Position;
            frontDrawPoint = MathX.Lerp(p, front, t);
            connectDrawPoint = MathX.Lerp(front, Required(nextPathPoint!.backHandle).Position, t);
        }
        else frontDrawPoint = p;

        indiFr.Position = frontDrawPoint;
        indiBack.Position = backDrawPoint;
        if (!hasNext) return;

        var e = MathX.Lerp(frontDrawPoint, connectDrawPoint, t);
        var g = MathX.Lerp(connectDrawPoint, nextPathPoint!.indiBack.Position, t);
        var final = indiFinal;
        final.Position = MathX.Lerp(e, g, t);
        if (subPointIndex < Steps) CreateSubPoint(final.Position);
    }

    private void CreateSubPoint(Vector3 at)
    {
        var template = subPoint;
        var copy = Instantiate(template, at, Quaternion.Identity);
        subPointsGO[subPointIndex] = copy;
        var script = copy.GetComponent<SubPathPoints>() ?? throw new InvalidOperationException($"Template '{template.Name}' has no SubPathPoints.");
        script.CreatMapPoint();
        subPointsGOScripts[subPointIndex] = script;
        copy.SetParent(subPointsHolder, keepWorldPose: true);
        ManageSubPathPoints(subPointIndex);
        subPointIndex++;
    }

    /// <summary>Links sub point <paramref name="index"/> into the chain point → sub points → next point, both ways.</summary>
    public void ManageSubPathPoints(int index)
    {
        var s = subPointsGOScripts;
        if (index == 0)
        {
            s[index]!.targetPointBack = SceneObject;
            targetPointFront = s[index]!.SceneObject;
        }
        else if (index >= 1 && index < Steps - 1)
        {
            s[index]!.targetPointBack = s[index - 1]!.SceneObject;
            s[index - 1]!.targetPointFront = s[index]!.SceneObject;
        }
        else if (index == Steps - 1)
        {
            var next = nextPathPoint!;
            s[index]!.targetPointFront = next.SceneObject;
            s[index]!.targetPointBack = s[index - 1]!.SceneObject;
            s[index - 1]!.targetPointFront = s[index]!.SceneObject;
            next.targetPointBack = s[index]!.SceneObject;
        }
    }

    /// <summary>A decision point joins its out point as the front neighbour if that is free, else as the back one.</summary>
    private void RegisterWithOutPoint()
    {
        if (!decisionPoint) return;
        var outPoint = OutPoint ?? throw new InvalidOperationException($"{this} is a decision point without an OutPoint.");
        if (!SceneObject.Alive(outPoint.targetPointFront)) outPoint.targetPointFront = SceneObject;
        else if (!SceneObject.Alive(outPoint.targetPointBack)) outPoint.targetPointBack = SceneObject;
    }

    private SceneObject Required(SceneObject? obj) =>
        obj ?? throw new InvalidOperationException($"{this} is missing a handle, indicator or holder.");
}

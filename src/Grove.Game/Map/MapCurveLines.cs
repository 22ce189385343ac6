using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Draws the map's curves for the development view: each path point through its sub points to the next
/// point, its handles, and the link of a decision point to its out point.
/// </summary>
public sealed class MapCurveLines : Component
{
    public Color curveColor = new(1f, 0.55f, 0.1f);
    public Color handleColor = new(0.6f, 0.6f, 0.6f);
    public Color decisionColor = new(0.9f, 0.2f, 0.9f);

    // Gathered once: the map's points are all laid out in the scene, none appear later.
    private List<pathPointFuntion> points = new();

    protected override void OnStart() => points = Runtime.FindAll<pathPointFuntion>();

    protected override void OnUpdate()
    {
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (!Alive(p)) continue;
            DrawCurve(p);
            DrawHandles(p);
            if (p.decisionPoint && Alive(p.OutPoint)) Debug.DrawLine(p.Transform.Position, p.OutPoint!.Transform.Position, decisionColor);
        }
    }

    private void DrawCurve(pathPointFuntion p)
    {
        if (!Alive(p.nextPathPoint)) return;
        var from = p.Transform.Position;
        var subs = p.subPointsGO;
        for (var k = 0; k < subs.Length; k++)
        {
            var s = subs[k];
            if (!SceneObject.Alive(s)) continue;
            var to = s!.Transform.Position;
            Debug.DrawLine(from, to, curveColor);
            from = to;
        }
        Debug.DrawLine(from, p.nextPathPoint!.Transform.Position, curveColor);
    }

    private void DrawHandles(pathPointFuntion p)
    {
        var at = p.Transform.Position;
        if (SceneObject.Alive(p.frontHandle)) Debug.DrawLine(at, p.frontHandle!.Transform.Position, handleColor);
        if (SceneObject.Alive(p.backHandle)) Debug.DrawLine(at, p.backHandle!.Transform.Position, handleColor);
    }
}

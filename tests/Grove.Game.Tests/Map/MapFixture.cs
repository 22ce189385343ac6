/*
 * Sets up a small runtime with one map so that tests can add path points, roads and sub points
 * without a scene file. The constructor makes the map and the two templates, Point and
 * StraightRoad add to them, and Frame steps the runtime. Markers are made and roads linked as soon
 * as their components are added, while curves are drawn in the first frame. Points and their road
 * must therefore be in place before Frame is first called.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Map;

/// <summary>A level map built in code: the map with its marker holder, templates for sub points and markers, and path points.</summary>
internal sealed class MapFixture
{
    public readonly Runtime Runtime;
    public readonly Log Log;
    public readonly MapItself Map;
    public readonly SceneObject Holder;
    /// <summary>
    /// Stands apart from the map, so its child count is the number of sub points drawn, with no
    /// markers mixed in.
    /// </summary>
    public readonly SceneObject SubHolder;
    public readonly Template SubPoint;
    public readonly Template Marker;

    /// <summary>
    /// With the default maximum of 0 the appearance counter stays at 0, so a first reveal shows its
    /// marker at once.
    /// </summary>
    public MapFixture(int appearanceMax = 0)
    {
        Log = new Log { EchoToConsole = false };
        // Capture starts before the map exists because the map logs a line as it is created.
        Log.StartCapture();
        Runtime = new Runtime(new RuntimeOptions { CatchComponentErrors = false, Log = Log });
        var mapObject = Runtime.CreateObject("Map");
        Holder = Runtime.CreateObject("Markers", mapObject.Transform);
        Map = (MapItself)mapObject.AddComponent(new MapItself { mapHolder = Holder, mapPointAppIndexMax = appearanceMax });
        SubHolder = Runtime.CreateObject("SubPoints");
        Marker = new Template("map/marker", new SceneObject("Marker"));
        var sub = new SceneObject("SubPoint");
        // The sub point template carries the marker template, so each drawn sub point can make a
        // marker of its own.
        sub.AddComponent(new SubPathPoints { mapPoint = Marker });
        SubPoint = new Template("map/sub_point", sub);
    }

    /// <summary>A path point whose handles sit at the given offsets and whose indicators start on the point.</summary>
    public pathPointFuntion Point(string name, Vector3 at, Vector3 front, Vector3 back, int steps, float progression = 0f, Quaternion? rotation = null)
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = at;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        // The fields are filled before AddComponent, since the point makes its marker while being
        // added and needs mapPoint by then. Handles and indicators are placed in world space, so
        // the point's rotation does not turn the offsets.
        var point = new pathPointFuntion
        {
            frontHandle = Child(obj, "FrontHandle", at + front),
            backHandle = Child(obj, "BackHandle", at + back),
            indiFr = Child(obj, "IndiFr", at),
            indiBack = Child(obj, "IndiBack", at),
            indiFinal = Child(obj, "IndiFinal", at),
            subPoint = SubPoint,
            Steps = steps,
            subPointsHolder = SubHolder,
            mapPoint = Marker,
            progression = progression,
        };
        obj.AddComponent(point);
        return point;
    }

    /// <summary>A straight road along +z: points every four units, handles one unit either side.</summary>
    public pathPointFuntion[] StraightRoad(params int[] steps)
    {
        var points = new pathPointFuntion[steps.Length];
        for (var i = 0; i < steps.Length; i++)
            points[i] = Point($"P{i}", new Vector3(0, 0, 4 * i), new Vector3(0, 0, 1), new Vector3(0, 0, -1), steps[i]);
        // Linked last, once all points exist: with steps (3, 0), P0 at z 0 gets P1 at z 4 as its
        // next point.
        Road(points);
        return points;
    }

    public RoadUnitNew Road(params pathPointFuntion[] points) =>
        (RoadUnitNew)Runtime.CreateObject("Road").AddComponent(new RoadUnitNew { pathPointsRoad = points });

    public void Frame() => Runtime.Step(1f / 60f);

    private SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var c = Runtime.CreateObject(name, parent.Transform);
        c.Transform.Position = at;
        return c;
    }
}

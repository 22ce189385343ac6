using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.EndToEnd;

/// <summary>The shipped game at 540×960 on a level's grown tree, and where its fruits show on screen.</summary>
internal static class PortraitPlay
{
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>The game scene on level <paramref name="level"/> (counted from 1; 6 and on are generated), its tree grown and settled.</summary>
    public static HeadlessHost GrownTree(int level, IEnumerable<(string Key, int Value)>? stored = null)
    {
        var content = ShippedGame.Content.Value;
        var store = new MemoryStore();
        store.SetInt("levelIndex", (level - 1) % 5);
        store.SetInt("levelIndexDisplayed", level - 1);
        foreach (var (key, value) in stored ?? []) store.SetInt(key, value);
        var runtime = new Runtime(new RuntimeOptions { CatchComponentErrors = false, Store = store, Log = Log.Null, Seed = 11, Flags = [GameShell.SkipTitleFlag] });
        ContentInstaller.Install(runtime, content);
        runtime.LoadSceneNow(0);
        var host = new HeadlessHost(runtime, Width, Height);
        host.Step();
        host.Tap(new Vector2(Width * 0.5f, Height * 0.35f));
        var game = runtime.Unique<GameManagement>()!;
        for (var i = 0; i < 60 * 120 && !(game.TreeState && AllGrown(runtime)); i++) host.Step();
        Assert.True(game.TreeState, "the tree did not finish growing");
        host.Run(2f);
        return host;
    }

    private static bool AllGrown(Runtime runtime)
    {
        var fruits = runtime.FindAll<LeafAttributes>();
        return fruits.Count > 0 && fruits.All(f => f.Fulfilled);
    }

    public static List<LeafAttributes> StandingFruits(Runtime runtime) =>
        runtime.FindAll<LeafAttributes>().Where(f => !f.FallenState && f.HitBox.ActiveInHierarchy).ToList();

    public static Vector3 BallCentre(LeafAttributes fruit)
    {
        var sphere = fruit.orange.GetComponent<SphereCollider>()!;
        return fruit.orange.Transform.TransformPoint(sphere.center);
    }

    public static Vector2 ScreenOf(Runtime runtime, Vector3 world)
    {
        var s = runtime.Unique<RaycastingSystem>()!.cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public static Vector2 ScreenOf(LeafAttributes fruit) => ScreenOf(fruit.Runtime, BallCentre(fruit));

    /// <summary>The fruit's ball on screen: its centre and its radius in pixels.</summary>
    public static (Vector2 Centre, float Radius) Disc(LeafAttributes fruit)
    {
        var body = fruit.orange.Transform;
        var sphere = fruit.orange.GetComponent<SphereCollider>()!;
        var scale = body.LossyScale;
        var radius = sphere.radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var centre = BallCentre(fruit);
        var cam = fruit.Runtime.Unique<RaycastingSystem>()!.cam;
        var edge = ScreenOf(fruit.Runtime, centre + cam.Transform.Right * radius);
        var middle = ScreenOf(fruit.Runtime, centre);
        return (middle, Vector2.Distance(middle, edge));
    }

    /// <summary>The screen direction from the trunk's foot out through the fruit.</summary>
    public static Vector2 AwayFromTrunk(LeafAttributes fruit)
    {
        var away = ScreenOf(fruit) - ScreenOf(fruit.Runtime, fruit.Runtime.Unique<GameManagement>()!.currentTreeAlive!.Transform.Position);
        return away.LengthSquared() < 1f ? Vector2.UnitY : Vector2.Normalize(away);
    }

    /// <summary>Presses at <paramref name="from"/> and drags along <paramref name="direction"/> in 4 px steps until the fruit tears or the drag reaches <paramref name="maxPixels"/>; the pointer stays held.</summary>
    public static bool DragUntilTorn(HeadlessHost host, LeafAttributes fruit, Vector2 from, Vector2 direction, float maxPixels = 400f)
    {
        host.PointerDown(from);
        host.Step();
        for (var drag = 4f; drag <= maxPixels; drag += 4f)
        {
            host.PointerMove(from + direction * drag);
            host.Step();
            if (fruit.FallenState) return true;
        }
        return false;
    }
}

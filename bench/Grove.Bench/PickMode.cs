using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Bench;

/// <summary>
/// How a new player fares at picking: on every fruit of levels 1 to 5 and of the generated levels 6
/// to 30, at 540×960, a scripted player presses the fruit where the camera shows it and drags straight
/// away from the trunk in small steps, through the same pointer a player uses. Prints the share of
/// fruits that tore during that first press and the longest drag a tear needed.
/// </summary>
internal static class PickMode
{
    private const int Width = 540;
    private const int Height = 960;
    private const int LastLevel = 30;
    private const float MaxDragPixels = 400f;
    private const float StepPixels = 4f;
    private const float Dt = 1f / 60f;

    // Long enough for the selection pause after a tear and for the tree to settle a little.
    private const float WaitBetweenFruits = 0.6f;

    public static void Run(ContentSet content)
    {
        var tries = 0;
        var tears = 0;
        var longest = 0f;
        for (var level = 1; level <= LastLevel; level++)
        {
            var (levelTries, levelTears, levelLongest) = PlayLevel(content, level);
            tries += levelTries;
            tears += levelTears;
            longest = MathF.Max(longest, levelLongest);
        }
        Figures.Line("pick_fruits", tries);
        Figures.Line("first_try_pick_rate", tries == 0 ? 0 : (double)tears / tries);
        Figures.Line("max_tear_drag_px", longest);
    }

    private static (int Tries, int Tears, float Longest) PlayLevel(ContentSet content, int level)
    {
        var store = new MemoryStore();
        store.SetInt("levelIndex", (level - 1) % 5);
        store.SetInt("levelIndexDisplayed", level - 1);
        using var runtime = new Runtime(new RuntimeOptions { Store = store, Log = Log.Null, Seed = 11, Flags = [GameShell.SkipTitleFlag] });
        ContentInstaller.Install(runtime, content);
        runtime.LoadSceneNow(0);
        var host = new HeadlessHost(runtime, Width, Height, Dt);
        host.Step();
        GrowTree(host);

        var tries = 0;
        var tears = 0;
        var longest = 0f;
        foreach (var fruit in StandingFruits(runtime))
        {
            if (fruit.FallenState) continue;
            tries++;
            var drag = PullOnce(host, fruit);
            if (drag is { } pixels)
            {
                tears++;
                longest = MathF.Max(longest, pixels);
            }
            else Console.Error.WriteLine($"pick: level {level}: {fruit.SceneObject.Path} did not tear at the first press");
            host.Run(WaitBetweenFruits);
        }
        return (tries, tears, longest);
    }

    private static void GrowTree(HeadlessHost host)
    {
        host.Tap(new Vector2(Width * 0.5f, Height * 0.35f));
        var game = host.Runtime.Unique<GameManagement>()!;
        for (var i = 0; i < 60 * 120 && !(game.TreeState && AllGrown(host.Runtime)); i++) host.Step();
        host.Run(1f);
    }

    private static bool AllGrown(Runtime runtime)
    {
        var fruits = runtime.FindAll<LeafAttributes>();
        return fruits.Count > 0 && fruits.All(f => f.Fulfilled);
    }

    private static List<LeafAttributes> StandingFruits(Runtime runtime) =>
        runtime.FindAll<LeafAttributes>().Where(f => !f.FallenState && f.HitBox.ActiveInHierarchy).ToList();

    /// <summary>One press on the fruit and a straight drag; the drag in pixels when the fruit tore during it.</summary>
    private static float? PullOnce(HeadlessHost host, LeafAttributes fruit)
    {
        var cam = host.Runtime.Unique<RaycastingSystem>()!.cam;
        var start = Screen(cam, BallCentre(fruit));
        var trunk = Screen(cam, host.Runtime.Unique<GameManagement>()!.currentTreeAlive!.Transform.Position);
        var away = start - trunk;
        away = away.LengthSquared() < 1f ? Vector2.UnitY : Vector2.Normalize(away);

        host.PointerDown(start);
        host.Step();
        float? tornAt = null;
        for (var drag = StepPixels; drag <= MaxDragPixels && tornAt == null; drag += StepPixels)
        {
            host.PointerMove(start + away * drag);
            host.Step();
            if (fruit.FallenState) tornAt = drag;
        }
        host.PointerUp();
        host.Step();
        return tornAt;
    }

    private static Vector3 BallCentre(LeafAttributes fruit)
    {
        var sphere = fruit.orange.GetComponent<SphereCollider>();
        return sphere != null ? fruit.orange.Transform.TransformPoint(sphere.center) : fruit.orange.Transform.Position;
    }

    private static Vector2 Screen(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}

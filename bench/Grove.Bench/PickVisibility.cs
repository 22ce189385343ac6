using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Bench;

/// <summary>
/// How well the fruits show: every level from 1 to 60 grown headless, each fruit's screen disc
/// tested against the tree's leaves and bark at both window shapes. Prints the smallest visible
/// part of any fruit, and the level and fruit it belongs to.
/// </summary>
internal static class PickVisibility
{
    public const int LastLevel = 60;
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1280, 720)];

    public static void Run(ContentSet content)
    {
        var worst = 1f;
        var where = "";
        for (var level = 1; level <= LastLevel; level++)
            foreach (var (w, h, seen) in Measure(content, level))
                foreach (var s in seen)
                    if (s.Visible < worst)
                    {
                        worst = s.Visible;
                        where = $"level {level} at {w}x{h}, fruit at {s.Screen.X:0},{s.Screen.Y:0}";
                    }
        Figures.Line("min_fruit_visible_fraction", worst);
        Console.WriteLine("min_fruit_visible_where=" + where);
    }

    /// <summary>Grows a level's tree in the game scene and measures its fruits at each window size.</summary>
    public static List<(int Width, int Height, List<FruitVisibility.Seen> Seen)> Measure(ContentSet content, int level)
    {
        var store = new MemoryStore();
        store.SetInt("levelIndex", (level - 1) % 5);
        store.SetInt("levelIndexDisplayed", level - 1);
        using var runtime = new Runtime(new RuntimeOptions { Store = store, Log = Log.Null, Seed = 5, Flags = [GameShell.SkipTitleFlag, GameShell.AutoplayFlag] });
        ContentInstaller.Install(runtime, content);
        runtime.LoadSceneNow(0);
        var host = new HeadlessHost(runtime, Sizes[0].Width, Sizes[0].Height);
        host.Step();
        var tree = Grow(host);
        var result = new List<(int, int, List<FruitVisibility.Seen>)>();
        foreach (var (w, h) in Sizes)
        {
            runtime.Input.SetScreenSize(w, h);
            host.Step();
            result.Add((w, h, FruitVisibility.Measure(tree, Camera.MainOf(runtime)!)));
        }
        return result;
    }

    private static SceneObject Grow(HeadlessHost host)
    {
        var game = host.Runtime.Unique<GameManagement>()!;
        host.Tap(new Vector2(270, 400));
        host.Dt = 0.25f;
        for (var i = 0; i < 40 && game.currentTreeAlive == null; i++) host.Step();
        var tree = game.currentTreeAlive!;
        for (var i = 0; i < 600 && !Grown(tree); i++) host.Step();
        host.Dt = 1f / 60f;
        host.Step(3);
        return tree;
    }

    private static bool Grown(SceneObject tree)
    {
        if (!tree.Runtime!.Unique<GameManagement>()!.TreeState) return false;
        var fruits = new List<LeafAttributes>();
        tree.GetComponentsInChildren(fruits, includeInactive: true);
        return fruits.TrueForAll(f => f.Fulfilled);
    }
}

using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Bench;

/// <summary>
/// How well the fruits show: every level from 1 to 60 grown headless on a few runs (leaf clusters
/// take a random turn each run), each fruit's screen disc tested against the tree's leaves and bark
/// at both window shapes. Prints the smallest visible part of any fruit, and where it was.
/// </summary>
internal static class PickVisibility
{
    public const int LastLevel = 60;
    private static readonly (int Width, int Height)[] Sizes = [(540, 960), (1280, 720)];
    private static readonly int[] Seeds = [5, 1, 2];

    public static void Run(ContentSet content)
    {
        var worst = 1f;
        var where = "";
        foreach (var seed in Seeds)
            for (var level = 1; level <= LastLevel; level++)
                foreach (var (w, h, seen) in Measure(content, level, seed))
                    foreach (var s in seen)
                        if (s.Visible < worst)
                        {
                            worst = s.Visible;
                            where = $"level {level} at {w}x{h} on run seed {seed}, fruit at {s.Screen.X:0},{s.Screen.Y:0}";
                        }
        Figures.Line("min_fruit_visible_fraction", worst);
        Console.WriteLine("min_fruit_visible_where=" + where);
    }

    /// <summary>Grows a level's tree in the game scene and measures its fruits at each window size.</summary>
    public static List<(int Width, int Height, List<FruitVisibility.Seen> Seen)> Measure(ContentSet content, int level, int seed)
    {
        var store = new MemoryStore();
        store.SetInt("levelIndex", (level - 1) % 5);
        store.SetInt("levelIndexDisplayed", level - 1);
        using var runtime = new Runtime(new RuntimeOptions { Store = store, Log = Log.Null, Seed = seed, Flags = [GameShell.SkipTitleFlag, GameShell.AutoplayFlag] });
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
        // Half a second more: the leaves in front of fruits turn away once the tree is whole.
        host.Dt = 1f / 60f;
        host.Step(30);
        return tree;
    }

    // Whole: twigs without fruit may still be growing when the tree phase begins.
    private static bool Grown(SceneObject tree)
    {
        if (!tree.Runtime!.Unique<GameManagement>()!.TreeState) return false;
        var branches = new List<BranchCreationSystem>();
        tree.GetComponentsInChildren(branches, includeInactive: true);
        var fruits = new List<LeafAttributes>();
        tree.GetComponentsInChildren(fruits, includeInactive: true);
        return branches.TrueForAll(b => b.BoneMode) && fruits.TrueForAll(f => f.Fulfilled);
    }
}

using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.Branches;

/// <summary>
/// The scene a tree grows in, built in code: the game manager, the branch manager with its
/// sub-branch templates, the leaf sway sampler, and the fruit picker's object (inactive, so it
/// casts no rays, but torn fruits go under it as in the game).
/// </summary>
internal sealed class BranchScene
{
    public const float Dt = 1f / 60f;

    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly GameManagement Game;
    public readonly BranchesManage Manager;
    public readonly RaycastingSystem Picker;

    public BranchScene(Template[]? subBranches = null, int levelIndex = 0)
    {
        Runtime = new Runtime(new RuntimeOptions { CatchComponentErrors = false, Seed = 3, Log = Log.Null });
        var managers = Runtime.CreateObject("Managers");
        var levels = Math.Max(1, subBranches?.Length ?? 1);
        var trees = new Template[levels];
        for (var i = 0; i < levels; i++) trees[i] = BranchTemplates.Point($"tree{i}");
        Game = (GameManagement)managers.AddComponent(new GameManagement { maxLevelIndex = levels - 1, levelTreePrefabs = trees });
        Game.levelIndex = levelIndex;
        Manager = (BranchesManage)managers.AddComponent(new BranchesManage { BranchPrefabSources = subBranches ?? [] });
        managers.AddComponent(new LeafBranchWaver { ValueSampleCount = 4, incriment = 90, swingSpeed = 30 });
        var picking = Runtime.CreateObject("Picking");
        picking.SetActive(false);
        Picker = (RaycastingSystem)picking.AddComponent(new RaycastingSystem());
        Host = new HeadlessHost(Runtime, 1080, 1920, Dt);
    }

    public SceneObject Create(Template template, Vector3 position = default, Quaternion? rotation = null) =>
        Runtime.Instantiate(template, position, rotation ?? Quaternion.Identity);

    public void Frames(int n) => Host.Step(n);

    public void Seconds(float s) => Host.Run(s);

    /// <summary>Steps until the condition holds; fails after the given seconds of game time.</summary>
    public void Until(Func<bool> condition, float maxSeconds = 30f)
    {
        var frames = (int)(maxSeconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            Host.Step();
        }
        Assert.Fail($"not reached within {maxSeconds} s");
    }

    public static BranchCreationSystem Growth(SceneObject branch) => branch.GetComponent<BranchCreationSystem>()!;

    public static BranchStationsManager Stations(SceneObject branch) => branch.GetComponent<BranchStationsManager>()!;

    /// <summary>Every branch object under the given one, itself included, in hierarchy order.</summary>
    public static List<BranchCreationSystem> BranchesUnder(SceneObject root)
    {
        var list = new List<BranchCreationSystem>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}

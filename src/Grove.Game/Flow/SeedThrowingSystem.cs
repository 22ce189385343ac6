using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>Shows the waiting seed, throws it on a tap and, 1.2 s later, plants the level's tree and raises its bush.</summary>
[Unique]
public sealed class SeedThrowingSystem : Component
{
    public SceneObject? BaseBush;
    [Required] public Template BaseBushPrefab = null!;
    [Required] public SceneObject seedObj = null!;
    [Required] public ParticleBurst soilSplashParticle = null!;
    [Required] public ParticleBurst seedBackParticle = null!;
    [Required] public SceneObject TapToThrowText = null!;
    public bool RaiseTree;
    public bool SeedThrown;
    public float Scale;
    [Required] public Transform seedPosRef = null!;
    [Required] public Transform baseBushRefPosition = null!;
    public SceneObject[] seedMeshes = [];

    protected override void OnStart()
    {
        GetRightSeed(Runtime.Unique<GameManagement>()!.SeedLookIndex);
        PrepareTree();
    }

    // The templates this level's tree was prepared from, so the next level lets go of the ones it does not grow.
    private readonly List<Template> preparedTemplates = new();

    /// <summary>
    /// Builds, while the seed waits, every copy the level's tree will make as it grows (the tree and
    /// its bush, rings, markers, sub-branches, fruits, clusters), so a growing tree builds no object
    /// in the middle of play. What a previous attempt at the level used is made again.
    /// </summary>
    public void PrepareTree()
    {
        var game = Runtime.Unique<GameManagement>()!;
        var sources = Runtime.Unique<BranchesManage>()?.BranchPrefabSources ?? [];
        var levelSub = game.levelIndex >= 0 && game.levelIndex < sources.Length ? sources[game.levelIndex] : null;
        var tree = game.LevelTreeTemplate();
        var needs = TreeCopies.Of(tree, levelSub);
        // The bush stands under the tree.
        var planted = needs[tree];
        needs[tree] = planted with { Children = Math.Max(planted.Children, tree.Prototype.Transform.ChildCount + 1) };
        var bush = needs.GetValueOrDefault(BaseBushPrefab);
        needs[BaseBushPrefab] = bush with { Copies = bush.Copies + 1 };
        foreach (var template in preparedTemplates)
            if (!needs.ContainsKey(template)) Runtime.ReleasePreparedCopies(template);
        preparedTemplates.Clear();
        var branches = 0;
        foreach (var (template, need) in needs)
        {
            Runtime.PrepareCopies(template, need.Copies, need.Children);
            preparedTemplates.Add(template);
            if (template.Prototype.GetComponent<BranchCreationSystem>() != null) branches += need.Copies;
        }
        // Every branch registers with the tree and asks once for its switch to bone mode.
        Runtime.Unique<BranchesManage>()?.BranchesOfTree.EnsureCapacity(branches);
        Runtime.Scheduler.Reserve(typeof(BranchCreationSystem), nameof(BranchCreationSystem.EnableBoneMode), branches);
    }

    protected override void OnUpdate()
    {
        RaiseTheBush();
        // A press taken by an interface button is the button's, not a throw.
        if (Input.PointerPressed && !Input.PressTakenByUi && !SeedThrown) ThrowSeed();
    }

    public void GetRightSeed(int a)
    {
        for (var i = 0; i < seedMeshes.Length; i++)
        {
            seedMeshes[i].SetActive(false);
            if (i == a) seedMeshes[i].SetActive(true);
        }
    }

    public void ThrowSeed()
    {
        var body = seedObj.GetComponent<Rigidbody>()!;
        var t = seedObj.Transform;
        body.UseGravity = true;
        Runtime.Audio.PlayAt("throw", t.Position);
        body.AddForce(650f * t.Forward + 400f * t.Up, ForceMode.Force);
        body.AddTorque(950f * t.Right + 400f * t.Up, ForceMode.Force);
        Schedule(nameof(EnableTree), 1.2f);
        SeedThrown = true;
        TapToThrowText.SetActive(false);
        seedBackParticle.SceneObject.SetActive(false);
        Runtime.Unique<GameManagement>()!.LevelStarted();
    }

    public void EnableTree()
    {
        var gm = Runtime.Unique<GameManagement>()!;
        var tree = Instantiate(gm.LevelTreeTemplate(), Transform.Position, Transform.Rotation);
        gm.currentTreeAlive = tree;
        soilSplashParticle.Play();
        Runtime.Audio.PlayAt("land", soilSplashParticle.Transform.Position);
        seedObj.SetActive(false);
        BaseBush = Instantiate(BaseBushPrefab, baseBushRefPosition.Position, baseBushRefPosition.Rotation);
        BaseBush.Transform.SetParent(tree.Transform, true);
        Runtime.Unique<IslandTheming>()?.CurrentTheme.DressBush(BaseBush);
        RaiseTree = true;
    }

    public void RaiseTheBush()
    {
        if (!RaiseTree) return;
        var dt = DeltaTime;
        if (Scale < 1f) Scale += dt;
        else Scale = 1f;
        if (!SceneObject.Alive(BaseBush)) return;
        var t = BaseBush!.Transform;
        var old = t.LocalScale;
        t.LocalScale = old + (new Vector3(Scale) - old) * MathF.Min(1f, 5f * dt);
    }

    public void ResetSeed()
    {
        GetRightSeed(Runtime.Unique<GameManagement>()!.SeedLookIndex);
        seedObj.SetActive(true);
        var body = seedObj.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        seedObj.Transform.SetPositionAndRotation(seedPosRef.Position, seedPosRef.Rotation);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        SeedThrown = false;
        TapToThrowText.SetActive(true);
        seedBackParticle.SceneObject.SetActive(true);
        RaiseTree = false;
        Scale = 0f;
        PrepareTree();
    }
}

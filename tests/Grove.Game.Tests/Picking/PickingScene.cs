using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Picking;

/// <summary>
/// A small picking scene built in code: the managers, the pointer, selection and sway singletons,
/// a camera at (0, 0, −10) looking along +z, the hand cursor with the restart button, a ground and
/// a backdrop 5 units behind the origin so that drags keep hitting a collider. Branches and fruits
/// are added by the tests.
/// </summary>
internal sealed class PickingScene
{
    public const int Width = 1080;
    public const int Height = 1920;
    public const float BackdropZ = 5f;

    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly Log Log;
    public readonly Template Fruit;
    public readonly Template CoinBurst;

    public GameManagement Game => Runtime.Unique<GameManagement>()!;
    public UiManaging Ui => Runtime.Unique<UiManaging>()!;
    public MouseInputSystem Pointer => Runtime.Unique<MouseInputSystem>()!;
    public RaycastingSystem Picker => Runtime.Unique<RaycastingSystem>()!;
    public LeafBranchWaver Waver => Runtime.Unique<LeafBranchWaver>()!;
    public HandGrabVisual Hand => Runtime.FindFirst<HandGrabVisual>()!;
    public Camera Camera => Runtime.FindFirst<Camera>()!;
    public SceneObject Backdrop => Runtime.Find("Backdrop")!;
    public SceneObject RestartButton => Ui.RestartButton!.SceneObject;

    public PickingScene(float clickUpOffset = 0f, int waverSamples = 8, float waverStep = 45f, float waverSpeed = 0f, int fruitLooks = 5)
    {
        Log = new Log { EchoToConsole = false };
        Log.StartCapture();
        Runtime = new Runtime(new RuntimeOptions { CatchComponentErrors = false, Log = Log, Seed = 11 });
        CoinBurst = new Template("picking/coinburst", CoinBurstPrototype());
        Fruit = new Template("picking/fruit", FruitPrototype(CoinBurst, fruitLooks));
        Runtime.AddScene(SceneDefinition.FromCode("picking", roots => Build(roots, clickUpOffset, waverSamples, waverStep, waverSpeed)));
        Runtime.LoadSceneNow(0);
        Host = new HeadlessHost(Runtime, Width, Height, 0.02f);
        // The first frame runs in the seed phase, as in the game: every singleton has started.
        Host.Step();
    }

    private static SceneObject Child(string name, SceneObject parent, Vector3 position = default, int layer = 0, bool active = true)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = position;
        if (!active) o.SetActive(false);
        return o;
    }

    private static SceneObject CoinBurstPrototype()
    {
        var burst = new SceneObject("CoinBurst");
        burst.AddComponent(new ParticleBurst { count = 5 });
        return burst;
    }

    /// <summary>The fruit as the content holds it: a mesh holder carrying the body, a look and a glow per level, and the hit box on layer 9.</summary>
    private static SceneObject FruitPrototype(Template coinBurst, int looks)
    {
        var root = new SceneObject("Fruit");
        var holder = Child("MeshHolder", root);
        var body = Child("Body", holder, new Vector3(0, 0.5f, 0), layer: 8);
        body.AddComponent(new SphereCollider { radius = 0.25f });
        var lookObjects = new SceneObject[looks];
        for (var i = 0; i < looks; i++) lookObjects[i] = Child($"Look{i}", body);
        var glows = new SceneObject[5];
        for (var i = 0; i < glows.Length; i++) glows[i] = Child($"Glow{i}", body, active: false);
        var hitBox = Child("HitBox", holder, new Vector3(0, 0.5f, 0), layer: RaycastingSystem.PickableLayer);
        hitBox.AddComponent(new BoxCollider { size = new Vector3(0.8f) });
        root.AddComponent(new LeafAttributes
        {
            leafMeshHolder = holder, orange = body, HitBox = hitBox, CoinParticle = coinBurst,
            levelFruit = lookObjects, levelFruitHighlights = glows,
        });
        return root;
    }

    private void Build(List<SceneObject> roots, float clickUpOffset, int waverSamples, float waverStep, float waverSpeed)
    {
        var managers = new SceneObject("Managers");
        var tree = new Template("trees/t", new SceneObject("Tree"));
        managers.AddComponent(new GameManagement { maxLevelIndex = 4, levelTreePrefabs = [tree, tree, tree, tree, tree], defaultParTimePerFruit = 0 });
        managers.AddComponent(new BranchesManage());
        roots.Add(managers);

        // The stage stays at its first position; a finished level stores the next one.
        var positions = new SceneObject("StagePositions");
        roots.Add(positions);
        var stage = new SceneObject("Stage");
        stage.AddComponent(new RootPositionChanging { positions = [Child("P0", positions).Transform, Child("P1", positions, new Vector3(10, 0, 0)).Transform], GotDestination = true });
        roots.Add(stage);

        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        roots.Add(camera);

        var picking = new SceneObject("Picking");
        picking.AddComponent(new MouseInputSystem { ClickUpOffset = clickUpOffset });
        picking.AddComponent(new RaycastingSystem { cam = cam });
        picking.AddComponent(new LeafBranchWaver { ValueSampleCount = waverSamples, incriment = waverStep, swingSpeed = waverSpeed });
        roots.Add(picking);

        var canvas = new SceneObject("Canvas");
        roots.Add(canvas);
        var coins = Child("Coins", canvas).AddComponent<UiText>();
        var board = Child("LevelComplete", canvas, active: false);
        var boardCoins = Child("Count", board).AddComponent<UiText>();
        var next = Child("NextLevel", board).AddComponent<UiButton>();
        var restart = Child("Restart", canvas, active: false).AddComponent<UiButton>();
        // In the corner, as in the game: a button over a fruit takes the press.
        restart.anchor = restart.pivot = Vector2.One;
        var glow = Child("BoardGlow", canvas).AddComponent<ParticleBurst>();
        managers.AddComponent(new UiManaging
        {
            coinsText = coins, levelCompleteCoinsText = boardCoins, NextLevelButton = next, RestartButton = restart,
            levelCompleteBoard = board, backGlowParticle = glow,
        });

        var handCursor = Child("HandCursor", canvas, new Vector3(300, 400, 0));
        var handImage = Child("Hand", handCursor).AddComponent<UiImage>();
        handCursor.AddComponent(new HandGrabVisual
        {
            cam = cam, HandOpen = Sprite.Named("hand_open"), HandGrabbed = Sprite.Named("hand_grab"), HandImage = handImage,
        });

        AddSeed(roots, canvas);

        var ground = new SceneObject("Ground");
        ground.AddComponent(new BoxCollider { size = new Vector3(100, 1, 100), center = new Vector3(0, -5.5f, 0) });
        roots.Add(ground);
        var backdrop = new SceneObject("Backdrop");
        backdrop.Transform.LocalPosition = new Vector3(0, 0, BackdropZ);
        backdrop.AddComponent(new BoxCollider { size = new Vector3(200, 200, 0.1f) });
        roots.Add(backdrop);
    }

    // The scene reset readies the seed, so the fixture carries one.
    private static void AddSeed(List<SceneObject> roots, SceneObject canvas)
    {
        var seed = new SceneObject("Seed");
        seed.AddComponent(new Rigidbody { useGravity = false });
        roots.Add(seed);
        var seedGlow = new SceneObject("SeedGlow");
        var glow = seedGlow.AddComponent<ParticleBurst>();
        roots.Add(seedGlow);
        var system = new SceneObject("SeedSystem");
        var rest = Child("SeedRest", system);
        system.AddComponent(new SeedThrowingSystem
        {
            BaseBushPrefab = new Template("bush", new SceneObject("Bush")), seedObj = seed, soilSplashParticle = glow, seedBackParticle = glow,
            TapToThrowText = Child("TapToThrow", canvas), seedPosRef = rest.Transform, baseBushRefPosition = rest.Transform, seedMeshes = [],
        });
        roots.Add(system);
    }

    /// <summary>A branch of bones stacked 1 unit apart along +y from the base, registered with the tree.</summary>
    public BranchWaveAnimCreation AddBranch(Vector3 basePosition, int boneCount = 4, bool grown = true, float maxAngle = 10f,
        float animSpeed = 100f, float valueOffset = 30f, bool register = true)
    {
        var branch = Runtime.CreateObject("Branch");
        branch.Transform.Position = basePosition;
        var bones = new SceneObject[boneCount];
        var parent = branch.Transform;
        for (var i = 0; i < boneCount; i++)
        {
            bones[i] = Runtime.CreateObject($"Bone{i}", parent);
            if (i > 0) bones[i].Transform.LocalPosition = new Vector3(0, 1, 0);
            parent = bones[i].Transform;
        }
        var wave = branch.AddComponent(new BranchWaveAnimCreation
        {
            bones = bones, sineValues = new float[boneCount], MaxAngle = maxAngle, animSpeed = animSpeed, valueOffset = valueOffset,
            intensity = 0.05f,
            // Growth is not under test here: a detached record carries the flag the wave reads.
            branchCreationSystem = new BranchCreationSystem { BoneMode = grown },
        });
        if (register) Runtime.Unique<BranchesManage>()!.AddMeToBranchesList(branch);
        return (BranchWaveAnimCreation)wave;
    }

    /// <summary>A fruit of the branch, created as growth does and hung under one of its bones; full size at once unless told.</summary>
    public LeafAttributes AddFruit(BranchWaveAnimCreation branch, Vector3 position, int bone = 1, int rightLeft = 0,
        float leafScale = 1f, bool grownAtOnce = true)
    {
        var obj = Runtime.Instantiate(Fruit, position, Quaternion.Identity);
        var fruit = obj.GetComponent<LeafAttributes>()!;
        fruit.leafParent = branch.SceneObject;
        fruit.rightLeft = rightLeft;
        fruit.leafScale = leafScale;
        if (grownAtOnce) fruit.dummyScale = leafScale;
        obj.Transform.SetParent(branch.bones[bone].Transform, true);
        return fruit;
    }

    /// <summary>A wall of collider at depth z, nearer than the backdrop, for drags that must not tear.</summary>
    public SceneObject AddPullPlane(float z)
    {
        var wall = Runtime.CreateObject("PullPlane");
        wall.Transform.Position = new Vector3(0, 0, z);
        wall.AddComponent(new BoxCollider { size = new Vector3(200, 200, 0.02f) });
        return wall;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen point whose ray meets the plane z = depth at the world point (x, y, depth).</summary>
    public Vector2 ScreenOnPlane(float x, float y, float depth) => ScreenOf(new Vector3(x, y, depth));

    public Vector2 ScreenOfHitBox(LeafAttributes fruit) => ScreenOf(fruit.HitBox!.Transform.Position);

    public void Press(Vector2 at)
    {
        Host.PointerDown(at);
        Host.Step();
    }

    public void Move(Vector2 to)
    {
        Host.PointerMove(to);
        Host.Step();
    }

    public void Release()
    {
        Host.PointerUp();
        Host.Step();
    }

    public void Frames(int n) => Host.Step(n);

    public void Seconds(float s) => Host.Run(s);
}

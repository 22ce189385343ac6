/*
 * Gives the flow tests a complete game without the shipped content. The constructor opens a store,
 * a log and a data folder, loads the scene that Build puts together and wraps the runtime in a
 * host, which tests then move on with Frames, Seconds and taps. The trees are bare trunks without
 * fruit objects, so PickAllFruits reports fruits straight to GameManagement. Results are read from
 * the managers, the store, the log lines or the event journal.
 */
using System.Numerics;
using com.quorvane.SDK;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Flow;

/// <summary>A small game scene built in code: managers, a stage with positions, the seed and the interface.</summary>
internal sealed class FlowScene
{
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly MemoryStore Store;
    public readonly Log Log;

    /// <summary>
    /// The managers are looked up at each use, so after a scene reload these properties give the
    /// new scene's instances, not destroyed ones.
    /// </summary>
    public GameManagement Game => Runtime.Unique<GameManagement>()!;
    public UiManaging Ui => Runtime.Unique<UiManaging>()!;
    public SeedThrowingSystem Seed => Runtime.Unique<SeedThrowingSystem>()!;
    public RootPositionChanging Stage => Runtime.Unique<RootPositionChanging>()!;

    public readonly string DataDir;

    /// <summary>
    /// parTimePerFruit 0: no quick-picking bonus, so coins are 10 a fruit unless a test asks for one.
    /// coinFlights: paid coins fly to the counter before it counts them, as in the game.
    /// </summary>
    public FlowScene(MemoryStore? store = null, int maxLevelIndex = 4, int positions = 4, int seedLooks = 5, float parTimePerFruit = 0f, bool coinFlights = false)
    {
        // A store handed in keeps what it holds, so a test can begin with saved progress or carry
        // one scene's store over to the next.
        Store = store ?? new MemoryStore();
        Log = new Log { EchoToConsole = false };
        Log.StartCapture();
        DataDir = Directory.CreateTempSubdirectory("grove-flow-").FullName;
        Runtime = new Runtime(new RuntimeOptions { CatchComponentErrors = false, Store = Store, Log = Log, Seed = 7, DataDirectory = DataDir });
        // Build is passed as a function holding the constructor's arguments; it has to be
        // registered before LoadSceneNow(0) can load it.
        Runtime.AddScene(SceneDefinition.FromCode("game", roots => Build(roots, maxLevelIndex, positions, seedLooks, parTimePerFruit, coinFlights)));
        Runtime.LoadSceneNow(0);
        Host = new HeadlessHost(Runtime, 1080, 1920);
    }

    /// <summary>
    /// Evaluated lazily: enumerating the result again also finds lines logged since. The match is
    /// by prefix, so "LevelStarted 1" also finds "LevelStarted 10".
    /// </summary>
    public IEnumerable<string> Lines(string prefix) => Log.Captured.Where(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// The level number in the name lets a test tell which tree was planted.
    /// </summary>
    private static Template Tree(int level)
    {
        var root = new SceneObject($"Tree{level}");
        var trunk = new SceneObject("Trunk");
        trunk.Transform.SetParent(root.Transform, false);
        return new Template($"trees/t{level}", root);
    }

    private static void Build(List<SceneObject> roots, int maxLevelIndex, int positionCount, int seedLooks, float parTimePerFruit, bool coinFlights)
    {
        var managers = new SceneObject("Managers");
        // maxLevelIndex is the last valid index, not a count: 4 gives Tree0 to Tree4.
        var trees = new Template[maxLevelIndex + 1];
        for (var i = 0; i < trees.Length; i++) trees[i] = Tree(i);
        managers.AddComponent(new GameManagement { maxLevelIndex = maxLevelIndex, levelTreePrefabs = trees, defaultParTimePerFruit = parTimePerFruit });
        managers.AddComponent(new BranchesManage());
        roots.Add(managers);
        var services = new SceneObject("Services");
        services.AddComponent(new FacebookAnalyticsManager());
        services.AddComponent(new AppsFlyerManager());
        roots.Add(services);

        var canvas = new SceneObject("Canvas");
        roots.Add(canvas);
        // Makes a named child that keeps its local transform under the parent; despite its name it
        // also serves the stage positions and the seed's parts.
        SceneObject Ui(string name, SceneObject parent, bool active = true)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform, false);
            if (!active) o.SetActive(false);
            return o;
        }
        var coins = Ui("Coins", canvas).AddComponent<UiText>();
        // The board starts inactive, and with it the texts and the button placed under it.
        var board = Ui("LevelComplete", canvas, active: false);
        var boardCoins = Ui("Count", board).AddComponent<UiText>();
        var next = Ui("NextLevel", board).AddComponent<UiButton>();
        next.anchor = new Vector2(0.5f, 0.5f);
        next.size = new Vector2(400, 200);
        // The binding finds its method by component type and method name; nameof turns a rename
        // into a compile error instead of a dead button.
        next.onClick = new OperationBinding(managers, nameof(GameManagement), nameof(GameManagement.NextLevel));
        var restart = Ui("Restart", canvas, active: false).AddComponent<UiButton>();
        restart.anchor = new Vector2(1, 1);
        // With the pivot in the same corner as the anchor, the whole 200 by 100 button lies inside
        // the screen.
        restart.pivot = new Vector2(1, 1);
        restart.size = new Vector2(200, 100);
        restart.onClick = new OperationBinding(managers, nameof(GameManagement), nameof(GameManagement.RestartScene));
        var prompt = Ui("TapToThrow", canvas);
        var glow = new SceneObject("BoardGlow");
        var boardGlow = glow.AddComponent<ParticleBurst>();
        roots.Add(glow);
        // Added after the widgets because it holds references to them. CoinFlights stays null
        // unless asked for.
        managers.AddComponent(new UiManaging
        {
            coinsText = coins, levelCompleteCoinsText = boardCoins, NextLevelButton = next, RestartButton = restart,
            levelCompleteBoard = board, backGlowParticle = boardGlow,
            levelCompleteTitleText = Ui("Title", board).AddComponent<UiText>(),
            levelCompleteEarnedText = Ui("Earned", board).AddComponent<UiText>(),
            levelCompleteBonusText = Ui("Bonus", board).AddComponent<UiText>(),
            coinFlights = coinFlights ? Ui("CoinFlights", canvas).AddComponent<CoinFlights>() : null,
        });

        var stagePositions = new SceneObject("StagePositions");
        roots.Add(stagePositions);
        var positions = new Transform[positionCount];
        for (var i = 0; i < positionCount; i++)
        {
            var p = Ui($"P{i}", stagePositions);
            // The positions lie 10 units apart along negative x: 0, -10, -20 and -30 for four of
            // them.
            p.Transform.LocalPosition = new Vector3(-10 * i, 0, 0);
            positions[i] = p.Transform;
        }
        var stage = new SceneObject("Stage");
        stage.AddComponent(new RootPositionChanging { positions = positions });
        roots.Add(stage);

        var seed = new SceneObject("Seed");
        seed.Transform.LocalPosition = new Vector3(0, 0.2f, -2);
        // Without gravity the seed stays where it is placed until something sets it moving.
        seed.AddComponent(new Rigidbody { mass = 3, useGravity = false });
        seed.AddComponent(new SphereCollider { radius = 0.15f });
        var looks = new SceneObject[seedLooks];
        for (var i = 0; i < seedLooks; i++) looks[i] = Ui($"Look{i}", seed);
        roots.Add(seed);
        var seedGlow = new SceneObject("SeedGlow");
        var seedGlowFx = seedGlow.AddComponent<ParticleBurst>();
        roots.Add(seedGlow);

        var system = new SceneObject("SeedSystem");
        system.Transform.LocalPosition = new Vector3(0, 0, 1);
        var rest = Ui("SeedRest", system);
        // The system stands at z 1, so this rest point is at (0, 0.2, -2) in the world, exactly
        // where the seed starts; move one and the other must follow.
        rest.Transform.LocalPosition = new Vector3(0, 0.2f, -3);
        var bushSpot = Ui("BushSpot", system);
        var splash = Ui("SoilSplash", system).AddComponent<ParticleBurst>();
        // Not added to the roots: it exists only as the content of the bush template, at scale
        // zero.
        var bushProto = new SceneObject("Bush");
        bushProto.Transform.LocalScale = Vector3.Zero;
        system.AddComponent(new SeedThrowingSystem
        {
            BaseBushPrefab = new Template("bush", bushProto), seedObj = seed, soilSplashParticle = splash, seedBackParticle = seedGlowFx,
            TapToThrowText = prompt, seedPosRef = rest.Transform, baseBushRefPosition = bushSpot.Transform, seedMeshes = looks,
        });
        roots.Add(system);

        var ground = new SceneObject("Ground");
        // The box is 1 high and centred at -0.5, which puts its top at y = 0.
        ground.AddComponent(new BoxCollider { size = new Vector3(50, 1, 50), center = new Vector3(0, -0.5f, 0) });
        roots.Add(ground);
    }

    /// <summary>The (name, value) of every app event the offline analytics journaled.</summary>
    public List<(string Name, float Value)> AppEvents()
    {
        var path = Path.Combine(DataDir, EventJournal.FileName);
        // No journal file means no event was written, which is an empty result and not an error.
        // Of the lines found, those whose value is not a number are skipped.
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("value").ValueKind == System.Text.Json.JsonValueKind.Number)
            .Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("value").GetSingle()))
            .ToList();
    }

    /// <summary>A tap in the lower middle of the screen, away from every button.</summary>
    public void TapScreen() => Host.Tap(new Vector2(540, 600));

    public void Frames(int n) => Host.Step(n);

    public void Seconds(float s) => Host.Run(s);

    /// <summary>Pays out every fruit of the tree as the picking rules would: torn, then its coin effect.</summary>
    public void PickAllFruits(int fruits)
    {
        // All fruits are counted in before the tree phase begins and the first one is torn, as on
        // a fully grown tree. For 2 fruits that is two additions, the tree state, then torn, paid
        // and removed twice; for 0 only the tree state is set.
        for (var i = 0; i < fruits; i++) Game.CountAFruitAdded();
        Game.GetTreeState();
        for (var i = 0; i < fruits; i++)
        {
            Game.CountAFruitTornFromTree();
            Game.IncreaseCoins();
            Game.CountAFruitRemoved();
        }
    }

    public void PressNextLevel()
    {
        // As a player would: once the board's count has run and the button stands (a chest's coins count too).
        for (var i = 0; i < 600 && Ui.NextLevelButton is { IsShown: false } && Ui.Levelcomplete; i++) Host.Step();
        // Read after the wait, so the tap goes to where the button stands now. The wait ends when
        // the button shows, when the board is gone or after 600 frames, and the tap follows in
        // each case.
        var rect = Ui.NextLevelButton!.ScreenRect;
        Host.Tap(rect.Center);
    }
}

using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Plays the game (through the autoplayer) up to one named moment and ends the run there, so
/// that the window's last frame, saved as a screenshot, shows that moment. For comparing how the
/// game looks from change to change. "theme-N" starts at level N and stops on its grown tree;
/// the shell's moments open one screen over the waiting seed and stop once its fade has cleared
/// ("settings-display" on the settings' Display tab);
/// "level-map" plays level 1 to its board, then opens the map, one level finished. The input moments
/// play through the input queue as a player of keys or a pad would: the seed's hint once a key or a
/// pad button is pressed, and the keyboard's highlight on a grown tree. "progress-later" and
/// "shop-later" open the path and the shop on a save twelve levels in. "gallery" grows level 1's
/// tree, keeps its picture and opens "Your trees"; "profile-edit" types a name into the profile.
/// </summary>
public sealed class MomentDriver
{
    public static readonly string[] Moments =
    [
        "seed-flight", "growing", "grown", "pull", "tension", "coins", "board", "stage", "theme-1", "theme-2", "theme-3", "theme-4", "theme-5",
        "title", "pause", "settings", "settings-display", "progress", "shop", "explore", "confirm", "profile", "level-map", "key-hint", "pad-hint", "highlight",
        "progress-later", "shop-later", "gallery", "profile-edit",
    ];

    // The "-later" moments open their screen on a save twelve levels in: stars of each kind on the
    // finished nodes (and one level from before stars were kept), two chests opened, a few items owned.
    private const int LaterLevel = 13;

    // Screens are shown by frames, not game time: a pausing screen stops the game's clock.
    private const int ScreenOpensAtFrame = 300;
    private const int ScreenHeldFrames = 45;
    private int frames;

    private readonly string moment;
    private readonly AutoPlayer player = new(plays: true, levelsToPlay: null);
    private readonly int startLevel;
    private bool prepared;
    private double markedAt = -1;
    private bool sawBoard;

    public MomentDriver(string moment)
    {
        if (Array.IndexOf(Moments, moment) < 0)
            throw new ArgumentException($"no moment named \"{moment}\" (moments: {string.Join(", ", Moments)})", nameof(moment));
        this.moment = moment;
        startLevel = moment.StartsWith("theme-", StringComparison.Ordinal) ? int.Parse(moment.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture)
            : moment.EndsWith("-later", StringComparison.Ordinal) ? LaterLevel : 0;
    }

    public void Drive(Runtime runtime)
    {
        if (runtime.QuitRequested) return;
        if (!prepared && startLevel > 0 && Component.Alive(runtime.Unique<GameManagement>()) && Component.Alive(runtime.Unique<RootPositionChanging>()))
        {
            // Before the first frame's arrival: that arrival stores the level and readies its seed, on the island of its stage position.
            prepared = true;
            var g = runtime.Unique<GameManagement>()!;
            var stagePositions = runtime.Unique<RootPositionChanging>()!;
            g.levelIndex = Math.Min(startLevel - 1, g.maxLevelIndex);
            g.levelIndexDisplayed = startLevel - 1;
            stagePositions.positionIndex = (startLevel - 1) % Math.Max(1, stagePositions.positions.Length);
            stagePositions.Transform.Position = stagePositions.positions[stagePositions.positionIndex].Position;
            stagePositions.GotDestination = false;
            if (startLevel == LaterLevel && moment.EndsWith("-later", StringComparison.Ordinal)) FillLaterSave(runtime, g);
            return;
        }
        prepared = true;
        if (DriveScreen(runtime) || DriveInput(runtime)) return;
        if (moment == "level-map" && DriveMap(runtime)) return;
        if (moment == "gallery" && DriveGallery(runtime)) return;
        var game = runtime.Unique<GameManagement>();
        var seed = runtime.Unique<SeedThrowingSystem>();
        var stage = runtime.Unique<RootPositionChanging>();
        if (!Component.Alive(game) || !Component.Alive(seed) || !Component.Alive(stage))
        {
            player.Drive(runtime);
            return;
        }
        var now = runtime.Time.Now;
        var reached = moment switch
        {
            "seed-flight" => seed!.SeedThrown && !seed.RaiseTree,
            "growing" => seed!.RaiseTree && !game!.TreeState && !game.LevelEndState,
            "grown" or "theme-1" or "theme-2" or "theme-3" or "theme-4" or "theme-5" => game!.TreeState,
            "pull" => Component.Alive(runtime.Unique<RaycastingSystem>()?.currentLeafAttr),
            // A held fruit close to tearing (the stem stretched and pale, the fruit trembling); the
            // picture is that very frame, as the next few would tear it.
            "tension" => Component.Alive(runtime.Unique<RaycastingSystem>()?.currentLeafAttr) && runtime.Unique<RaycastingSystem>()!.Tension >= 0.8f,
            "coins" => CoinsFlying(runtime),
            // The board once its count has finished and its Next button stands ready.
            "board" => game!.LevelEndState && Component.Alive(runtime.Unique<UiManaging>()) && runtime.Unique<UiManaging>()!.NextLevelButton.IsShown,
            "stage" => (sawBoard |= game!.LevelEndState) && !stage!.GotDestination,
            _ => false,
        };
        var hold = moment switch { "seed-flight" => 0.3, "growing" => 1.2, "pull" => 0.12, "tension" => 0, "coins" => 0.15, "board" => 0.5, "stage" => 0.3, _ => 1.5 };
        // Once reached, the moment holds: a pull may tear the fruit before the picture is due.
        if (!reached && markedAt < 0)
        {
            player.Drive(runtime);
            return;
        }
        if (markedAt < 0) markedAt = now;
        // A grown tree is shown still: no pointer, so the autoplayer does not start picking; nor does it press the board's Next.
        if (hold > 1.4 || moment == "board") runtime.Input.SetPointer(false, runtime.Input.PointerPosition);
        else player.Drive(runtime);
        if (now - markedAt >= hold) runtime.RequestQuit(0);
    }

    private static void FillLaterSave(Runtime runtime, GameManagement game)
    {
        var writes = new List<(string, int)> { ("coins", 430), ("levelIndex", game.levelIndex), ("levelIndexDisplayed", game.levelIndexDisplayed), (LevelRecords.ChestKey, 10) };
        // Level 1 has no stars: it was finished before they were kept.
        for (var level = 2; level < LaterLevel; level++) writes.Add((LevelRecords.StarsKey(level), 1 + level % 3));
        foreach (var id in new[] { "lanterns", "rose_fruit", "lilac_leaf", "jade_fence", "moss_bark" }) writes.Add(("shop." + id, ShopItem.Bought));
        runtime.Store.SetInts(writes.ToArray());
        game.coins = 430;
    }

    /// <summary>A shell moment: nothing is played; the screen opens once the island has settled.</summary>
    private bool DriveScreen(Runtime runtime)
    {
        var open = moment switch
        {
            "title" or "pause" or "settings" or "settings-display" or "progress" or "shop" or "explore" or "confirm" or "profile" or "progress-later" or "shop-later" or "profile-edit" => true,
            _ => false,
        };
        if (!open) return false;
        frames++;
        var shell = runtime.Unique<GameShell>();
        if (frames == ScreenOpensAtFrame && Component.Alive(shell))
        {
            switch (moment)
            {
                case "title": shell!.Open(shell.title!); break;
                case "pause": shell!.OpenPause(); break;
                case "settings": shell!.OpenSettings(); break;
                case "settings-display":
                    shell!.OpenSettings();
                    runtime.Find("Shell/Settings/DisplayTab")?.GetComponent<ScreenTab>()?.Choose();
                    break;
                case "progress" or "progress-later": shell!.OpenProgress(); break;
                case "shop" or "shop-later": shell!.OpenShop(); break;
                case "explore": shell!.OpenExplore(); break;
                case "confirm": shell!.AskQuit(); break;
                case "profile" or "profile-edit": shell!.OpenProfile(); break;
            }
        }
        // The name is typed through the input queue, as a player's keyboard would.
        if (moment == "profile-edit" && frames == ScreenOpensAtFrame + 5)
        {
            runtime.FindFirst<com.quorvane.SDK.ProfilePanel>()?.EditName();
            foreach (var c in "Mia Rose") runtime.Input.TypeChar(c);
        }
        if (frames >= ScreenOpensAtFrame + ScreenHeldFrames) runtime.RequestQuit(0);
        return true;
    }

    /// <summary>The map moment: once level 1's board stands, the map; then it holds while the map settles.</summary>
    private bool DriveMap(Runtime runtime)
    {
        if (Component.Alive(LevelMapNodesOf(runtime)))
        {
            if (++frames >= ScreenHeldFrames * 2) runtime.RequestQuit(0);
            return true;
        }
        var game = runtime.Unique<GameManagement>();
        if (Component.Alive(game) && game!.LevelEndState && Component.Alive(runtime.Unique<GameShell>()))
        {
            runtime.Unique<GameShell>()!.ExploreMap();
            return true;
        }
        return false;
    }

    /// <summary>The gallery moment: a grown tree's picture kept (as the camera button does), then Explore's "Your trees".</summary>
    private bool DriveGallery(Runtime runtime)
    {
        var shell = runtime.Unique<GameShell>();
        if (markedAt >= 0)
        {
            if (++frames >= ScreenHeldFrames) runtime.RequestQuit(0);
            return true;
        }
        var game = runtime.Unique<GameManagement>();
        var snaps = runtime.Unique<SnapTaker>();
        if (!Component.Alive(game) || !game!.TreeState || !Component.Alive(snaps) || !Component.Alive(shell)) return false;
        runtime.Input.SetPointer(false, runtime.Input.PointerPosition);
        if (++grownFrames == 90) snaps!.TakeSnap();
        // The capture arrives a frame or two later; its file is written off the frame loop.
        if (grownFrames < 100) return true;
        snaps!.FinishWriting();
        shell!.OpenExplore();
        shell.OpenGallery();
        markedAt = runtime.Time.Now;
        return true;
    }

    private int grownFrames;

    private static LevelMapNodes? LevelMapNodesOf(Runtime runtime) => runtime.FindFirst<LevelMapNodes>();

    /// <summary>An input moment: a key or pad button at the waiting seed; for the highlight, a throw, a grown tree and an arrow.</summary>
    private bool DriveInput(Runtime runtime)
    {
        if (moment is not ("key-hint" or "pad-hint" or "highlight")) return false;
        frames++;
        var input = runtime.Input;
        var game = runtime.Unique<GameManagement>();
        if (frames == ScreenOpensAtFrame / 2)
        {
            if (moment == "pad-hint") input.PadDown(PadButton.DpadDown);
            else input.KeyDown(Key.Tab);
        }
        if (frames == ScreenOpensAtFrame / 2 + 2)
        {
            input.PadUp(PadButton.DpadDown);
            input.KeyUp(Key.Tab);
        }
        if (moment != "highlight")
        {
            if (frames >= ScreenOpensAtFrame) runtime.RequestQuit(0);
            return true;
        }
        if (frames == ScreenOpensAtFrame) input.KeyDown(Key.Space);
        if (frames == ScreenOpensAtFrame + 2) input.KeyUp(Key.Space);
        if (!Component.Alive(game) || !game!.TreeState) return true;
        if (markedAt < 0) markedAt = runtime.Time.Now;
        var grown = runtime.Time.Now - markedAt;
        input.SetKey(Key.Right, grown is >= 1.5 and < 1.6);
        if (grown >= 2.2) runtime.RequestQuit(0);
        return true;
    }

    private static bool CoinsFlying(Runtime runtime)
    {
        foreach (var burst in runtime.Rendering.Particles)
            if (burst.IsActiveAndEnabled && burst.AliveCount > 0 && burst.SceneObject.Name.StartsWith("CoinBurst", StringComparison.Ordinal)) return true;
        return false;
    }
}

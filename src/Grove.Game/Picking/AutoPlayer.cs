using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Plays the game through the same pointer a player uses: taps to throw the seed, presses on a
/// fruit where the camera shows it, drags until it tears, and presses the next-level button. It
/// also counts completed levels, so that a run can stop after a given number (with or without
/// playing). Every choice comes from the runtime's random source, so a seed repeats a run.
/// Called once per frame, after the host has filled the input and before the frame runs.
/// </summary>
public sealed class AutoPlayer
{
    private enum Phase { WaitForSeed, WaitForTree, Aim, Press, Drag, WaitForNextButton, WaitForNextLevel }

    private const int PressFramesBeforeGivingUp = 8;

    private readonly bool plays;
    private readonly int? levelsToPlay;
    private readonly List<LeafAttributes> fruits = new();
    private readonly List<LeafAttributes> candidates = new();

    private Phase phase = Phase.WaitForSeed;
    private double resumeAt;
    private bool held;
    private bool tapPending;
    private Vector2 pointer;
    private readonly PullPath pull = new();
    private int pressFrames;
    private LeafAttributes? target;

    private bool levelEnded;
    private bool stageLeft;

    public AutoPlayer(bool plays, int? levelsToPlay)
    {
        this.plays = plays;
        this.levelsToPlay = levelsToPlay;
    }

    /// <summary>Levels finished since the start: the next level was chosen and the stage has arrived at its island.</summary>
    public int CompletedLevels { get; private set; }

    public void Drive(Runtime runtime)
    {
        CountCompletedLevels(runtime);
        if (!plays || runtime.QuitRequested) return;
        if (tapPending) held = tapPending = false;
        else if (runtime.Time.Now >= resumeAt) Play(runtime);
        // The autoplayer's pointer stands in for the device's: in a window the real mouse keeps
        // reporting its own state, which must not press and release over the autoplayer's drag.
        runtime.Input.DrivePointer(held, pointer);
    }

    private void CountCompletedLevels(Runtime runtime)
    {
        var game = runtime.Unique<GameManagement>();
        var stage = runtime.Unique<RootPositionChanging>();
        if (!Component.Alive(game) || !Component.Alive(stage)) return;
        if (game!.LevelEndState) levelEnded = true;
        if (levelEnded && !stage!.GotDestination) stageLeft = true;
        if (!stageLeft || !stage!.GotDestination) return;
        levelEnded = stageLeft = false;
        CompletedLevels++;
        if (CompletedLevels >= levelsToPlay) runtime.RequestQuit(0);
    }

    private void Play(Runtime runtime)
    {
        var game = runtime.Unique<GameManagement>();
        if (!Component.Alive(game)) return;
        switch (phase)
        {
            case Phase.WaitForSeed: WaitForSeed(runtime, game!); break;
            case Phase.WaitForTree: WaitForTree(runtime, game!); break;
            case Phase.Aim: Aim(runtime, game!); break;
            case Phase.Press: Press(runtime); break;
            case Phase.Drag: Drag(runtime); break;
            case Phase.WaitForNextButton: WaitForNextButton(runtime); break;
            case Phase.WaitForNextLevel: WaitForNextLevel(runtime, game!); break;
        }
    }

    private void WaitForSeed(Runtime runtime, GameManagement game)
    {
        var stage = runtime.Unique<RootPositionChanging>();
        if (!SeedWaiting(runtime, game) || !Component.Alive(stage) || !stage!.GotDestination) return;
        var input = runtime.Input;
        Tap(new Vector2(input.ScreenWidth * runtime.Random.Range(0.3f, 0.7f), input.ScreenHeight * runtime.Random.Range(0.25f, 0.45f)));
        phase = Phase.WaitForTree;
    }

    private void WaitForTree(Runtime runtime, GameManagement game)
    {
        if (game.LevelEndState) phase = Phase.WaitForNextButton;
        else if (game.TreeState) Pause(runtime, 0.2f, 0.6f, Phase.Aim);
        // A restart brings the seed back before any tree has grown.
        else if (SeedWaiting(runtime, game)) phase = Phase.WaitForSeed;
    }

    private static bool SeedWaiting(Runtime runtime, GameManagement game)
    {
        var seed = runtime.Unique<SeedThrowingSystem>();
        return game.SeedState && Component.Alive(seed) && !seed!.SeedThrown;
    }

    private void Aim(Runtime runtime, GameManagement game)
    {
        if (!game.TreeState)
        {
            phase = game.LevelEndState ? Phase.WaitForNextButton : Phase.WaitForTree;
            return;
        }
        var picker = runtime.Unique<RaycastingSystem>();
        var input = runtime.Unique<MouseInputSystem>();
        if (!Component.Alive(picker) || !Component.Alive(input) || !SceneObject.Alive(game.currentTreeAlive)) return;

        FindReachableFruits(runtime, game.currentTreeAlive!, picker!.cam!, input!.ClickUpOffset);
        if (candidates.Count == 0)
        {
            Pause(runtime, 0.2f, 0.3f, Phase.Aim);
            return;
        }
        var chosen = candidates[runtime.Random.Range(0, candidates.Count)];
        pointer = PressPoint(runtime, chosen, picker.cam!, input.ClickUpOffset);
        held = true;
        pressFrames = 0;
        phase = Phase.Press;
    }

    private void FindReachableFruits(Runtime runtime, SceneObject tree, Camera cam, float upOffset) =>
        ReachableFruits.Gather(runtime, tree, cam, upOffset, fruits, candidates);

    private static Vector2 PressPoint(Runtime runtime, LeafAttributes fruit, Camera cam, float upOffset) =>
        ReachableFruits.PressPoint(runtime, fruit, cam, upOffset);

    // Whatever fruit the press lands on is the one to pull: another may hang in front of the chosen one.
    private void Press(Runtime runtime)
    {
        var picked = runtime.Unique<RaycastingSystem>()!.currentLeafAttr;
        if (Component.Alive(picked))
        {
            target = picked;
            StartDrag(runtime);
            return;
        }
        if (++pressFrames < PressFramesBeforeGivingUp) return;
        LetGo(runtime);
    }

    private void StartDrag(Runtime runtime)
    {
        pull.Start(runtime, pointer);
        phase = Phase.Drag;
    }

    private void Drag(Runtime runtime)
    {
        if (!Component.Alive(target) || target!.FallenState || runtime.Unique<RaycastingSystem>()!.currentLeafAttr != target || pull.TimedOut(runtime))
        {
            LetGo(runtime);
            return;
        }
        pointer = pull.Advance(runtime);
    }

    private void LetGo(Runtime runtime)
    {
        held = false;
        target = null;
        Pause(runtime, 0.3f, 0.8f, Phase.Aim);
    }

    private void WaitForNextButton(Runtime runtime)
    {
        var button = runtime.Unique<UiManaging>()?.NextLevelButton;
        if (!Component.Alive(button) || !button!.IsShown) return;
        var rect = button.ScreenRect;
        Tap(new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f));
        phase = Phase.WaitForNextLevel;
    }

    private void WaitForNextLevel(Runtime runtime, GameManagement game)
    {
        // Between levels the progress path shows; once its marker has walked, continue.
        var shell = runtime.Unique<GameShell>();
        if (Component.Alive(shell) && shell!.ProgressAfterLevel)
        {
            var button = shell.progressButton;
            if (shell.path is { Walking: true } || !Component.Alive(button) || !button!.IsShown) return;
            var rect = button.ScreenRect;
            Tap(new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f));
            return;
        }
        if (game.LevelEndState) return;
        Pause(runtime, 0.1f, 0.3f, Phase.WaitForSeed);
    }

    private void Tap(Vector2 at)
    {
        pointer = at;
        held = true;
        tapPending = true;
    }

    private void Pause(Runtime runtime, float min, float max, Phase then)
    {
        resumeAt = runtime.Time.Now + runtime.Random.Range(min, max);
        phase = then;
    }
}

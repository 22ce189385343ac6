using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Play with keys or a pad alone. Space, Enter or A throws the seed and presses the board's Next.
/// While the tree stands, Tab, the arrows or the d-pad move a highlight from fruit to fruit (the
/// nearest in that direction on screen) and the glove sits on it; holding Space, Enter or A pulls
/// the highlighted fruit along easy picking's held pointer until it tears or the button is let go.
/// The pad's stick moves the glove freely instead, A pressing and holding where it is, as a finger
/// would. A move of the mouse hands the pointer back.
/// </summary>
[UpdateOrder(FrameOrder.Buttons)]
public sealed class KeyPlay : Component
{
    /// <summary>The glove's speed at full stick, in screen heights a second.</summary>
    [ValueRange(0, 10)] public float gloveSpeed = 0.6f;

    /// <summary>Drawn round the highlighted fruit.</summary>
    public UiImage? ring;

    [ValueRange(0, 1000)] public float ringPadding = 28f;

    private readonly List<LeafAttributes> scratch = new();
    private readonly List<LeafAttributes> reachable = new();
    private EasyPicking? easy;
    private LeafAttributes? highlighted;
    private Vector2 lastSpot;
    private bool holding;
    private bool armed;
    private bool gloveFree;
    private bool gloveHeld;
    private Vector2 glove;
    private bool driving;
    private bool panelsWereOpen;

    /// <summary>The fruit a held button would pull; none while the mouse plays.</summary>
    public LeafAttributes? Highlighted => highlighted;

    // Shown again as the title closes, in the frame of the press that closed it: that press was the title's.
    protected override void OnEnable() => panelsWereOpen = true;

    protected override void OnUpdate()
    {
        var input = Input;
        var shell = Runtime.Unique<GameShell>();
        var panels = Alive(shell) && shell!.AnyScreenOpen;
        // The press that closed a panel was the panel's.
        var blocked = panels || panelsWereOpen;
        panelsWereOpen = panels;
        var game = Runtime.Unique<GameManagement>();
        if (input.LastDevice == InputDevice.Pointer || blocked || !Alive(game)) Stand();
        else if (game!.TreeState) PlayTree(input, game);
        else
        {
            Stand();
            if (Controls.ConfirmPressed(input)) ThrowOrGoOn(game);
        }
        ShowRing();
    }

    private static void ThrowOrGoOn(GameManagement game)
    {
        var seed = game.Runtime.Unique<SeedThrowingSystem>();
        if (game.SeedState && Alive(seed) && seed!.IsActiveAndEnabled && !seed.SeedThrown)
        {
            seed.ThrowSeed();
            return;
        }
        var next = game.Runtime.Unique<UiManaging>()?.NextLevelButton;
        if (game.LevelEndState && Alive(next) && next!.IsShown) next.Click();
    }

    private void PlayTree(InputState input, GameManagement game)
    {
        easy ??= Runtime.FindFirst<EasyPicking>();
        var picker = Runtime.Unique<RaycastingSystem>();
        var mouse = Runtime.Unique<MouseInputSystem>();
        if (!Alive(easy) || !Alive(picker) || !Alive(mouse) || !SceneObject.Alive(game.currentTreeAlive)) return;
        ReachableFruits.Gather(Runtime, game.currentTreeAlive!, picker!.cam, mouse!.ClickUpOffset, scratch, reachable);
        if (holding && KeepHolding(input)) return;
        // Easy picking hands its pointer back this frame; from the next the highlight has it again.
        if (easy!.Pulling) return;
        var stepped = !gloveHeld && StepHighlight(input);
        if (!stepped && (input.PadStick != Vector2.Zero || gloveFree))
        {
            MoveGlove(input);
            return;
        }
        KeepHighlight(input);
        if (Controls.ConfirmPressed(input)) armed = true;
        if (!Controls.ConfirmHeld(input)) armed = false;
        if (armed && highlighted != null && !picker.wait) BeginHold();
        else if (highlighted != null) Drive(input, false, Spot(highlighted));
    }

    private bool KeepHolding(InputState input)
    {
        if (!Controls.ConfirmHeld(input)) easy!.LetGo();
        else if (easy!.Pulling) return true;
        holding = false;
        return false;
    }

    private void BeginHold()
    {
        armed = false;
        holding = true;
        easy!.Hold(highlighted!, Spot(highlighted!));
        // Easy picking drives the pointer until it hands it back.
        driving = false;
    }

    private void MoveGlove(InputState input)
    {
        if (!gloveFree)
        {
            gloveFree = true;
            highlighted = null;
            glove = input.PointerPosition;
        }
        var size = input.ScreenSize;
        glove += input.PadStick * gloveSpeed * input.ScreenHeight * DeltaTime;
        glove = Vector2.Clamp(glove, Vector2.Zero, size);
        if (Controls.ConfirmPressed(input)) gloveHeld = true;
        if (!Controls.ConfirmHeld(input)) gloveHeld = false;
        Drive(input, gloveHeld, glove);
    }

    /// <summary>Moves the highlight on a step key; true when one was pressed (the glove then goes back to the highlight).</summary>
    private bool StepHighlight(InputState input)
    {
        if (input.IsKeyPressed(Key.Tab)) Cycle(input.IsKeyHeld(Key.LeftShift) ? -1 : 1);
        else if (input.IsKeyPressed(Key.Up) || input.IsPadPressed(PadButton.DpadUp)) Towards(new Vector2(0, 1));
        else if (input.IsKeyPressed(Key.Down) || input.IsPadPressed(PadButton.DpadDown)) Towards(new Vector2(0, -1));
        else if (Controls.LeftPressed(input)) Towards(new Vector2(-1, 0));
        else if (Controls.RightPressed(input)) Towards(new Vector2(1, 0));
        else return false;
        gloveFree = false;
        return true;
    }

    /// <summary>Tab walks the fruits from left to right on screen, Shift+Tab back; both wrap round.</summary>
    private void Cycle(int step)
    {
        if (reachable.Count == 0) return;
        reachable.Sort((a, b) => Spot(a).X.CompareTo(Spot(b).X));
        var at = highlighted != null ? reachable.IndexOf(highlighted) : -1;
        if (at < 0) at = step > 0 ? -1 : 0;
        highlighted = reachable[((at + step) % reachable.Count + reachable.Count) % reachable.Count];
    }

    /// <summary>
    /// The nearest fruit on the arrow's side of the highlighted one, a fruit off to the side counting
    /// as farther; with none highlighted yet, the one nearest the glove.
    /// </summary>
    private void Towards(Vector2 direction)
    {
        if (highlighted == null)
        {
            highlighted = NearestTo(Input.PointerPosition);
            return;
        }
        var from = Spot(highlighted);
        LeafAttributes? best = null;
        var bestScore = float.MaxValue;
        foreach (var fruit in reachable)
        {
            var d = Spot(fruit) - from;
            var along = Vector2.Dot(d, direction);
            if (fruit == highlighted || along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + 2f * across;
            if (score >= bestScore) continue;
            best = fruit;
            bestScore = score;
        }
        if (best != null) highlighted = best;
    }

    /// <summary>A highlighted fruit that tore or went out of reach passes the highlight to the one nearest it.</summary>
    private void KeepHighlight(InputState input)
    {
        if (highlighted != null && !reachable.Contains(highlighted)) highlighted = NearestTo(lastSpot);
        if (highlighted == null && Controls.ConfirmPressed(input)) highlighted = NearestTo(input.PointerPosition);
        if (highlighted != null) lastSpot = Spot(highlighted);
    }

    private LeafAttributes? NearestTo(Vector2 point)
    {
        LeafAttributes? best = null;
        var bestDistance = float.MaxValue;
        foreach (var fruit in reachable)
        {
            var distance = Vector2.DistanceSquared(Spot(fruit), point);
            if (distance >= bestDistance) continue;
            best = fruit;
            bestDistance = distance;
        }
        return best;
    }

    private Vector2 Spot(LeafAttributes fruit) => ReachableFruits.PressPoint(Runtime, fruit, Runtime.Unique<RaycastingSystem>()!.cam, Runtime.Unique<MouseInputSystem>()!.ClickUpOffset);

    private void Drive(InputState input, bool held, Vector2 at)
    {
        input.DrivePointer(held, at);
        driving = true;
    }

    /// <summary>Nothing to play with keys now: any pull of ours is let go and the pointer goes back to the device.</summary>
    private void Stand()
    {
        if (holding && Alive(easy)) easy!.LetGo();
        holding = armed = gloveFree = gloveHeld = false;
        highlighted = null;
        if (!driving) return;
        driving = false;
        Input.StopDrivingPointer();
    }

    private void ShowRing()
    {
        if (!Alive(ring)) return;
        var picker = Runtime.Unique<RaycastingSystem>();
        var disc = highlighted != null && !highlighted.FallenState && Alive(picker) ? picker!.ScreenDisc(highlighted) : null;
        ring!.SceneObject.SetActive(disc != null);
        if (disc is not { } d) return;
        var scale = UiLayout.Scale(Input.ScreenWidth, Input.ScreenHeight);
        ring.anchor = Vector2.Zero;
        ring.pivot = new Vector2(0.5f, 0.5f);
        ring.position = d.Centre / scale;
        ring.size = new Vector2(2f * d.Radius / scale + ringPadding);
    }
}

using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Easy picking, for players who cannot click and drag: with the setting on, a tap on a fruit (a
/// press released within 0.3 s that moved less than 12 px) makes the game hold the pointer on the
/// tap point and pull it along the autoplayer's path until the fruit tears. Selection, bend and
/// tear run as for any drag. A longer or moving press is an ordinary drag. The keyboard and the
/// pad pull along the same path for as long as their button is held (Hold, then LetGo).
/// </summary>
public sealed class EasyPicking : Component
{
    [ValueRange(0, 10)] public float tapSeconds = 0.3f;
    [ValueRange(0, 10_000)] public float tapPixels = 12f;

    private readonly PullPath pull = new();
    private double pressedAt;
    private Vector2 pressedPos;
    private bool tracking;
    private bool moved;
    private LeafAttributes? tapped;
    private LeafAttributes? target;
    private bool releasing;

    public bool Pulling => Alive(target) || releasing;

    protected override void OnUpdate()
    {
        var input = Input;
        if (releasing)
        {
            input.StopDrivingPointer();
            releasing = false;
            return;
        }
        if (target != null)
        {
            Pull(input);
            return;
        }
        if (!Runtime.Unique<GameSettings>()?.IsOn(GameSettings.EasyPicking) ?? true) return;
        WatchForTap(input);
    }

    private void WatchForTap(InputState input)
    {
        if (input.PointerPressed && !input.PressTakenByUi)
        {
            tracking = true;
            moved = false;
            tapped = null;
            pressedAt = Time.Now;
            pressedPos = input.PointerPosition;
        }
        if (!tracking) return;
        if (Vector2.Distance(input.PointerPosition, pressedPos) >= tapPixels) moved = true;
        var held = Runtime.Unique<RaycastingSystem>()?.currentLeafAttr;
        if (Alive(held)) tapped = held;
        if (!input.PointerReleased) return;
        tracking = false;
        var quick = Time.Now - pressedAt <= tapSeconds + 1e-4;
        if (quick && !moved && Alive(tapped) && !tapped!.FallenState) Begin(input, tapped);
    }

    private void Begin(InputState input, LeafAttributes fruit)
    {
        target = fruit;
        pull.Start(Runtime, pressedPos);
        input.DrivePointer(true, pressedPos);
    }

    /// <summary>Presses at a point on the fruit and pulls along the path until the fruit tears or LetGo.</summary>
    public void Hold(LeafAttributes fruit, Vector2 at)
    {
        if (Pulling || !Alive(fruit) || fruit.FallenState) return;
        tracking = false;
        pressedPos = at;
        Begin(Input, fruit);
    }

    /// <summary>Lets go of a pull begun by Hold; a fruit not yet torn springs back as from any early release.</summary>
    public void LetGo()
    {
        if (target == null) return;
        Input.DrivePointer(false, pull.Pointer);
        target = null;
        releasing = true;
    }

    private void Pull(InputState input)
    {
        var picker = Runtime.Unique<RaycastingSystem>();
        var selected = Alive(picker) ? picker!.currentLeafAttr : null;
        // Whatever fruit the driven press lands on is the one to pull (another may hang in front);
        // after that the selection must hold.
        if (input.PointerPressed && Alive(selected)) target = selected;
        var lost = !Alive(target) || target!.FallenState || pull.TimedOut(Runtime) || (input.PointerHeld && !input.PointerPressed && selected != target);
        if (lost)
        {
            input.DrivePointer(false, pull.Pointer);
            target = null;
            releasing = true;
            return;
        }
        input.DrivePointer(true, pull.Advance(Runtime));
    }
}

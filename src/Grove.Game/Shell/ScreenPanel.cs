using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// One screen of the shell (title, pause, settings…): a panel shown over the game whose buttons
/// the pointer presses and the keyboard or a pad walks. Up/Down/Tab or the d-pad move the focus,
/// Left/Right adjust a focused setting or step to the button beside, Enter, Space or A presses,
/// Escape or B goes back. The shell sends keys to the top panel only. The focus follows the last
/// button chosen, by key or by pointer.
/// </summary>
public sealed class ScreenPanel : Component
{
    /// <summary>The buttons in keyboard order.</summary>
    public UiButton[] buttons = [];

    /// <summary>Drawn behind the focused button; follows it.</summary>
    public UiImage? focusRing;

    /// <summary>While this panel is open the game's time stands still.</summary>
    public bool pausesGame;

    /// <summary>Pressed by Escape; without one, Escape closes the panel.</summary>
    public UiButton? backButton;

    /// <summary>The panel's own opaque ground (its card, or the whole screen): nothing of the game or another screen shows through it.</summary>
    public UiImage? backdrop;

    public int FocusIndex { get; private set; }

    public bool IsOpen => SceneObject.ActiveSelf;

    private bool listening;

    /// <summary>Opens afresh: the focus starts on the first button.</summary>
    public void Show()
    {
        Listen();
        SceneObject.SetActive(true);
        FocusIndex = FirstShown(0, 1);
        PlaceRing();
    }

    /// <summary>Shows again after a screen over it has closed: the focus stays where the player left it.</summary>
    public void Reveal()
    {
        Listen();
        SceneObject.SetActive(true);
        if (!Steppable(Focused)) FocusIndex = FirstShown(FocusIndex, 1);
        PlaceRing();
    }

    public void Hide() => SceneObject.SetActive(false);

    // Once, before the panel is first seen: a button pressed by pointer or key takes the focus.
    private void Listen()
    {
        if (listening) return;
        listening = true;
        for (var i = 0; i < buttons.Length; i++)
        {
            var index = i;
            if (Alive(buttons[i])) buttons[i].Clicked += () => Choose(index);
        }
    }

    private void Choose(int index)
    {
        FocusIndex = index;
        PlaceRing();
    }

    /// <summary>Keyboard handling for the top panel; false when Escape should fall to the shell.</summary>
    public bool HandleKeys(InputState input)
    {
        if (Controls.NextPressed(input)) Move(1);
        if (Controls.PreviousPressed(input)) Move(-1);
        if (Controls.LeftPressed(input)) Sideways(-1);
        if (Controls.RightPressed(input)) Sideways(1);
        if (Controls.ConfirmPressed(input)) PressFocused();
        if (!Controls.BackPressed(input)) return true;
        if (Alive(backButton) && backButton!.IsShown)
        {
            backButton.Click();
            return true;
        }
        return false;
    }

    protected override void OnUpdate() => PlaceRing();

    public UiButton? Focused => FocusIndex >= 0 && FocusIndex < buttons.Length ? buttons[FocusIndex] : null;

    private void Move(int direction)
    {
        if (buttons.Length == 0) return;
        FocusIndex = FirstShown((FocusIndex + direction + buttons.Length) % buttons.Length, direction);
        PlaceRing();
    }

    private int FirstShown(int from, int direction)
    {
        for (var n = 0; n < buttons.Length; n++)
        {
            var i = ((from + n * direction) % buttons.Length + buttons.Length) % buttons.Length;
            if (Steppable(buttons[i])) return i;
        }
        return 0;
    }

    // Up/Down walk the shown buttons; of a row of tabs only the chosen one is on the way, so Down
    // from it goes into its group, and Left/Right step between the tabs.
    private static bool Steppable(UiButton? b)
    {
        if (!Alive(b) || !b!.interactable || !b.SceneObject.ActiveSelf) return false;
        for (var p = b.Transform.Parent; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<ScreenPanel>() != null) break;
            if (!p.SceneObject.ActiveSelf) return false;
        }
        var tab = b.GetComponent<ScreenTab>();
        return tab == null || tab.Chosen;
    }

    /// <summary>A setting row takes Left/Right as its own; elsewhere they step to the nearest button beside on the same line.</summary>
    private void Sideways(int direction)
    {
        var row = Focused?.GetComponent<SettingRow>();
        if (row != null)
        {
            row.Adjust(direction);
            return;
        }
        var beside = Beside(direction);
        if (beside < 0) return;
        FocusIndex = beside;
        buttons[beside].GetComponent<ScreenTab>()?.Choose();
        PlaceRing();
    }

    private int Beside(int direction)
    {
        var from = Focused;
        if (!Alive(from) || !from!.IsShown) return -1;
        var a = from.ScreenRect;
        var best = -1;
        var bestGap = float.MaxValue;
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (i == FocusIndex || !Alive(b) || !b.IsShown || !b.interactable) continue;
            var r = b.ScreenRect;
            // The same line: the two overlap in height by at least half the smaller one.
            var overlap = MathF.Min(a.Y + a.Height, r.Y + r.Height) - MathF.Max(a.Y, r.Y);
            if (overlap < 0.5f * MathF.Min(a.Height, r.Height)) continue;
            var gap = (r.Center.X - a.Center.X) * direction;
            if (gap <= 0f || gap >= bestGap) continue;
            best = i;
            bestGap = gap;
        }
        return best;
    }

    private void PressFocused()
    {
        var b = Focused;
        if (Alive(b) && b!.IsShown) b.Click();
    }

    private void PlaceRing()
    {
        if (!Alive(focusRing)) return;
        var b = Focused;
        var show = Alive(b) && b!.IsShown;
        focusRing!.SceneObject.SetActive(show);
        if (!show) return;
        // The ring sits among the button's siblings so it shares the button's layout frame.
        var parent = b!.Transform.Parent;
        if (focusRing.Transform.Parent != parent) focusRing.Transform.SetParent(parent, false);
        focusRing.anchor = b.anchor;
        focusRing.pivot = b.pivot;
        focusRing.size = b.size + RingPad;
        focusRing.position = b.position - RingPad * (new Vector2(0.5f, 0.5f) - b.pivot);
        focusRing.landscape = b.landscape == null ? null : Around(b.landscape, focusRing.landscape ?? new UiPlacement());
    }

    private static readonly Vector2 RingPad = new(24, 24);

    private static UiPlacement Around(UiPlacement button, UiPlacement ring)
    {
        ring.anchor = button.anchor;
        ring.pivot = button.pivot;
        ring.size = button.size + RingPad;
        ring.position = button.position - RingPad * (new Vector2(0.5f, 0.5f) - button.pivot);
        return ring;
    }
}

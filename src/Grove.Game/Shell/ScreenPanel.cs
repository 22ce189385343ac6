using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// One screen of the shell (title, pause, settings…): a panel shown over the game whose buttons
/// the pointer presses and the keyboard or a pad walks. Up/Down/Tab or the d-pad move the focus,
/// Left/Right adjust a focused setting, Enter, Space or A presses, Escape or B goes back. The shell sends keys to the top panel only.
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

    public int FocusIndex { get; private set; }

    public bool IsOpen => SceneObject.ActiveSelf;

    public void Show()
    {
        SceneObject.SetActive(true);
        FocusIndex = FirstShown(0, 1);
        PlaceRing();
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Key and pad handling for the top panel; false when Escape should fall to the shell.</summary>
    public bool HandleKeys(InputState input)
    {
        if (Controls.NextPressed(input)) Move(1);
        if (Controls.PreviousPressed(input)) Move(-1);
        if (Controls.LeftPressed(input)) Adjust(-1);
        if (Controls.RightPressed(input)) Adjust(1);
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

    void Move(int direction)
    {
        if (buttons.Length == 0) return;
        FocusIndex = FirstShown((FocusIndex + direction + buttons.Length) % buttons.Length, direction);
        PlaceRing();
    }

    int FirstShown(int from, int direction)
    {
        for (var n = 0; n < buttons.Length; n++)
        {
            var i = ((from + n * direction) % buttons.Length + buttons.Length) % buttons.Length;
            if (Alive(buttons[i]) && buttons[i].SceneObject.ActiveSelf && buttons[i].interactable) return i;
        }
        return 0;
    }

    void Adjust(int direction)
    {
        var row = Focused?.GetComponent<SettingRow>();
        row?.Adjust(direction);
    }

    void PressFocused()
    {
        var b = Focused;
        if (Alive(b) && b!.IsShown) b.Click();
    }

    void PlaceRing()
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
        var pad = new Vector2(24, 24);
        focusRing.size = b.size + pad;
        focusRing.position = b.position - pad * (new Vector2(0.5f, 0.5f) - b.pivot);
    }
}

using Grove.Engine;

namespace Grove.Game;

/// <summary>Keeps a text's hint in the words of the input the player last used ("Tap to throw" becomes "Press Space to throw").</summary>
public sealed class InputHint : Component
{
    public string hint = "";
    private InputDevice? shownFor;

    protected override void OnUpdate()
    {
        var device = Input.LastDevice;
        if (device == shownFor) return;
        var text = GetComponent<UiText>();
        if (text == null) return;
        shownFor = device;
        text.text = InputHints.For(hint, device);
    }
}

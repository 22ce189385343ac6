namespace Grove.Engine;

/// <summary>What the player last used, so that hints can name its buttons.</summary>
public enum InputDevice : byte
{
    Pointer,
    Keyboard,
    Pad,
}

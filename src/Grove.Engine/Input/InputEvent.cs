using System.Numerics;

namespace Grove.Engine;

public enum InputEventKind : byte
{
    PointerMove,
    PointerDown,
    PointerUp,
    SecondaryDown,
    SecondaryUp,
    KeyDown,
    KeyUp,
    PadDown,
    PadUp,

    /// <summary>The pad's left stick moved: Position is its new deflection, each axis -1 to 1, up positive.</summary>
    PadStick,

    /// <summary>A character typed: Codepoint is its Unicode scalar value, after the keyboard's layout and modifiers.</summary>
    Char,
}

/// <summary>One change of the pointer, a key or a pad, or a typed character, as the host saw it between two frames.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None, PadButton Button = PadButton.None, int Codepoint = 0);

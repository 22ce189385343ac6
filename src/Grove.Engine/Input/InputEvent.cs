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
}

/// <summary>One change of the pointer or a key, as the host saw it between two frames.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None);

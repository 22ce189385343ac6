using System.Numerics;

namespace Grove.Engine;

/// <summary>
/// Pointer and key state for one frame, filled by the host before the frame runs. Positions are
/// screen pixels with the origin at the bottom-left.
/// </summary>
public sealed class InputState
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    readonly bool[] held = new bool[KeyCount];
    readonly bool[] pressed = new bool[KeyCount];
    readonly bool[] released = new bool[KeyCount];

    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    public bool SecondaryHeld { get; private set; }
    public bool SecondaryPressed { get; private set; }

    public int ScreenWidth { get; private set; } = 1080;
    public int ScreenHeight { get; private set; } = 1920;
    public Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);

    /// <summary>True when this frame's press landed on a shown interface button, which takes it.</summary>
    public bool PressTakenByUi { get; internal set; }

    /// <summary>True while a press that began on an interface button is held.</summary>
    public bool PointerOverUi { get; internal set; }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Sets the pointer from its held state alone; pressed and released follow from the last frame.</summary>
    public void SetPointer(bool isHeld, Vector2 position)
    {
        var was = PointerHeld;
        SetPointer(isHeld, isHeld && !was, !isHeld && was, position);
    }

    /// <summary>Sets the pointer with explicit edges, for hosts that see a press and release inside one frame.</summary>
    public void SetPointer(bool isHeld, bool wasPressed, bool wasReleased, Vector2 position)
    {
        PointerHeld = isHeld;
        PointerPressed = wasPressed;
        PointerReleased = wasReleased;
        PointerPosition = position;
    }

    public void SetSecondary(bool isHeld)
    {
        SecondaryPressed = isHeld && !SecondaryHeld;
        SecondaryHeld = isHeld;
    }

    public void SetKey(Key key, bool isHeld)
    {
        var i = (int)key;
        pressed[i] = isHeld && !held[i];
        released[i] = !isHeld && held[i];
        held[i] = isHeld;
    }

    /// <summary>Clears one-frame key edges of keys the host did not report this frame.</summary>
    public void ClearKeyEdges()
    {
        Array.Clear(pressed);
        Array.Clear(released);
    }

    public bool IsKeyHeld(Key key) => held[(int)key];
    public bool IsKeyPressed(Key key) => pressed[(int)key];
    public bool IsKeyReleased(Key key) => released[(int)key];
}

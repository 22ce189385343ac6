using System.Numerics;

namespace Grove.Engine;

/// <summary>
/// Pointer, key and pad state for one frame. Hosts queue the changes they see between two frames;
/// each frame applies them in order, so a press and release that both came before one frame is
/// still a press in that frame and a release in the next. Positions are screen pixels with the
/// origin at the bottom-left.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;

    /// <summary>A stick deflected less than this reads as at rest, so a worn stick's drift is no input.</summary>
    public const float StickDeadZone = 0.25f;

    // Smaller changes of the stick are not queued: a stick held still still jitters.
    private const float StickStep = 0.02f;

    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] released = new bool[KeyCount];

    // Held states once every queued event has been applied: what a host's next change compares with.
    private readonly bool[] queuedKeyHeld = new bool[KeyCount];
    private bool queuedPointerHeld;
    private bool queuedSecondaryHeld;

    private readonly bool[] padHeld = new bool[PadButtonCount];
    private readonly bool[] padPressed = new bool[PadButtonCount];
    private readonly bool[] padReleased = new bool[PadButtonCount];
    private readonly bool[] queuedPadHeld = new bool[PadButtonCount];
    private Vector2 queuedStick;

    // Reused ring of events; it grows only when a host queues more than it has held before.
    private InputEvent[] queue = new InputEvent[64];
    private int queueStart;
    private int queueCount;

    private readonly System.Text.StringBuilder typed = new();

    /// <summary>The characters typed this frame, in order; empty in most frames.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>
    /// Set while a text field takes the typing, so keys that are shortcuts elsewhere (M mutes, T takes
    /// a snapshot) only type their letter.
    /// </summary>
    public bool TextEntry { get; set; }

    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    public bool SecondaryHeld { get; private set; }
    public bool SecondaryPressed { get; private set; }

    /// <summary>The pad's left stick, each axis -1 to 1 with up positive; zero inside the dead zone.</summary>
    public Vector2 PadStick { get; private set; }

    /// <summary>The device of the latest press or move the player made: hints name its buttons.</summary>
    public InputDevice LastDevice { get; private set; }

    public int ScreenWidth { get; private set; } = 1080;
    public int ScreenHeight { get; private set; } = 1920;
    public Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);

    /// <summary>Events queued and not yet applied to a frame.</summary>
    public int PendingEvents => queueCount;

    /// <summary>
    /// True when the queue holds anything but moves of the pointer to where it already is: before a
    /// frame is stepped, whether the player did something (a host queues the pointer every frame).
    /// </summary>
    public bool HasQueuedInput
    {
        get
        {
            // Under a driven pointer the device's own position is where it stands.
            var at = pointerWasDriven ? devicePosition : PointerPosition;
            for (var i = 0; i < queueCount; i++)
            {
                var e = queue[(queueStart + i) % queue.Length];
                if (e.Kind != InputEventKind.PointerMove || e.Position != at) return true;
            }
            return false;
        }
    }

    /// <summary>True when this frame's press landed on a shown interface button, which takes it.</summary>
    public bool PressTakenByUi { get; internal set; }

    /// <summary>True while a press that began on an interface button is held.</summary>
    public bool PointerOverUi { get; internal set; }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Queues one change; it takes effect at the start of the next frame that reaches it.</summary>
    public void Enqueue(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown: queuedPointerHeld = true; break;
            case InputEventKind.PointerUp: queuedPointerHeld = false; break;
            case InputEventKind.SecondaryDown: queuedSecondaryHeld = true; break;
            case InputEventKind.SecondaryUp: queuedSecondaryHeld = false; break;
            case InputEventKind.KeyDown: queuedKeyHeld[(int)e.Key] = true; break;
            case InputEventKind.KeyUp: queuedKeyHeld[(int)e.Key] = false; break;
            case InputEventKind.PadDown: queuedPadHeld[(int)e.Button] = true; break;
            case InputEventKind.PadUp: queuedPadHeld[(int)e.Button] = false; break;
            case InputEventKind.PadStick: queuedStick = e.Position; break;
        }
        if (queueCount == queue.Length)
        {
            var bigger = new InputEvent[queue.Length * 2];
            for (var i = 0; i < queueCount; i++) bigger[i] = queue[(queueStart + i) % queue.Length];
            queue = bigger;
            queueStart = 0;
        }
        queue[(queueStart + queueCount) % queue.Length] = e;
        queueCount++;
    }

    public void PointerDown(Vector2 position) => Enqueue(new InputEvent(InputEventKind.PointerDown, position));
    public void PointerUp(Vector2 position) => Enqueue(new InputEvent(InputEventKind.PointerUp, position));
    public void PointerMove(Vector2 position) => Enqueue(new InputEvent(InputEventKind.PointerMove, position));
    public void KeyDown(Key key) => Enqueue(new InputEvent(InputEventKind.KeyDown, Key: key));
    public void KeyUp(Key key) => Enqueue(new InputEvent(InputEventKind.KeyUp, Key: key));

    /// <summary>Queues a typed character; control characters are not text and are dropped.</summary>
    public void TypeChar(int codepoint)
    {
        if (codepoint < 32 || codepoint is >= 127 and < 160 || codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return;
        Enqueue(new InputEvent(InputEventKind.Char, Codepoint: codepoint));
    }

    public void PadDown(PadButton button) => Enqueue(new InputEvent(InputEventKind.PadDown, Button: button));
    public void PadUp(PadButton button) => Enqueue(new InputEvent(InputEventKind.PadUp, Button: button));

    public void SetPadButton(PadButton button, bool isHeld)
    {
        if (button == PadButton.None || isHeld == queuedPadHeld[(int)button]) return;
        if (isHeld) PadDown(button);
        else PadUp(button);
    }

    /// <summary>Sets the left stick (each axis -1 to 1, up positive); a deflection inside the dead zone is the stick at rest.</summary>
    public void SetPadStick(Vector2 stick)
    {
        if (stick.Length() < StickDeadZone) stick = Vector2.Zero;
        else if (stick.Length() > 1f) stick = Vector2.Normalize(stick);
        if (stick == queuedStick || (stick != Vector2.Zero && Vector2.Distance(stick, queuedStick) < StickStep)) return;
        Enqueue(new InputEvent(InputEventKind.PadStick, stick));
    }

    /// <summary>The pad went away: whatever it held is let go.</summary>
    public void ReleasePad()
    {
        for (var i = 1; i < PadButtonCount; i++) SetPadButton((PadButton)i, false);
        SetPadStick(Vector2.Zero);
    }

    /// <summary>Sets the pointer from its held state alone, for hosts that see only the state: queues a move and any change.</summary>
    public void SetPointer(bool isHeld, Vector2 position)
    {
        if (isHeld == queuedPointerHeld) PointerMove(position);
        else if (isHeld) PointerDown(position);
        else PointerUp(position);
    }

    public void SetSecondary(bool isHeld)
    {
        if (isHeld == queuedSecondaryHeld) return;
        Enqueue(new InputEvent(isHeld ? InputEventKind.SecondaryDown : InputEventKind.SecondaryUp));
    }

    public void SetKey(Key key, bool isHeld)
    {
        if (isHeld == queuedKeyHeld[(int)key]) return;
        if (isHeld) KeyDown(key);
        else KeyUp(key);
    }

    /// <summary>
    /// Starts a frame: clears last frame's edges and applies queued events in order, stopping
    /// before the first one that would give a button or key a second edge in this frame, so
    /// that it is seen in the next frame instead of cancelling this one.
    /// </summary>
    internal void BeginFrame()
    {
        // The game saw the driven pointer last frame; the device's own state carries on beneath it.
        var seenHeld = PointerHeld;
        if (pointerWasDriven)
        {
            PointerHeld = deviceHeld;
            PointerPosition = devicePosition;
        }
        ApplyQueuedEvents();
        TypedText = typed.Length == 0 ? "" : typed.ToString();
        pointerWasDriven = pointerDriven;
        if (!pointerDriven) return;
        deviceHeld = PointerHeld;
        devicePosition = PointerPosition;
        PointerHeld = drivenHeld;
        PointerPressed = drivenHeld && !seenHeld;
        PointerReleased = !drivenHeld && seenHeld;
        PointerPosition = drivenPosition;
    }

    private bool pointerDriven, pointerWasDriven, drivenHeld, deviceHeld;
    private Vector2 drivenPosition, devicePosition;

    /// <summary>True while the game drives the pointer itself.</summary>
    public bool PointerDriven => pointerDriven;

    /// <summary>
    /// The game drives the pointer from the next frame on (easy picking pulls a fruit for the
    /// player): it stands in for the device's pointer, with its own press and release, until stopped.
    /// </summary>
    public void DrivePointer(bool held, Vector2 position)
    {
        pointerDriven = true;
        drivenHeld = held;
        drivenPosition = position;
    }

    /// <summary>Hands the pointer back to the device from the next frame.</summary>
    public void StopDrivingPointer() => pointerDriven = false;

    private void ApplyQueuedEvents()
    {
        PointerPressed = PointerReleased = SecondaryPressed = false;
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(padPressed);
        Array.Clear(padReleased);
        typed.Clear();
        var pointerEdged = false;
        var secondaryEdged = false;
        while (queueCount > 0)
        {
            var e = queue[queueStart];
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    if (e.Position != PointerPosition) LastDevice = InputDevice.Pointer;
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.PointerDown:
                case InputEventKind.PointerUp:
                    var down = e.Kind == InputEventKind.PointerDown;
                    if (down == PointerHeld)
                    {
                        PointerPosition = e.Position;
                        break;
                    }
                    if (pointerEdged) return;
                    pointerEdged = true;
                    LastDevice = InputDevice.Pointer;
                    PointerHeld = down;
                    PointerPressed = down;
                    PointerReleased = !down;
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.SecondaryDown:
                case InputEventKind.SecondaryUp:
                    var secondary = e.Kind == InputEventKind.SecondaryDown;
                    if (secondary == SecondaryHeld) break;
                    if (secondaryEdged) return;
                    secondaryEdged = true;
                    SecondaryHeld = secondary;
                    SecondaryPressed = secondary;
                    break;
                case InputEventKind.KeyDown:
                case InputEventKind.KeyUp:
                    var i = (int)e.Key;
                    var keyDown = e.Kind == InputEventKind.KeyDown;
                    if (keyDown == held[i]) break;
                    if (pressed[i] || released[i]) return;
                    held[i] = keyDown;
                    pressed[i] = keyDown;
                    released[i] = !keyDown;
                    // The function keys are the developer's and the window's, not a way of playing.
                    if (keyDown && e.Key is < Key.F1 or > Key.F12) LastDevice = InputDevice.Keyboard;
                    break;
                case InputEventKind.PadDown:
                case InputEventKind.PadUp:
                    var b = (int)e.Button;
                    var padDown = e.Kind == InputEventKind.PadDown;
                    if (padDown == padHeld[b]) break;
                    if (padPressed[b] || padReleased[b]) return;
                    padHeld[b] = padDown;
                    padPressed[b] = padDown;
                    padReleased[b] = !padDown;
                    if (padDown) LastDevice = InputDevice.Pad;
                    break;
                case InputEventKind.PadStick:
                    PadStick = e.Position;
                    if (e.Position != Vector2.Zero) LastDevice = InputDevice.Pad;
                    break;
                case InputEventKind.Char:
                    typed.Append(char.ConvertFromUtf32(e.Codepoint));
                    break;
            }
            queueStart = (queueStart + 1) % queue.Length;
            queueCount--;
        }
    }

    public bool IsKeyHeld(Key key) => held[(int)key];
    public bool IsKeyPressed(Key key) => pressed[(int)key];
    public bool IsKeyReleased(Key key) => released[(int)key];

    public bool IsPadHeld(PadButton button) => padHeld[(int)button];
    public bool IsPadPressed(PadButton button) => padPressed[(int)button];
    public bool IsPadReleased(PadButton button) => padReleased[(int)button];

    /// <summary>True while any pad button is held or the stick is off centre.</summary>
    public bool PadActive
    {
        get
        {
            if (PadStick != Vector2.Zero) return true;
            for (var i = 1; i < PadButtonCount; i++)
                if (padHeld[i] || padPressed[i] || padReleased[i]) return true;
            return false;
        }
    }
}

namespace Grove.Engine;

/// <summary>Keeps the interface elements in draw order and routes pointer presses to buttons.</summary>
public sealed class UiSystem
{
    private readonly Runtime runtime;
    private readonly List<UiElement> elements = new();
    private UiButton? pressed;
    private bool orderDirty;

    /// <summary>The veil drawn over the whole screen between levels and screens.</summary>
    public ScreenFade Fade { get; } = new();

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// The player's text size on top of the layout's scale: 1 as designed, up to 1.5. Texts grow by
    /// it and fit their boxes; the notices grow with them.
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "a text size must be above 0");
            if (value == textScale) return;
            textScale = value;
            runtime.Redraw.Changed();
        }
    }

    private float textScale = 1f;

    /// <summary>Elements in draw order: creation order, then sortOrder.</summary>
    public IReadOnlyList<UiElement> Elements
    {
        get
        {
            if (orderDirty) SortElements();
            return elements;
        }
    }

    internal void Add(UiElement e)
    {
        elements.Add(e);
        orderDirty = true;
    }

    internal void Remove(UiElement e) => elements.Remove(e);

    private void SortElements()
    {
        orderDirty = false;
        var sorted = true;
        for (var i = 1; i < elements.Count && sorted; i++)
            sorted = elements[i - 1].sortOrder <= elements[i].sortOrder;
        if (sorted) return;
        // Stable by creation (registration) order within one sortOrder.
        elements.Sort(static (a, b) => a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.RegistrationIndex.CompareTo(b.RegistrationIndex));
    }

    /// <summary>The topmost shown, interactable button under a screen point.</summary>
    public UiButton? ButtonAt(System.Numerics.Vector2 point)
    {
        var list = Elements;
        for (var i = list.Count - 1; i >= 0; i--)
            if (list[i] is UiButton b && b.interactable && b.IsShown && b.ScreenRect.Contains(point)) return b;
        return null;
    }

    internal void ProcessPointer()
    {
        var input = runtime.Input;
        input.PressTakenByUi = false;
        if (input.PointerPressed)
        {
            pressed = ButtonAt(input.PointerPosition);
            if (pressed != null) pressed.Held = true;
            input.PressTakenByUi = pressed != null;
        }
        input.PointerOverUi = pressed != null && (input.PointerHeld || input.PointerReleased || input.PointerPressed);
        if (input.PointerReleased && pressed != null)
        {
            var b = pressed;
            b.Held = false;
            pressed = null;
            if (Component.Alive(b) && b.IsShown && b.ScreenRect.Contains(input.PointerPosition))
                runtime.Invoke(b, static c => ((UiButton)c).Click(), "Click");
        }
        else if (!input.PointerHeld && pressed != null)
        {
            pressed.Held = false;
            pressed = null;
        }
        // Held only while the pointer is still over it: slide off and it rises, as a cancel.
        if (pressed != null) pressed.Held = Component.Alive(pressed) && pressed.IsShown && pressed.ScreenRect.Contains(input.PointerPosition);
    }

    /// <summary>Moves the buttons' press springs and the screen fade on by real seconds.</summary>
    internal void Advance(float realDt)
    {
        var moving = Fade.IsRunning;
        var list = Elements;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is UiButton b) moving |= b.AdvancePress(realDt);
        Fade.Advance(realDt);
        // A still screen (a paused menu) is drawn only on change: a spring or a veil in motion is one.
        if (moving) runtime.Redraw.Changed();
    }
}

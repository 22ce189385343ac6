namespace Grove.Engine;

/// <summary>
/// Where the notices stand: a stack low in the view, lifted only as far as it must be to cover
/// no button and no text of whatever screen is shown (headings, the logo, the coin line), at any
/// window shape. The newest notice is the lowest.
/// </summary>
public static class NoticeLayout
{
    /// <summary>The height of one notice for its text size: the text and its padding.</summary>
    public static float LineHeight(float textSize) => textSize * 1.9f;

    /// <summary>The notice's text size in screen pixels for a layout scale and the player's text size; never so small it cannot be read.</summary>
    public static float TextSize(float scale, float textScale = 1f) => MathF.Max(14f, 34f * scale) * textScale;

    /// <summary>
    /// One notice's text size and width (padding included) at the full text size: a line too long
    /// for the screen shrinks to fit its width rather than running off it.
    /// </summary>
    public static (float Size, float Width) Measure(InterfaceFont font, string text, float px, int screenWidth)
    {
        ArgumentNullException.ThrowIfNull(font);
        var room = screenWidth - 2f * px;
        var width = font.Width(text, px);
        var size = width > room ? MathF.Max(8f, px * room / width) : px;
        return (size, MathF.Min(width, room) + 2f * px);
    }

    // Tried in turn: the middle of the view, then beside a centred screen (room a wide window has),
    // then under either column of a wide two-column card.
    private static readonly float[] Columns = [0.5f, 0.2f, 0.8f, 0.27f, 0.73f];

    // Full size first; a crowded screen gets a slightly smaller stack before it gets a covered button.
    private static readonly float[] Sizes = [1f, 0.82f, 0.72f];

    /// <summary>
    /// Fills <paramref name="slots"/> (one per width, oldest first) with the notices' screen rectangles,
    /// origin bottom-left; widths are for the full text size. Returns the share of the full text size
    /// the stack is drawn at.
    /// </summary>
    public static float Place(IReadOnlyList<UiElement> elements, int screenWidth, int screenHeight, ReadOnlySpan<float> widths, Span<UiRect> slots, float textScale = 1f)
    {
        var n = widths.Length;
        if (n == 0) return 1f;
        var full = TextSize(UiLayout.Scale(screenWidth, screenHeight), textScale);
        foreach (var size in Sizes)
            foreach (var column in Columns)
                if (TryStack(elements, screenWidth, screenHeight, widths, slots, full * size, size, column)) return size;
        // Under a larger text size a crowded screen may take the stack back down to the sizes it has without one.
        foreach (var designed in Sizes)
        {
            var size = designed / textScale;
            if (size >= Sizes[^1]) continue;
            foreach (var column in Columns)
                if (TryStack(elements, screenWidth, screenHeight, widths, slots, full * size, size, column)) return size;
        }
        Stack(screenWidth, widths, slots, full, 1f, 0.5f, LineHeight(full) * 0.4f);
        return 1f;
    }

    private static bool TryStack(IReadOnlyList<UiElement> elements, int screenWidth, int screenHeight, ReadOnlySpan<float> widths, Span<UiRect> slots, float textSize, float share, float column)
    {
        var height = LineHeight(textSize);
        var margin = height * 0.4f;
        var gap = height * 0.2f;
        var stack = widths.Length * height + (widths.Length - 1) * gap;
        for (var y = margin; y + stack <= screenHeight - margin; y += height * 0.25f)
        {
            Stack(screenWidth, widths, slots, textSize, share, column, y);
            var clear = true;
            for (var i = 0; i < slots.Length && clear; i++)
            {
                var s = slots[i];
                clear = s.X >= 0f && s.X + s.Width <= screenWidth && !Covers(elements, new UiRect(s.X, s.Y - gap, s.Width, s.Height + 2f * gap), (float)screenWidth * screenHeight);
            }
            if (clear) return true;
        }
        return false;
    }

    // The newest notice lowest, each older one above it.
    private static void Stack(int screenWidth, ReadOnlySpan<float> widths, Span<UiRect> slots, float textSize, float share, float column, float bottom)
    {
        var n = widths.Length;
        var height = LineHeight(textSize);
        var gap = height * 0.2f;
        var centre = screenWidth * column;
        for (var i = 0; i < n; i++)
        {
            var w = MathF.Min(widths[i] * share, screenWidth);
            slots[i] = new UiRect(centre - w * 0.5f, bottom + (n - 1 - i) * (height + gap), w, height);
        }
    }

    /// <summary>Whether a rectangle overlaps something a notice must leave readable or pressable.</summary>
    public static bool Covers(IReadOnlyList<UiElement> elements, UiRect area, float screenArea = 0f)
    {
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (!e.IsShown || e.fillParent) continue;
            var word = e is UiButton || (e is UiText t && t.text.Length > 0 && t.color.A > 0f);
            if (!word && !(e is UiImage image && image.color.A > 0f)) continue;
            // The element's place is worked out once, for its size and for the overlap.
            var r = e.ScreenRect;
            if (!word && r.Width * r.Height >= SmallPicture * screenArea) continue;
            if (Overlap(r, area)) return true;
        }
        return false;
    }

    // Buttons, words and pictures this small (an icon, a kept tree, a star) are kept clear; cards,
    // bands and backdrops may lie under a notice.
    private const float SmallPicture = 0.04f;

    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}

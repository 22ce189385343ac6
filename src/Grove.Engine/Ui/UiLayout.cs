using System.Numerics;

namespace Grove.Engine;

/// <summary>Maps reference-resolution layout onto the screen.</summary>
public static class UiLayout
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>
    /// Reference pixels to screen pixels: the reference fitted upright or on its side, whichever
    /// is larger, so a landscape window scales from its shorter side as a portrait one does and
    /// its text reads as large. The layout then has at least 1080 × 1920 reference pixels, or
    /// 1920 × 1080 on a wide window.
    /// </summary>
    public static float Scale(int screenWidth, int screenHeight) =>
        MathF.Max(
            MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight),
            MathF.Min(screenWidth / ReferenceHeight, screenHeight / ReferenceWidth));

    /// <summary>Wider than tall: elements with a landscape placement use it.</summary>
    public static bool IsLandscape(int screenWidth, int screenHeight) => screenWidth > screenHeight;

    public static UiRect ScreenRect(UiElement e, int screenWidth, int screenHeight)
    {
        var scale = Scale(screenWidth, screenHeight);
        var parent = e.ParentElement;
        var parentRect = parent != null ? ScreenRect(parent, screenWidth, screenHeight) : new UiRect(0, 0, screenWidth, screenHeight);
        if (e.fillParent) return parentRect;
        var place = IsLandscape(screenWidth, screenHeight) ? e.landscape : null;
        var (anchor, pivot, position, size) = place != null ? (place.anchor, place.pivot, place.position, place.size) : (e.anchor, e.pivot, e.position, e.size);
        var s = e.Transform.LocalScale;
        var w = size.X * scale * s.X;
        var h = size.Y * scale * s.Y;
        var anchorPoint = new Vector2(parentRect.X + parentRect.Width * anchor.X, parentRect.Y + parentRect.Height * anchor.Y);
        var pivotPoint = anchorPoint + position * scale;
        return new UiRect(pivotPoint.X - w * pivot.X, pivotPoint.Y - h * pivot.Y, w, h);
    }
}

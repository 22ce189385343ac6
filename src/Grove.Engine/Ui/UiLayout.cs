/*
 * Resolves an element's rectangle recursively, from the screen down through its parent elements,
 * afresh on each call with nothing cached.
 */
using System.Numerics;

namespace Grove.Engine;

/// <summary>Maps reference-resolution layout onto the screen.</summary>
public static class UiLayout
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Reference pixels to screen pixels: the smaller ratio, so the layout fits whatever the window's shape.</summary>
    public static float Scale(int screenWidth, int screenHeight) =>
        MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);

    public static UiRect ScreenRect(UiElement e, int screenWidth, int screenHeight)
    {
        var scale = Scale(screenWidth, screenHeight);
        var parent = e.ParentElement;
        var parentRect = parent != null ? ScreenRect(parent, screenWidth, screenHeight) : new UiRect(0, 0, screenWidth, screenHeight);
        if (e.fillParent) return parentRect;
        // Only the element's own local scale counts: a scaled parent moves its children's anchor
        // points but does not resize them.
        var s = e.Transform.LocalScale;
        var w = e.size.X * scale * s.X;
        var h = e.size.Y * scale * s.Y;
        var anchorPoint = new Vector2(parentRect.X + parentRect.Width * e.anchor.X, parentRect.Y + parentRect.Height * e.anchor.Y);
        var pivotPoint = anchorPoint + e.position * scale;
        // At 540 × 960 the scale is 0.5, so a centred 200 × 100 element with default pivot gives
        // (220, 455, 100, 50).
        return new UiRect(pivotPoint.X - w * e.pivot.X, pivotPoint.Y - h * e.pivot.Y, w, h);
    }
}

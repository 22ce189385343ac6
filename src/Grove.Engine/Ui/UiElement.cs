using System.Numerics;

namespace Grove.Engine;

/// <summary>
/// A rectangle of the interface, laid out in reference pixels (1080 × 1920) and scaled to the
/// screen. The anchor is a point of the parent rectangle (0..1, origin bottom-left), the pivot
/// the point of this rectangle placed at anchor + position. The object's local scale (x, y)
/// scales it about the pivot. Shown while its object is active in the hierarchy.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 position;
    public Vector2 size = new(200, 100);

    /// <summary>Replaces anchor, pivot, position and size on a window wider than tall.</summary>
    public UiPlacement? landscape;

    /// <summary>Draw order among siblings follows creation; this lifts an element above later ones.</summary>
    public int sortOrder;

    /// <summary>Covers its parent's whole rectangle (the screen, at the top) whatever the window's shape: for backdrops.</summary>
    public bool fillParent;

    internal override void OnRegistered(Runtime runtime) => runtime.Ui.Add(this);
    internal override void OnUnregistered(Runtime runtime) => runtime.Ui.Remove(this);

    public bool IsShown => IsActiveAndEnabled;

    /// <summary>The element's rectangle in screen pixels (origin bottom-left): x, y of the lower-left corner, width, height.</summary>
    public UiRect ScreenRect => UiLayout.ScreenRect(this, Runtime.Input.ScreenWidth, Runtime.Input.ScreenHeight);

    internal UiElement? ParentElement
    {
        get
        {
            var p = SceneObject.Parent;
            return p?.GetComponentInParent<UiElement>();
        }
    }
}

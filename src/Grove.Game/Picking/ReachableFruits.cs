using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The standing fruits a press can reach: on screen, with their press point (where the raised
/// pointer meets the hit box) inside the screen and off the interface's buttons. The autoplayer
/// and the keyboard's highlight choose among them.
/// </summary>
public static class ReachableFruits
{
    private const float ScreenMargin = 8f;

    /// <summary>Fills found with the tree's reachable fruits; scratch is reused for the tree's fruits.</summary>
    public static void Gather(Runtime runtime, SceneObject tree, Camera cam, float upOffset, List<LeafAttributes> scratch, List<LeafAttributes> found)
    {
        scratch.Clear();
        found.Clear();
        tree.GetComponentsInChildren(scratch);
        for (var i = 0; i < scratch.Count; i++)
        {
            var fruit = scratch[i];
            if (Reachable(runtime, fruit, cam, upOffset)) found.Add(fruit);
        }
        scratch.Clear();
    }

    public static bool Reachable(Runtime runtime, LeafAttributes fruit, Camera cam, float upOffset)
    {
        if (!Component.Alive(fruit) || fruit.FallenState || !SceneObject.Alive(fruit.HitBox) || !fruit.HitBox.ActiveInHierarchy) return false;
        if (!OnScreen(runtime, cam, fruit.HitBox.Transform.Position)) return false;
        var press = PressPoint(runtime, fruit, cam, upOffset);
        return InsideScreen(runtime, press) && runtime.Ui.ButtonAt(press) == null;
    }

    /// <summary>Where the pointer goes for its raised ray to meet the fruit's hit box.</summary>
    public static Vector2 PressPoint(Runtime runtime, LeafAttributes fruit, Camera cam, float upOffset)
    {
        var screen = cam.WorldToScreenPoint(fruit.HitBox.Transform.Position);
        return new Vector2(screen.X, screen.Y - upOffset * runtime.Input.ScreenWidth);
    }

    private static bool OnScreen(Runtime runtime, Camera cam, Vector3 world)
    {
        var screen = cam.WorldToScreenPoint(world);
        return screen.Z > 0f && InsideScreen(runtime, new Vector2(screen.X, screen.Y));
    }

    private static bool InsideScreen(Runtime runtime, Vector2 p)
    {
        var input = runtime.Input;
        return p.X >= ScreenMargin && p.Y >= ScreenMargin && p.X <= input.ScreenWidth - ScreenMargin && p.Y <= input.ScreenHeight - ScreenMargin;
    }
}

using System.Numerics;

namespace Grove.Game;

/// <summary>Grows to hold world points seen through a view-projection, as -1..1 across the view; behind the eye is left out.</summary>
internal struct ScreenBox(Matrix4x4 viewProjection)
{
    public Vector2 Min = new(float.MaxValue);
    public Vector2 Max = new(float.MinValue);

    /// <summary>A point, or a ball of that radius (its four sides across and up).</summary>
    public void Add(Vector3 world, float radius)
    {
        Point(world);
        if (radius <= 0f) return;
        Point(world + new Vector3(radius, 0, 0));
        Point(world - new Vector3(radius, 0, 0));
        Point(world + new Vector3(0, radius, 0));
        Point(world - new Vector3(0, radius, 0));
    }

    private void Point(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f) return;
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        Min = Vector2.Min(Min, ndc);
        Max = Vector2.Max(Max, ndc);
    }
}

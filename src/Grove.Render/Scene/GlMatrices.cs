namespace Grove.Render;

/// <summary>
/// The engine's row-vector, left-handed matrices as GL needs them. GL clips depth to [-1, 1]
/// where the engine's projection produces [0, 1]; and raylib and GL read a System.Numerics
/// matrix as its transpose, so everything handed over is transposed.
/// </summary>
internal static class GlMatrices
{
    // z' = 2z − w maps the [0, w] depth range onto GL's [−w, w].
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    /// <summary>The camera's projection with GL's depth range, still row-vector.</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect) => camera.ProjectionMatrix(aspect) * DepthToGl;

    /// <summary>A row-vector matrix as rlgl's matrix state wants it.</summary>
    public static Matrix4x4 ForRlgl(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}

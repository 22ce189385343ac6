namespace Grove.Engine;

/// <summary>
/// An off-screen target a camera renders into. The renderer fills Picture (RGB24, top row first)
/// after drawing the camera; headless there is no renderer and the picture stays as it was.
/// </summary>
public sealed class RenderTarget
{
    public RenderTarget(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render target needs a positive size.");
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Set by the renderer; read back on request only, since reading pixels is slow.</summary>
    public bool ReadBackRequested { get; set; }

    public Picture? Picture { get; set; }
    public int Version { get; set; }
}

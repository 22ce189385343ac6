namespace Grove.Engine;

/// <summary>How edges are smoothed: not at all, multisampling, or a filter over the finished 3D view.</summary>
public enum AntialiasingMode
{
    Off,
    Msaa,
    Fxaa,
}

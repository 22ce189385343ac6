namespace Grove.Engine;

/// <summary>
/// Lets the window host skip drawing a picture that would come out the same. While
/// <see cref="DisplayState.StillFrame"/> is set (nothing on screen moves by itself) the host draws
/// only after <see cref="Changed"/>, after input, or a few times a second; a component that
/// animates something on a still screen calls <see cref="Changed"/> each frame it does.
/// </summary>
public sealed class RedrawState
{
    private bool changed = true;

    /// <summary>Something visible changed: the next frame is drawn even on a still screen.</summary>
    public void Changed() => changed = true;

    /// <summary>For the host: whether a change was reported since it last asked; clears the report.</summary>
    public bool TakeChange()
    {
        var was = changed;
        changed = false;
        return was;
    }
}

namespace Grove.Engine;

/// <summary>
/// Lets the window host skip drawing a picture that would come out the same. A screen where
/// nothing moves on its own (a menu over a stopped game, a finished board) sets <see cref="Still"/>;
/// the host then draws only after <see cref="Changed"/>, after input, or a few times a second.
/// </summary>
public sealed class RedrawState
{
    bool changed = true;

    /// <summary>True while nothing on screen moves by itself. A scene load clears it.</summary>
    public bool Still { get; set; }

    /// <summary>Something visible changed: the next frame is drawn even on a still screen.</summary>
    public void Changed() => changed = true;

    /// <summary>For the host: whether a change was reported since it last asked; clears the report.</summary>
    public bool TakeChange()
    {
        var was = changed;
        changed = false;
        return was;
    }

    internal void SceneLoaded()
    {
        Still = false;
        changed = true;
    }
}

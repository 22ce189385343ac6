using Grove.Engine;

namespace Grove.Game;

/// <summary>The first-run tutorial's stored marks: one for the throw, one for the drag.</summary>
public static class Tutorial
{
    public const string ThrowDone = "tutorial.throwDone";
    public const string DragDone = "tutorial.dragDone";

    public static readonly string[] Keys = [ThrowDone, DragDone];

    public static void Replay(IKeyValueStore store)
    {
        foreach (var key in Keys) store.DeleteKey(key);
    }
}

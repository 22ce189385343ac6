namespace Grove.Engine;

/// <summary>
/// Reads a content folder (scenes.json, scenes/, templates/, materials.json) into prototypes.
/// All JSON is converted here, once; copies made later never look at it again.
/// </summary>
public static class ContentLoader
{
    /// <summary>The loaded content, or a ContentException listing every error found.</summary>
    public static ContentSet Load(string contentDir)
    {
        using var session = new ContentSession(contentDir);
        var set = session.Run();
        if (session.Errors.Count > 0) throw new ContentException(session.Errors.ToArray());
        return set;
    }

    /// <summary>Every error line of the folder; empty when it is clean.</summary>
    public static IReadOnlyList<string> Check(string contentDir)
    {
        using var session = new ContentSession(contentDir);
        session.Run();
        return session.Errors.ToArray();
    }
}

namespace Grove.Engine;

/// <summary>
/// Reads a content folder or the embedded content (scenes.json, scenes/, templates/, materials.json) into prototypes.
/// All JSON is converted here, once; copies made later never look at it again.
/// </summary>
public static class ContentLoader
{
    /// <summary>The loaded content, or a ContentException listing every error found.</summary>
    public static ContentSet Load(string contentDir) => Load(ContentSource.Folder(contentDir));

    /// <summary>Every error line of the folder; empty when it is clean.</summary>
    public static IReadOnlyList<string> Check(string contentDir) => Check(ContentSource.Folder(contentDir));

    public static ContentSet Load(ContentSource source)
    {
        using var session = new ContentSession(source);
        var set = session.Run();
        if (session.Errors.Count > 0) throw new ContentException(session.Errors.ToArray());
        return set;
    }

    public static IReadOnlyList<string> Check(ContentSource source)
    {
        using var session = new ContentSession(source);
        session.Run();
        return session.Errors.ToArray();
    }
}

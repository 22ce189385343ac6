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
    /// <summary>
    /// Templates written by code in the content's own JSON form (a generator's output, for one), read
    /// exactly as files are; they may name each other and the known templates. Throws a
    /// ContentException listing every error.
    /// </summary>
    public static Dictionary<string, Template> BuildTemplates(IReadOnlyDictionary<string, string> jsonByName, IReadOnlyDictionary<string, Template> known)
    {
        using var session = new ContentSession(known);
        var built = session.BuildFromText(jsonByName);
        if (session.Errors.Count > 0) throw new ContentException(session.Errors.ToArray());
        return built;
    }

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

namespace Grove.Engine;

/// <summary>Everything one content folder holds, already bound into inert prototypes.</summary>
public sealed class ContentSet
{
    internal ContentSet(
        string root,
        IReadOnlyDictionary<string, Template> templates,
        IReadOnlyList<SceneDefinition> scenes,
        IReadOnlyDictionary<string, Material> materials)
    {
        Root = root;
        Templates = templates;
        Scenes = scenes;
        Materials = materials;
    }

    /// <summary>Where the content came from: the folder's full path, or the program that embeds it.</summary>
    public string Root { get; }
    public IReadOnlyDictionary<string, Template> Templates { get; }

    /// <summary>In the order of scenes.json; scene 0 is the game.</summary>
    public IReadOnlyList<SceneDefinition> Scenes { get; }
    public IReadOnlyDictionary<string, Material> Materials { get; }

    /// <summary>From sounds.json; empty when the folder has none.</summary>
    public SoundLibrary Sounds { get; init; } = SoundLibrary.Empty;

    /// <summary>From strings/; empty when the folder has none, and then every text shows as written.</summary>
    public StringTables Strings { get; init; } = StringTables.Empty;
}

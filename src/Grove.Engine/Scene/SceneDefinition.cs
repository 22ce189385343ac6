namespace Grove.Engine;

/// <summary>A scene as stored: inert root prototypes that a load copies into live objects.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, IReadOnlyList<SceneObject> roots, string? sourceFile = null)
    {
        Name = name;
        Roots = roots;
        SourceFile = sourceFile;
    }

    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots { get; }
    public string? SourceFile { get; }

    /// <summary>A scene built by code, for tests and tools: the builder fills the prototype roots.</summary>
    public static SceneDefinition FromCode(string name, Action<List<SceneObject>> build)
    {
        var roots = new List<SceneObject>();
        build(roots);
        return new SceneDefinition(name, roots);
    }
}

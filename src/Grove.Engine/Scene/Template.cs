namespace Grove.Engine;

/// <summary>
/// A stored object hierarchy with its components and designer values. The prototype is inert
/// (no runtime, no hooks); each copy is independent of it and of other copies. Parsing happens
/// once when the template is made, never per copy.
/// </summary>
public sealed class Template
{
    public Template(string name, SceneObject prototype, string? sourceFile = null)
    {
        if (prototype.Runtime != null) throw new ArgumentException("A template's prototype must not be a live object.", nameof(prototype));
        Name = name;
        Prototype = prototype;
        SourceFile = sourceFile;
    }

    /// <summary>A shell whose prototype content fills later, so templates can name each other before any is built.</summary>
    internal Template(string name, string? sourceFile)
    {
        Name = name;
        Prototype = new SceneObject(name);
        SourceFile = sourceFile;
    }

    public string Name { get; }
    public SceneObject Prototype { get; private set; }
    public string? SourceFile { get; }

    internal void SetPrototype(SceneObject prototype) => Prototype = prototype;

    public override string ToString() => Name;
}

using System.Reflection;

namespace Grove.Engine;

/// <summary>
/// Where content files come from: a folder on disk (a designer's working copy, F5 re-reads it) or
/// the resources embedded in the program (a release is one file). Paths are relative and use '/'.
/// </summary>
public abstract class ContentSource
{
    /// <summary>How error lines and logs name the source's root, for example "content".</summary>
    public abstract string Name { get; }

    /// <summary>A full description for the user: the folder's full path, or where the resources are.</summary>
    public abstract string Description { get; }

    public abstract bool Exists { get; }

    public abstract bool FileExists(string relative);

    /// <summary>The file's bytes; IOException when it cannot be read.</summary>
    public abstract byte[] Read(string relative);

    /// <summary>Every file under the folder whose name ends with the extension, relative to the root, sorted.</summary>
    public abstract IReadOnlyList<string> Files(string folder, string extension);

    /// <summary>A file as error lines name it: "content/templates/trees/tree2.json".</summary>
    public string Display(string relative) => Name + "/" + relative;

    /// <summary>Where the file lives, for tools that open it: a full path on disk, else its display name.</summary>
    public virtual string Locate(string relative) => Display(relative);

    public static ContentSource Folder(string dir) => new FolderContentSource(dir);

    /// <summary>The resources of the assembly named "content/…"; an assembly without any has an empty source.</summary>
    public static ContentSource Embedded(Assembly assembly) => new EmbeddedContentSource(assembly);

    public override string ToString() => Description;
}

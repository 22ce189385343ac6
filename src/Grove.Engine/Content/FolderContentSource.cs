/*
 * Serves content from one directory tree: callers pass forward-slash paths relative to the root,
 * Full turns each into a disk path, and Files returns paths in that same relative form, so a
 * listed path can go straight to Read or Locate.
 */
namespace Grove.Engine;

/// <summary>Content read from a folder on disk.</summary>
internal sealed class FolderContentSource : ContentSource
{
    private readonly string root;

    public FolderContentSource(string dir)
    {
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir));
        // A drive or filesystem root has no last segment, so its whole path serves as the name.
        Name = Path.GetFileName(root) is { Length: > 0 } leaf ? leaf : root;
    }

    public override string Name { get; }
    public override string Description => root;
    public override bool Exists => Directory.Exists(root);
    public override bool FileExists(string relative) => File.Exists(Full(relative));
    public override byte[] Read(string relative) => File.ReadAllBytes(Full(relative));
    public override string Locate(string relative) => Full(relative);

    public override IReadOnlyList<string> Files(string folder, string extension)
    {
        var dir = Full(folder);
        if (!Directory.Exists(dir)) return [];
        var files = Directory.GetFiles(dir, "*" + extension, SearchOption.AllDirectories);
        for (var i = 0; i < files.Length; i++) files[i] = Path.GetRelativePath(root, files[i]).Replace('\\', '/');
        // GetFiles promises no order; an ordinal sort gives the same listing on every machine.
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private string Full(string relative) => Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
}

/*
 * Serves content from an assembly's manifest resources. The constructor indexes the names once;
 * existence tests and listings use that index, and only Read opens a resource.
 */
using System.Reflection;

namespace Grove.Engine;

/// <summary>Content read from the resources a program embeds under "content/".</summary>
internal sealed class EmbeddedContentSource : ContentSource
{
    private const string Prefix = "content/";
    private readonly Assembly assembly;
    /// <summary>
    /// Maps the path relative to "content/" to the resource's exact name, which the assembly needs
    /// to open it.
    /// </summary>
    private readonly Dictionary<string, string> resources = new(StringComparer.Ordinal);

    public EmbeddedContentSource(Assembly assembly)
    {
        this.assembly = assembly;
        // Builds on Windows may keep '\' in the logical names; content always speaks '/'.
        foreach (var name in assembly.GetManifestResourceNames())
        {
            var normal = name.Replace('\\', '/');
            // "content\scenes\main.json" gets the key "scenes/main.json" and keeps its own name as
            // the value.
            if (normal.StartsWith(Prefix, StringComparison.Ordinal)) resources[normal[Prefix.Length..]] = name;
        }
    }

    public override string Name => "content";
    public override string Description => $"content embedded in {assembly.GetName().Name}";
    public override bool Exists => resources.Count > 0;
    public override bool FileExists(string relative) => resources.ContainsKey(relative);

    public override byte[] Read(string relative)
    {
        if (!resources.TryGetValue(relative, out var name)) throw new FileNotFoundException($"no embedded file {Display(relative)}");
        using var stream = assembly.GetManifestResourceStream(name) ?? throw new FileNotFoundException($"no embedded file {Display(relative)}");
        var bytes = new byte[stream.Length];
        // A single Read may return fewer bytes than asked for; ReadExactly fills the array or
        // throws.
        stream.ReadExactly(bytes);
        return bytes;
    }

    public override IReadOnlyList<string> Files(string folder, string extension)
    {
        // The closing slash keeps "templates" from matching "templates2/a.json". An empty folder
        // matches every path.
        var start = folder.Length == 0 ? "" : folder.TrimEnd('/') + "/";
        var list = new List<string>();
        foreach (var relative in resources.Keys)
            if (relative.StartsWith(start, StringComparison.Ordinal) && relative.EndsWith(extension, StringComparison.Ordinal)) list.Add(relative);
        // Dictionary order is not guaranteed, so sorting keeps load and error order the same on
        // each run.
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}

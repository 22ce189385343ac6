namespace Grove.Testing;

/// <summary>
/// The content the game ships, read where it is edited (src/Grove/content in this checkout), so
/// the tests and the benches see an edit without a rebuild of the program. Compiled into each
/// test and bench project.
/// </summary>
internal static class ShippedContent
{
    private static readonly Lazy<string> Root = new(FindRoot);

    /// <summary>The checkout's root folder: the first folder above the running program that holds Grove.slnx.</summary>
    public static string RepositoryRoot => Root.Value;

    public static string Folder => Path.Combine(RepositoryRoot, "src", "Grove", "content");

    /// <summary>A file of the shipped content, by its path inside the content folder ("sounds.json", "templates/ui/…").</summary>
    public static string PathOf(string relative) => Path.Combine(Folder, relative);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Grove.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Grove.slnx not found above " + AppContext.BaseDirectory);
    }
}

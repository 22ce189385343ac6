using Grove.Engine;

namespace Grove;

/// <summary>
/// The single file's host unpacks the native libraries into a folder per build under
/// ~/.net/grove (%TEMP%\.net\grove on Windows) and never removes one, so each build left one
/// more. At start the game removes the ones earlier builds left: only folders that hold nothing
/// but files this build unpacks too (never another program's), and none that a running copy uses.
/// </summary>
internal static class ExtractedFolders
{
    /// <summary>Held open by every running copy in its own folder, so that no other copy removes it.</summary>
    public const string LockName = ".grove-running";

    private static FileStream? held;

    public static void Tidy(Log log)
    {
        var own = OwnFolder();
        if (own == null) return;
        try
        {
            held = new FileStream(Path.Combine(own, LockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            foreach (var removed in RemoveStale(own, MappedByAProcess)) log.Write("Removed an earlier build's unpacked libraries: " + removed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn("could not tidy the unpacked libraries' folder: " + e.Message);
        }
    }

    /// <summary>
    /// The folder the host unpacked into: the native search path's entry at BASE/grove/NAME, where
    /// BASE is the host's extraction base. A plain build has no such entry.
    /// </summary>
    private static string? OwnFolder()
    {
        var paths = AppContext.GetData("NATIVE_DLL_SEARCH_DIRECTORIES") as string;
        if (string.IsNullOrEmpty(paths)) return null;
        var parent = Path.Combine(ExtractionBase(), "grove");
        foreach (var entry in paths.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(entry));
            if (Path.GetDirectoryName(folder) == parent && Directory.Exists(folder)) return folder;
        }
        return null;
    }

    private static string ExtractionBase()
    {
        var asked = Environment.GetEnvironmentVariable("DOTNET_BUNDLE_EXTRACT_BASE_DIR");
        if (!string.IsNullOrEmpty(asked)) return Path.TrimEndingDirectorySeparator(Path.GetFullPath(asked));
        return OperatingSystem.IsWindows()
            ? Path.Combine(Path.GetTempPath(), ".net")
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".net");
    }

    /// <summary>Removes the stale siblings of <paramref name="own"/>; returns their names.</summary>
    internal static List<string> RemoveStale(string own, Func<string, bool> usedElsewhere)
    {
        var ours = Files(own);
        var removed = new List<string>();
        foreach (var folder in Directory.EnumerateDirectories(Path.GetDirectoryName(own)!))
        {
            if (Path.GetFileName(folder) == Path.GetFileName(own)) continue;
            var files = Files(folder);
            if (files.Count == 0 || !files.IsSubsetOf(ours) || Locked(folder) || usedElsewhere(folder)) continue;
            try
            {
                // A folder with a file in use cannot be renamed on Windows: nothing in it is touched then.
                var doomed = folder + ".old";
                Directory.Move(folder, doomed);
                Directory.Delete(doomed, recursive: true);
                removed.Add(Path.GetFileName(folder));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // In use or not ours to remove: it stays.
            }
        }
        return removed;
    }

    private static HashSet<string> Files(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).ToHashSet();

    private static bool Locked(string folder)
    {
        var path = Path.Combine(folder, LockName);
        if (!File.Exists(path)) return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>
    /// Linux: whether a process has a library from the folder mapped, for copies from before the
    /// lock. Elsewhere a folder without a held lock counts as free.
    /// </summary>
    private static bool MappedByAProcess(string folder)
    {
        if (!OperatingSystem.IsLinux()) return false;
        var needle = folder + Path.DirectorySeparatorChar;
        foreach (var process in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(process), out _)) continue;
            try
            {
                if (File.ReadLines(Path.Combine(process, "maps")).Any(line => line.Contains(needle, StringComparison.Ordinal))) return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone, or another user's: that user's copies unpack under their own home.
            }
        }
        return false;
    }
}

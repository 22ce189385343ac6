namespace Grove.Engine;

/// <summary>Where the game keeps its save data, following the XDG base directory convention.</summary>
public static class DataDirectory
{
    public const string StoreFileName = "grove.db";

    private const string AppFolder = "grove";

    /// <summary>
    /// The override when given, else $XDG_DATA_HOME/grove, else ~/.local/share/grove. The directory is
    /// created so callers can open files in it straight away.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(
            overrideDir,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string StoreFile(string dir) => Path.Combine(dir, StoreFileName);

    internal static string Resolve(string? overrideDir, string? xdgDataHome, string home)
    {
        string dir = Path.GetFullPath(Choose(overrideDir, xdgDataHome, home));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string Choose(string? overrideDir, string? xdgDataHome, string home)
    {
        if (!string.IsNullOrEmpty(overrideDir))
        {
            return overrideDir;
        }

        // The XDG convention says a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, AppFolder);
        }

        return Path.Combine(home, ".local", "share", AppFolder);
    }
}

namespace Grove.Engine;

/// <summary>Where the game keeps its save data, following each desktop platform's convention.</summary>
public static class DataDirectory
{
    public const string StoreFileName = "grove.db";

    private const string AppFolder = "grove";

    // Windows and macOS name application folders in title case.
    private const string TitleFolder = "Grove";

    public enum Platform
    {
        Linux,
        Windows,
        MacOS,
    }

    public static Platform Current =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    /// <summary>
    /// The override when given, else the platform's folder: $XDG_DATA_HOME/grove or ~/.local/share/grove on
    /// Linux, %APPDATA%\Grove on Windows, ~/Library/Application Support/Grove on macOS. The directory is
    /// created so callers can open files in it straight away.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string dir = string.IsNullOrEmpty(overrideDir)
            ? Default(Current, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("APPDATA"), home)
            : overrideDir;
        return Create(dir);
    }

    public static string StoreFile(string dir) => Path.Combine(dir, StoreFileName);

    internal static string Resolve(string? overrideDir, string? xdgDataHome, string home) =>
        Create(string.IsNullOrEmpty(overrideDir) ? Default(Platform.Linux, xdgDataHome, null, home) : overrideDir);

    private static string Create(string dir)
    {
        dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The platform's save folder, from its environment and the user's home folder.</summary>
    internal static string Default(Platform platform, string? xdgDataHome, string? appData, string home)
    {
        if (platform == Platform.Windows)
        {
            string roaming = !string.IsNullOrEmpty(appData) && Path.IsPathRooted(appData)
                ? appData
                : Path.Combine(home, "AppData", "Roaming");
            return Path.Combine(roaming, TitleFolder);
        }

        if (platform == Platform.MacOS)
        {
            return Path.Combine(home, "Library", "Application Support", TitleFolder);
        }

        // The XDG convention says a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, AppFolder);
        }

        return Path.Combine(home, ".local", "share", AppFolder);
    }
}

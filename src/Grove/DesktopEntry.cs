using System.Text;
using Grove.Render;

namespace Grove;

/// <summary>
/// Installs a menu entry and its icon for the current user on XDG desktops (Linux): the entry
/// under $XDG_DATA_HOME/applications, the icon in the hicolor theme beside it.
/// </summary>
internal static class DesktopEntry
{
    public const string FileName = "grove.desktop";

    // Must match the window's WM_CLASS, which the window system takes from the window title.
    public const string WindowClass = "Grove";

    /// <summary>Writes the entry and the icon; returns the entry's path.</summary>
    public static string Install(string dataHome, string command)
    {
        var applications = Path.Combine(dataHome, "applications");
        var icons = Path.Combine(dataHome, "icons", "hicolor", "256x256", "apps");
        Directory.CreateDirectory(applications);
        Directory.CreateDirectory(icons);
        WriteAtomically(Path.Combine(icons, "grove.png"), AppIcon.Png(256));
        var entry = Path.Combine(applications, FileName);
        WriteAtomically(entry, Encoding.UTF8.GetBytes(Text(command)));
        return entry;
    }

    public static string Text(string command) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Version=1.4\n" +
        "Name=Grove\n" +
        "Comment=Throw a seed, grow a tree, pick its fruit\n" +
        $"Exec={command}\n" +
        "Icon=grove\n" +
        "Terminal=false\n" +
        "Categories=Game;\n" +
        $"StartupWMClass={WindowClass}\n";

    /// <summary>$XDG_DATA_HOME when it is an absolute path, else ~/.local/share.</summary>
    public static string DataHome(string? xdgDataHome, string home) =>
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome) ? xdgDataHome : Path.Combine(home, ".local", "share");

    /// <summary>
    /// How the desktop starts this program: the executable itself, or the runtime and the program's
    /// library when it runs as "dotnet grove.dll".
    /// </summary>
    public static string Command(string processPath, string baseDirectory)
    {
        if (!Path.GetFileNameWithoutExtension(processPath).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return Quote(processPath);
        return Quote(processPath) + " " + Quote(Path.Combine(baseDirectory, "grove.dll"));
    }

    /// <summary>One Exec argument, quoted and escaped as the desktop entry format asks.</summary>
    public static string Quote(string argument)
    {
        var sb = new StringBuilder("\"");
        foreach (var ch in argument)
        {
            // The file's string escapes are undone before the quoting: a backslash takes four.
            if (ch == '\\') sb.Append(@"\\\\");
            else if (ch is '"' or '`' or '$') sb.Append('\\').Append(ch);
            // A lone % starts a field code; a literal one is doubled.
            else if (ch == '%') sb.Append("%%");
            else sb.Append(ch);
        }
        return sb.Append('"').ToString();
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}

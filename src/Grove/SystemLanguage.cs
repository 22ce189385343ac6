using System.Runtime.InteropServices;
using System.Text;
using Grove.Engine;

namespace Grove;

/// <summary>
/// The language the player's system speaks, to choose the game's on its first start. The program
/// runs with invariant globalization (no ICU), so this asks the system itself: the locale variables
/// on Linux, the user's interface language on Windows, the preferred languages on macOS.
/// </summary>
internal static class SystemLanguage
{
    /// <summary>One of the game's languages: the system's when the game speaks it, else English.</summary>
    public static string Detect()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return FromWindowsLanguageId(GetUserDefaultUILanguage());
            if (OperatingSystem.IsMacOS() && MacPreferredLanguage() is { } mac) return FromTag(mac) ?? Strings.English;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system without the call falls back to the locale variables.
        }
        return FromLocaleVariables(Environment.GetEnvironmentVariable);
    }

    /// <summary>
    /// As the C library picks the language of messages: the first of LC_ALL, LC_MESSAGES and LANG
    /// that is set decides, so LANG=de_DE with LC_ALL=C is English.
    /// </summary>
    public static string FromLocaleVariables(Func<string, string?> variable)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
            if (variable(name) is { Length: > 0 } value) return FromTag(value) ?? Strings.English;
        return Strings.English;
    }

    /// <summary>The game's language for a locale or language tag ("de_AT.UTF-8", "es-419", "de"); null for one it does not speak.</summary>
    public static string? FromTag(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return null;
        var end = tag.AsSpan().IndexOfAny("_-.@");
        var language = (end < 0 ? tag : tag[..end]).ToLowerInvariant();
        return Strings.Setting.Allows(language) ? language : null;
    }

    /// <summary>A Windows language id: its low ten bits name the language (0x07 German, 0x0A Spanish) whatever the country.</summary>
    public static string FromWindowsLanguageId(int languageId) => (languageId & 0x3FF) switch
    {
        0x07 => "de",
        0x0A => "es",
        _ => Strings.English,
    };

    [DllImport("kernel32.dll")]
    private static extern ushort GetUserDefaultUILanguage();

    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const uint Utf8Encoding = 0x08000100;

    /// <summary>The first of the user's preferred languages ("de-DE"), or null.</summary>
    private static string? MacPreferredLanguage()
    {
        var list = CFLocaleCopyPreferredLanguages();
        if (list == IntPtr.Zero) return null;
        try
        {
            if (CFArrayGetCount(list) < 1) return null;
            var first = CFArrayGetValueAtIndex(list, 0);
            var buffer = new byte[64];
            if (first == IntPtr.Zero || !CFStringGetCString(first, buffer, buffer.Length, Utf8Encoding)) return null;
            var length = Array.IndexOf(buffer, (byte)0);
            return Encoding.UTF8.GetString(buffer, 0, length < 0 ? buffer.Length : length);
        }
        finally
        {
            CFRelease(list);
        }
    }

    [DllImport(CoreFoundation)]
    private static extern IntPtr CFLocaleCopyPreferredLanguages();

    [DllImport(CoreFoundation)]
    private static extern nint CFArrayGetCount(IntPtr array);

    [DllImport(CoreFoundation)]
    private static extern IntPtr CFArrayGetValueAtIndex(IntPtr array, nint index);

    [DllImport(CoreFoundation)]
    [return: MarshalAs(UnmanagedType.I1)]
    private static extern bool CFStringGetCString(IntPtr text, byte[] buffer, nint size, uint encoding);

    [DllImport(CoreFoundation)]
    private static extern void CFRelease(IntPtr value);
}

namespace Grove.Engine;

/// <summary>
/// The game's log: plain lines written exactly as given, to standard output, an optional rotating file
/// and an optional in-memory capture for tests. Only warnings and errors get a prefix.
/// A quiet run turns the echo off and gives <see cref="Alerts"/> the terminal, so the player sees only
/// problems and told lines there; per-frame diagnostics go through <see cref="Debug"/>, off unless asked for.
/// Writing a line allocates nothing beyond the caller's string (capture aside, which is for tests).
/// Not thread-safe: the game logs from its single game thread.
/// </summary>
public sealed class Log : IDisposable
{
    public const long DefaultMaxFileBytes = 4 * 1024 * 1024;
    public const int DefaultKeptFiles = 2;

    private const string WarningPrefix = "warning: ";
    private const string ErrorPrefix = "error: ";

    private readonly TextWriter? console;
    private RotatingLogFile? file;
    private List<string>? capture;

    /// <summary>A log that echoes to the process's standard output.</summary>
    public Log()
    {
    }

    /// <summary>A log whose console sink is <paramref name="console"/> in place of standard output.</summary>
    public Log(TextWriter console)
    {
        this.console = console;
    }

    /// <summary>A new silent log; a fresh one each time so nobody's sinks leak into another's.</summary>
    public static Log Null => new(TextWriter.Null) { EchoToConsole = false };

    public bool EchoToConsole { get; set; } = true;

    /// <summary>Where warnings, errors and told lines also go while the echo is off (a quiet run: standard error).</summary>
    public TextWriter? Alerts { get; set; }

    /// <summary>Whether <see cref="Debug"/> lines are written; callers that build a line check it first.</summary>
    public bool DebugEnabled { get; set; }

    /// <summary>Lines seen since <see cref="StartCapture"/>, warnings and errors with their prefix.</summary>
    public IReadOnlyList<string> Captured => capture ?? (IReadOnlyList<string>)Array.Empty<string>();

    // Looked up per line so a redirected Console.Out is honoured.
    private TextWriter ConsoleOut => console ?? Console.Out;

    public void Write(string line)
    {
        line = Escape(line);
        if (EchoToConsole)
        {
            ConsoleOut.WriteLine(line);
        }

        WriteFile(null, line);
        capture?.Add(line);
    }

    /// <summary>A diagnostic line, written like any other only while <see cref="DebugEnabled"/> is on.</summary>
    public void Debug(string line)
    {
        if (DebugEnabled)
        {
            Write(line);
        }
    }

    /// <summary>A line the player must see even in a quiet run, such as sound being off.</summary>
    public void Tell(string line)
    {
        Write(line);
        if (!EchoToConsole)
        {
            Alerts?.WriteLine(Escape(line));
        }
    }

    public void Warn(string line) => WritePrefixed(WarningPrefix, line);

    /// <summary>Writes the line and flushes, so it reaches the file even if the game dies next.</summary>
    public void Error(string line)
    {
        WritePrefixed(ErrorPrefix, line);
        Flush();
    }

    /// <summary>
    /// Sends lines to <paramref name="path"/> as well, rolling it over to .1 ... .keep at maxBytes.
    /// A file that cannot be opened gives a warning and the log carries on without it.
    /// </summary>
    public void AttachFile(string path, long maxBytes = DefaultMaxFileBytes, int keep = DefaultKeptFiles)
    {
        CloseFile();
        try
        {
            file = new RotatingLogFile(path, maxBytes, keep);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warn($"could not open log file {path} ({ex.Message}); logging without it.");
        }
    }

    /// <summary>Pushes buffered file lines to disk; the game calls this at least once per frame.</summary>
    public void Flush()
    {
        if (file is not null)
        {
            try
            {
                file.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                DropFile(ex);
            }
        }

        if (EchoToConsole)
        {
            ConsoleOut.Flush();
        }
        else
        {
            Alerts?.Flush();
        }
    }

    public void StartCapture() => capture ??= [];

    public void ClearCapture() => capture?.Clear();

    public void Dispose()
    {
        Flush();
        CloseFile();
    }

    /// <summary>
    /// The line with every control character (and the Unicode line and paragraph separators) written as
    /// an escape such as \n or \u001b, so text from outside cannot start a forged line or drive a terminal.
    /// A clean line is returned as it is, without allocating.
    /// </summary>
    public static string Escape(string line)
    {
        int first = IndexOfUnsafe(line);
        if (first < 0)
        {
            return line;
        }

        var builder = new System.Text.StringBuilder(line.Length + 8);
        builder.Append(line, 0, first);
        for (int i = first; i < line.Length; i++)
        {
            char c = line[i];
            if (!IsUnsafe(c))
            {
                builder.Append(c);
                continue;
            }

            builder.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture),
            });
        }

        return builder.ToString();
    }

    private static bool IsUnsafe(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085';

    private static int IndexOfUnsafe(string line)
    {
        for (int i = 0; i < line.Length; i++)
        {
            if (IsUnsafe(line[i]))
            {
                return i;
            }
        }

        return -1;
    }

    private void WritePrefixed(string prefix, string line)
    {
        line = Escape(line);
        if (EchoToConsole)
        {
            ConsoleOut.Write(prefix);
            ConsoleOut.WriteLine(line);
        }
        else if (Alerts is not null)
        {
            Alerts.Write(prefix);
            Alerts.WriteLine(line);
        }

        WriteFile(prefix, line);
        capture?.Add(prefix + line);
    }

    private void WriteFile(string? prefix, string line)
    {
        if (file is null)
        {
            return;
        }

        try
        {
            file.WriteLine(prefix, line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DropFile(ex);
        }
    }

    // A full or vanished disk must not stop the game; keep logging to the other sinks.
    private void DropFile(Exception ex)
    {
        string path = file!.FilePath;
        CloseFile();
        Warn($"log file {path} stopped working ({ex.Message}); logging without it.");
    }

    private void CloseFile()
    {
        RotatingLogFile? closing = file;
        file = null;
        try
        {
            closing?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Its last buffered lines are lost; the handle is released regardless.
        }
    }
}

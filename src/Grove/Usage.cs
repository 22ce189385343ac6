/*
 * Holds the command line's options and commands as one table of form and meaning, and renders that
 * table in two ways. Meanings are written in Markdown: the terminal text strips the backticks and
 * wraps to a fixed width, while the README table keeps them and escapes the bars. UsageHelpAction
 * writes the terminal text to the parser's output. A row added to the table reaches both
 * renderings with no further change, but nothing here parses arguments, so a row alone does not
 * make an option work.
 */
using System.Text;

namespace Grove;

/// <summary>
/// Every option and command, once: --help prints this list and README's options table is this list,
/// so neither can leave out what the other shows.
/// </summary>
public static class Usage
{
    public const string Title = "Grove: throw a seed, grow a tree, pick its fruit.";

    /// <summary>
    /// Total columns of a help row, form column included; the meaning gets what the longest form
    /// leaves over.
    /// </summary>
    private const int HelpWidth = 100;

    /// <summary>
    /// Rows appear in both renderings in this order. A form may join alternatives with a comma and
    /// a space, which MarkdownTable splits on, and a meaning may use backticks, which HelpText
    /// removes. The `--moment` row takes its names from MomentDriver when this class is
    /// initialised, so a new moment shows up without an edit here.
    /// </summary>
    public static readonly IReadOnlyList<UsageLine> Lines =
    [
        new("--scene game|map|walk", "which scene to run (default `game`)"),
        new("--data-dir DIR", "where the save, the log and the event journal live (default: `$XDG_DATA_HOME/grove` or `~/.local/share/grove` on Linux, `%APPDATA%\\Grove` on Windows, `~/Library/Application Support/Grove` on macOS)"),
        new("--seed N", "seed of the random source, for a repeatable run"),
        new("--size WxH", "window size (default 540x960, portrait; any shape works, see Window shapes)"),
        new("--headless", "no window: fixed 1/60 s frames"),
        new("--autoplay", "the game plays itself through the pointer, level after level"),
        new("--levels N", "stop after N completed levels"),
        new("--frames N", "stop after N frames"),
        new("--screenshot FILE", "save the last frame as PNG before exiting"),
        new("--fps N", "frames a second at most; `0` for no cap (default: the display's rate, 60 when it reports none)"),
        new("--aa fxaa|msaa|off", "edge smoothing for this run: `fxaa` filters the finished 3D view, `msaa` multisamples 4×, `off`; without it the settings panel's choice (`settings.antialiasing` in the save, `fxaa` by default) holds"),
        new("--text-size 100|125|150", "the interface's text size in per cent, on top of the window shape's scale; stored as the Text size setting (`settings.textSize` in the save), which the Display tab changes"),
        new("--moment NAME", "play to one moment and stop there (with `--screenshot`), stepping by whole frames so the picture does not depend on the machine's load: "
            + string.Join(", ", Grove.Game.MomentDriver.Moments.Select(m => $"`{m}`")) + " (`tension` holds a fruit at tension 0.8)"),
        new("--mute", "start with the sound muted (M toggles it, and that is remembered)"),
        new("--verbose", "print the log on the terminal as well (a normal run prints only problems and the sound-off line there), with the per-frame diagnostics of the debug channel; without it they are written only while the development view (F3) is open"),
        new("--export-sounds DIR", "write every sound effect, each island's ambient bed and music loop, and a 30 s soundscape mix (`soundscape.wav`) as WAV files into DIR, then exit"),
        new("--content DIR", "run another content folder (default: the content built into the program, or a `content/` folder beside it)"),
        new("--install-desktop-entry", "Linux: add Grove to the application menu (`grove.desktop` and its icon under `$XDG_DATA_HOME`, else `~/.local/share`) and exit"),
        new("--version, --help", "print the version, or every option, and exit"),
        new("check-content [DIR]", "check a content folder: exit 0 when clean, 1 with one line per error"),
        new("check-content --schema", "print the JSON schema of scene and template files"),
        new("describe-level N [--content DIR]", "one line for level N: its number, where its tree comes from (the shipped tree's name, or the generated species and seed) and its branch, ring and fruit counts"),
    ];

    /// <summary>What --help prints: the title, then each line with its meaning wrapped beside it.</summary>
    public static string HelpText()
    {
        var text = new StringBuilder(Title).Append("\n\nUsage: grove [options] | grove COMMAND\n\n");
        // The 4 covers two spaces of indent and a gap of at least two before the meaning. The
        // longest form now is `describe-level N [--content DIR]` with 32 characters, so meanings
        // start after 36 columns and have 64 to fill.
        var formWidth = Lines.Max(l => l.Form.Length) + 4;
        foreach (var line in Lines)
        {
            // Backticks go before wrapping, so that characters which are not printed don't count
            // towards the width.
            var rows = Wrap(line.Meaning.Replace("`", "", StringComparison.Ordinal), HelpWidth - formWidth);
            // The indent has already used two of the form column's characters, hence the padding
            // to formWidth - 2. Reading rows[0] needs no check because Wrap returns at least one
            // row, even for an empty meaning.
            text.Append("  ").Append(line.Form.PadRight(formWidth - 2)).Append(rows[0]).Append('\n');
            foreach (var row in rows.Skip(1)) text.Append(' ', formWidth).Append(row).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>README's options table, row for row.</summary>
    public static string MarkdownTable()
    {
        var table = new StringBuilder("| option | meaning |\n|---|---|\n");
        foreach (var line in Lines)
        {
            // Each alternative gets its own code span: `--version, --help` becomes two spans with
            // a comma between them, not one span holding both.
            var form = string.Join(", ", line.Form.Split(", ").Select(f => $"`{EscapePipes(f)}`"));
            table.Append("| ").Append(form).Append(" | ").Append(EscapePipes(line.Meaning)).Append(" |\n");
        }
        return table.ToString();
    }

    // A bar inside a table cell would end the cell, code span or not.
    private static string EscapePipes(string text) => text.Replace("|", "\\|", StringComparison.Ordinal);

    /// <summary>
    /// Greedy wrap at single spaces. A word longer than the width is not cut: it takes a row of its
    /// own and overruns.
    /// </summary>
    private static List<string> Wrap(string text, int width)
    {
        var rows = new List<string>();
        var row = new StringBuilder();
        foreach (var word in text.Split(' '))
        {
            // The 1 is the space that would join the word to the row. At width 64, a row of 60
            // still takes a word of 3 (60 + 1 + 3 = 64), but a word of 4 starts a new row. The
            // check for an empty row keeps an overlong first word from leaving a blank row before
            // it.
            if (row.Length > 0 && row.Length + 1 + word.Length > width)
            {
                rows.Add(row.ToString());
                row.Clear();
            }
            if (row.Length > 0) row.Append(' ');
            row.Append(word);
        }
        // The last row is still in the builder when the words run out, so it is added here.
        rows.Add(row.ToString());
        return rows;
    }
}

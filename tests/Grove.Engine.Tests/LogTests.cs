/*
 * Checks where a log's lines end up: console, alerts, in-memory capture and a size-limited file
 * with numbered backups. Tests write through a Log, then compare each sink with the exact text
 * expected. A log must be flushed or disposed before its file is read, which is why many tests
 * close it in a using block first. File tests share one temporary folder path per test instance,
 * removed in Dispose.
 */
using System.Globalization;

namespace Grove.Engine.Tests;

public sealed class LogTests : IDisposable
{
    private const long MiB = 1024 * 1024;

    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so the random name keeps
    /// their files apart. The folder is not created here; tests that don't create it rely on the
    /// log to do so.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "grove-log-" + Guid.NewGuid().ToString("N"));

    private string LogPath => Path.Combine(dir, "grove.log");

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already closed the
    /// log. On Windows an open log file would make the delete fail. Tests that attach no file may
    /// leave no folder, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Console_and_capture_get_lines_verbatim_and_only_warnings_and_errors_are_prefixed()
    {
        // A fixed newline keeps the expected text the same on every platform.
        var console = new StringWriter { NewLine = "\n" };
        using var log = new Log(console);
        log.StartCapture();

        // The braces and percent sign would change or throw if the text went through a formatter.
        log.Write("Score: 10 {0} %d");
        log.Write("  indented  ");
        log.Write("");
        log.Warn("low fps");
        log.Error("lost save");

        string[] expected = ["Score: 10 {0} %d", "  indented  ", "", "warning: low fps", "error: lost save"];
        Assert.Equal(expected, log.Captured);
        Assert.Equal(string.Join("\n", expected) + "\n", console.ToString());

        // Clearing empties the captured lines but does not stop the capture, so "quiet" is still
        // recorded while the console misses it.
        log.ClearCapture();
        log.EchoToConsole = false;
        log.Write("quiet");
        Assert.Equal(["quiet"], log.Captured);
        Assert.DoesNotContain("quiet", console.ToString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Alerts_get_only_problems_and_told_lines_while_the_echo_is_off_and_debug_lines_wait_to_be_enabled(bool echo)
    {
        Directory.CreateDirectory(dir);
        var console = new StringWriter { NewLine = "\n" };
        var alerts = new StringWriter { NewLine = "\n" };
        using (var log = new Log(console) { EchoToConsole = echo, Alerts = alerts })
        {
            log.AttachFile(LogPath);
            log.Write("LevelStarted 1");
            // Written while debug lines are off, so it is dropped for good and does not appear
            // once they are enabled.
            log.Debug("Did Hit");
            log.DebugEnabled = true;
            log.Debug("on update method.");
            log.Tell("Sound is off: no device");
            log.Warn("damaged");
            log.Error("lost");
        }

        string[] all = ["LevelStarted 1", "on update method.", "Sound is off: no device", "warning: damaged", "error: lost"];
        Assert.Equal(all, File.ReadAllLines(LogPath));
        string[] told = ["Sound is off: no device", "warning: damaged", "error: lost"];
        // The two writers are exclusive: with the echo on, the console gets every line and alerts
        // none; with it off, only told lines, warnings and errors reach alerts. The file gets the
        // full list in both cases.
        Assert.Equal(echo ? string.Join("\n", all) + "\n" : "", console.ToString());
        Assert.Equal(echo ? "" : string.Join("\n", told) + "\n", alerts.ToString());
    }

    /// <summary>
    /// Line breaks, tabs and other control characters must come out as visible escapes, so one call
    /// makes one line: "name\r\nerror: forged" cannot start a second line that looks like an error.
    /// A plain backslash is left as it is, as the path case shows.
    /// </summary>
    [Theory]
    [InlineData("link https://x.test/\nLevelCompleted 99", "link https://x.test/\\nLevelCompleted 99")]
    [InlineData("name\r\nerror: forged", "name\\r\\nerror: forged")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("\u001b[2Jcleared", "\\u001b[2Jcleared")]
    [InlineData("sep\u2028arator\u0085next", "sep\\u2028arator\\u0085next")]
    [InlineData("plain C:\\path ok", "plain C:\\path ok")]
    public void Text_from_outside_cannot_forge_a_line_in_any_sink(string text, string written)
    {
        Directory.CreateDirectory(dir);
        var console = new StringWriter { NewLine = "\n" };
        using (var log = new Log(console))
        {
            log.StartCapture();
            log.AttachFile(LogPath);
            log.Write(text);
            log.Warn(text);
            log.Error(text);
            Assert.Equal([written, "warning: " + written, "error: " + written], log.Captured);
        }

        string expected = $"{written}\nwarning: {written}\nerror: {written}\n";
        Assert.Equal(expected, console.ToString());
        Assert.Equal(expected, File.ReadAllText(LogPath));
    }

    [Fact]
    public void Null_log_is_silent_and_each_one_is_independent()
    {
        // Each read of Log.Null gives a separate log, so a capture started on one must not show up
        // in the other.
        Log a = Log.Null;
        Log b = Log.Null;
        a.StartCapture();
        a.Write("only in a");

        Assert.False(a.EchoToConsole);
        Assert.Equal(["only in a"], a.Captured);
        Assert.Empty(b.Captured);
    }

    [Fact]
    public void File_gets_the_same_lines_after_flush_and_errors_flush_by_themselves()
    {
        using var log = Log.Null;
        log.AttachFile(LogPath);

        log.Write("first");
        log.Flush();
        Assert.Equal(["first"], ReadShared(LogPath));

        // The warning is not flushed by hand; the error that follows must push both lines to disk.
        log.Warn("second");
        log.Error("third");
        Assert.Equal(["first", "warning: second", "error: third"], ReadShared(LogPath));
    }

    [Fact]
    public void Rotation_bounds_disk_use_and_keeps_the_newest_lines_in_order()
    {
        const long maxBytes = MiB;
        const int keep = 2;
        // Eight digits, 90 dots and a newline make 99 bytes a line. A 1 MiB file holds 10,591 of
        // them, or 1,048,509 bytes, 67 short of the limit.
        string padding = new('.', 90);
        int lines = 0;
        using (var log = Log.Null)
        {
            log.AttachFile(LogPath, maxBytes, keep);
            for (long written = 0; written < 20 * MiB; lines++)
            {
                string line = lines.ToString("D8", CultureInfo.InvariantCulture) + padding;
                log.Write(line);
                written += line.Length + 1;
                if (lines % 1000 == 0)
                {
                    log.Flush();
                }
            }
        }

        // Listed oldest first, since the run of numbers below is read across the files in this
        // order. Comparing with the whole folder also proves that no third backup remains.
        string[] files = [LogPath + ".2", LogPath + ".1", LogPath];
        Assert.Equal(files.Order(), Directory.GetFiles(dir).Order());
        Assert.All(files[..^1], f => Assert.InRange(new FileInfo(f).Length, maxBytes - 200, maxBytes));
        Assert.InRange(new FileInfo(LogPath).Length, 1, maxBytes);

        // Oldest backup to current file must be one gap-free run ending at the last line written.
        int[] numbers = files.SelectMany(File.ReadLines).Select(l => int.Parse(l[..8], CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(lines - 1, numbers[^1]);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    [Fact]
    public void Restarting_keeps_counting_the_existing_file_toward_its_limit()
    {
        // Each run writes 400 lines of 100 bytes, 40,000 in all, which alone never reaches 65,536.
        // The file rotates only if the second run counts what the first left. The third run then
        // ends at 54,500 bytes, so one backup is enough.
        const long maxBytes = 64 * 1024;
        string line = new('a', 99);
        for (int run = 0; run < 3; run++)
        {
            using var log = Log.Null;
            log.AttachFile(LogPath, maxBytes, keep: 1);
            for (int i = 0; i < 400; i++)
            {
                log.Write(line);
            }
        }

        Assert.True(File.Exists(LogPath + ".1"));
        Assert.False(File.Exists(LogPath + ".2"));
        Assert.InRange(new FileInfo(LogPath).Length, 1, maxBytes);
        Assert.InRange(new FileInfo(LogPath + ".1").Length, 1, maxBytes);
    }

    [Fact]
    public void A_line_longer_than_a_whole_file_is_cut_to_fit()
    {
        const long maxBytes = 1024;
        using (var log = Log.Null)
        {
            log.AttachFile(LogPath, maxBytes, keep: 1);
            log.Write("short");
            // Each é takes two bytes in UTF-8, so this is about 10,000 bytes against a limit of
            // 1,024. The cut must leave room for "short" and must not split a character, or the
            // pattern below would meet a replacement character.
            log.Warn(new string('é', 5000));
        }

        Assert.InRange(new FileInfo(LogPath).Length, 1, maxBytes);
        string[] lines = File.ReadAllLines(LogPath);
        Assert.Equal("short", lines[0]);
        Assert.Matches("^warning: é+$", lines[1]);
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_dropped_with_a_warning_instead_of_throwing()
    {
        // /dev/full, which fails every write as if the disk were full, is a Linux device;
        // elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var log = Log.Null;
        log.StartCapture();
        log.AttachFile("/dev/full");
        log.Write("lost");
        // Forces the buffered line out, so the failure and its warning come before the next write
        // and the captured order is predictable.
        log.Flush();
        log.Write("still logging");

        Assert.Equal("lost", log.Captured[0]);
        Assert.StartsWith("warning: log file /dev/full stopped working", log.Captured[1]);
        Assert.Equal("still logging", log.Captured[2]);
    }

    private static string[] ReadShared(string path)
    {
        // The log still has the file open for writing, so the reader must allow write sharing or
        // the open can fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        // Drops the empty piece after the last newline, and would drop blank log lines too.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}

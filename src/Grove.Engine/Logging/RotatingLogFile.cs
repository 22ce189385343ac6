using System.Text;

namespace Grove.Engine;

/// <summary>
/// Append-only text file that rolls over to numbered backups (path.1 newest, path.keep oldest) before it
/// would grow past maxBytes, so disk use stays within (keep + 1) * maxBytes whatever is written.
/// Writes are buffered; call <see cref="Flush"/> to push them to the file.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    /// <summary>Room for a prefix, some text and the newline, so every line keeps at least part of its text.</summary>
    public const long MinimumMaxBytes = 256;

    private const int BufferChars = 16 * 1024;
    private const int MaxUtf8BytesPerChar = 3;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly long maxBytes;
    private readonly string[] backups;
    private StreamWriter writer;
    private long length;

    public RotatingLogFile(string path, long maxBytes, int keep)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, MinimumMaxBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        FilePath = Path.GetFullPath(path);
        this.maxBytes = maxBytes;
        backups = new string[keep];
        for (int i = 0; i < keep; i++)
        {
            backups[i] = BackupPath(i + 1);
        }

        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        DeleteBackupsBeyondKeep();
        writer = OpenWriter(FileMode.Append);
        length = writer.BaseStream.Length;
    }

    public string FilePath { get; }

    /// <summary>Bytes in the current file, counting what is still buffered.</summary>
    public long Length => length;

    public void WriteLine(string line) => WriteLine(null, line);

    /// <summary>Writes prefix and line as one line; a line too long for a whole file is cut to fit.</summary>
    public void WriteLine(string? prefix, string line)
    {
        long prefixBytes = prefix is null ? 0 : Utf8.GetByteCount(prefix);
        long budget = maxBytes - 1 - prefixBytes;
        ReadOnlySpan<char> text = line;
        long textBytes = Utf8.GetByteCount(text);
        if (textBytes > budget)
        {
            text = Cut(line, budget);
            textBytes = Utf8.GetByteCount(text);
        }

        long needed = prefixBytes + textBytes + 1;
        if (length > 0 && length + needed > maxBytes)
        {
            Rotate();
        }

        if (prefix is not null)
        {
            writer.Write(prefix);
        }

        writer.Write(text);
        writer.Write('\n');
        length += needed;
    }

    public void Flush() => writer.Flush();

    public void Dispose() => writer.Dispose();

    private static ReadOnlySpan<char> Cut(string line, long budget)
    {
        // Any UTF-16 char encodes to at most three UTF-8 bytes, so this many chars always fit.
        int chars = (int)Math.Min(line.Length, budget / MaxUtf8BytesPerChar);
        if (chars > 0 && char.IsHighSurrogate(line[chars - 1]))
        {
            chars--;
        }

        return line.AsSpan(0, chars);
    }

    private void Rotate()
    {
        writer.Dispose();
        for (int i = backups.Length - 1; i > 0; i--)
        {
            if (File.Exists(backups[i - 1]))
            {
                File.Move(backups[i - 1], backups[i], overwrite: true);
            }
        }

        if (backups.Length > 0)
        {
            File.Move(FilePath, backups[0], overwrite: true);
        }
        else
        {
            File.Delete(FilePath);
        }

        writer = OpenWriter(FileMode.Create);
        length = 0;
    }

    // Backups left over from a run with a larger keep would otherwise sit outside the bound forever.
    private void DeleteBackupsBeyondKeep()
    {
        for (int n = backups.Length + 1; File.Exists(BackupPath(n)); n++)
        {
            File.Delete(BackupPath(n));
        }
    }

    private string BackupPath(int n) => FilePath + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private StreamWriter OpenWriter(FileMode mode)
    {
        // The StreamWriter does the buffering; a second buffer in the FileStream would only copy twice.
        var stream = new FileStream(FilePath, mode, FileAccess.Write, FileShare.Read, bufferSize: 0);
        return new StreamWriter(stream, Utf8, BufferChars) { AutoFlush = false };
    }
}

/*
 * Turns each recorded event into one line of JSON and appends it to a file in the data directory.
 * Append takes the time from the clock, has Format build the whole line in memory, then opens,
 * extends and closes the file in one call, so no handle is held between events. The only state
 * that changes is the flag that limits disk warnings to one per journal object.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Grove.Engine;

namespace com.quorvane.SDK;

/// <summary>
/// The offline SDKs' record of what they would have sent: events.jsonl in the data directory,
/// one JSON object a line with time (ISO 8601 UTC), name, value and parameters.
/// </summary>
public sealed class EventJournal
{
    public const string FileName = "events.jsonl";

    /// <summary>
    /// Leaves accented letters and characters such as &amp; readable in the file; quotes,
    /// backslashes and line breaks are still escaped, so text in a name cannot split a record over
    /// two lines.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Log log;
    private readonly TimeProvider clock;
    private bool warned;

    public EventJournal(string dataDirectory, Log log, TimeProvider? clock = null)
    {
        DataDirectory = dataDirectory;
        FilePath = Path.Combine(dataDirectory, FileName);
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
    }

    public string DataDirectory { get; }

    public string FilePath { get; }

    /// <summary>Appends one line; a disk that refuses it costs one warning, never the caller's operation.</summary>
    public void Append(string name, float? value, IReadOnlyDictionary<string, object?>? parameters)
    {
        var line = Format(clock.GetUtcNow(), name, value, parameters);
        try
        {
            Directory.CreateDirectory(DataDirectory);
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the warning is held back: later calls still try to write, so recording resumes
            // if the disk recovers.
            if (warned) return;
            warned = true;
            log.Warn($"{FilePath}: could not record events ({e.Message}); going on without the journal.");
        }
    }

    internal static string Format(DateTimeOffset time, string name, float? value, IReadOnlyDictionary<string, object?>? parameters)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        // The writer must be disposed before the buffer is read, since disposing flushes its
        // pending bytes.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            // The Z is copied as a literal, so it is true only because UtcDateTime has removed the
            // offset first.
            writer.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            writer.WriteString("name", name);
            // The key is written even without a value: 3 gives "value":3 and null gives
            // "value":null. NaN and infinity make the writer throw.
            if (value is { } v) writer.WriteNumber("value", v);
            else writer.WriteNull("value");
            WriteParameters(writer, parameters);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteParameters(Utf8JsonWriter writer, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (parameters == null)
        {
            writer.WriteNull("parameters");
            return;
        }

        writer.WriteStartObject("parameters");
        foreach (var (key, value) in parameters)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, value);
        }

        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case float f: writer.WriteNumberValue(f); break;
            case double d: writer.WriteNumberValue(d); break;
            // Other types, decimal included, become JSON strings in invariant form.
            default: writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}

using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Grove.Engine;

/// <summary>
/// The save file: a key-value store in one SQLite file, with every value also held in memory. Reads never
/// touch the disk, and a write that fails at run time keeps its value in memory so the game goes on.
/// </summary>
/// <remarks>
/// Durability: WAL journal with synchronous=NORMAL. Each Set/Delete is one autocommit statement, and a
/// <see cref="RunInTransaction"/> one transaction, so by the time it returns its commit is in the WAL file
/// and survives the process being killed; only an OS crash or power loss can take back the last commits,
/// a fair price for a save file written often.
/// Opening never throws and never loses what can still be read: see <see cref="Open"/>.
/// Not thread-safe: the game uses it from its single game thread.
/// </remarks>
public sealed partial class SqliteStore : IKeyValueStore, IDisposable
{
    private const string UpsertIntSql =
        "INSERT INTO kv (key, kind, int_value, text_value) VALUES ($key, 1, $value, NULL) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = NULL";

    private const string UpsertTextSql =
        "INSERT INTO kv (key, kind, int_value, text_value) VALUES ($key, 2, NULL, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = NULL, text_value = excluded.text_value";

    private const string DeleteSql = "DELETE FROM kv WHERE key = $key";

    private readonly MemoryStore memory;
    private readonly Log log;
    private readonly SaveLock? saveLock;

    // Keys whose value in memory is newer than on disk: written together at the next chance.
    private readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    private readonly HashSet<string> inTransaction = new(StringComparer.Ordinal);
    private readonly SqliteConnection? connection;
    private readonly SqliteCommand? upsertInt;
    private readonly SqliteCommand? upsertText;
    private readonly SqliteCommand? delete;
    private bool transactionOpen;
    private bool failing;
    private bool disposed;

    private SqliteStore(string filePath, SqliteConnection? connection, MemoryStore memory, Log log, SaveLock? saveLock)
    {
        FilePath = filePath;
        this.connection = connection;
        this.memory = memory;
        this.log = log;
        this.saveLock = saveLock;
        if (connection is not null)
        {
            upsertInt = Prepare(connection, UpsertIntSql, SqliteType.Integer);
            upsertText = Prepare(connection, UpsertTextSql, SqliteType.Text);
            delete = Prepare(connection, DeleteSql, null);
        }
    }

    public string FilePath { get; }

    /// <summary>False when values live only for this session (the file could not be opened or written).</summary>
    [MemberNotNullWhen(true, nameof(connection), nameof(upsertInt), nameof(upsertText), nameof(delete))]
    public bool IsSaving => connection is not null;

    public int GetInt(string key) => memory.GetInt(key);

    public string GetString(string key) => memory.GetString(key);

    public bool TryGetInt(string key, out int value) => memory.TryGetInt(key, out value);

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value) => memory.TryGetString(key, out value);

    public bool HasKey(string key) => memory.HasKey(key);

    public void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        memory.SetInt(key, value);
        Persist(key);
    }

    public void SetInts(params (string Key, int Value)[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        RunInTransaction(() =>
        {
            foreach (var (key, value) in values)
            {
                SetInt(key, value);
            }
        });
    }

    public void SetString(string key, string value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        memory.SetString(key, value);
        Persist(key);
    }

    public void DeleteKey(string key)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        memory.DeleteKey(key);
        Persist(key);
    }

    public void RunInTransaction(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (transactionOpen)
        {
            writes();
            return;
        }

        transactionOpen = true;
        try
        {
            memory.RunInTransaction(writes);
        }
        catch
        {
            inTransaction.Clear();
            throw;
        }
        finally
        {
            transactionOpen = false;
        }

        unsaved.UnionWith(inTransaction);
        inTransaction.Clear();
        WriteUnsaved();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (IsSaving)
        {
            WriteUnsaved();
            upsertInt.Dispose();
            upsertText.Dispose();
            delete.Dispose();
            Close(connection);
        }

        saveLock?.Dispose();
    }

    /// <summary>Caps the file at its current size so tests can make writes fail as on a full disk.</summary>
    internal void LimitPagesForTests(bool limited)
    {
        if (!IsSaving)
        {
            return;
        }

        long pages = limited ? (long)Scalar(connection, "PRAGMA page_count")! : uint.MaxValue - 1;
        Scalar(connection, string.Create(CultureInfo.InvariantCulture, $"PRAGMA max_page_count = {pages}"));
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, SqliteType? valueType)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$key", SqliteType.Text);
        if (valueType is SqliteType type)
        {
            command.Parameters.Add("$value", type);
        }

        command.Prepare();
        return command;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void Close(SqliteConnection connection)
    {
        connection.Dispose();
        SqliteConnection.ClearPool(connection);
    }

    private static string Describe(Exception ex)
    {
        if (ex is SqliteException sqlite)
        {
            return raw.sqlite3_errstr(sqlite.SqliteErrorCode).utf8_to_string();
        }

        // A type that failed to initialise says only that; the cause (a library not found) is inside.
        while (ex is TypeInitializationException or System.Reflection.TargetInvocationException && ex.InnerException is not null)
        {
            ex = ex.InnerException;
        }

        // Loader messages go on for lines of search paths; the first sentence says what failed.
        string message = ex.Message;
        int end = message.IndexOfAny(['\n', '\r']);
        if (end >= 0)
        {
            message = message[..end];
        }

        int sentence = message.IndexOf(". ", StringComparison.Ordinal);
        return (sentence >= 0 ? message[..(sentence + 1)] : message).Trim();
    }

    private void Persist(string key)
    {
        if (transactionOpen)
        {
            inTransaction.Add(key);
            return;
        }

        unsaved.Add(key);
        WriteUnsaved();
    }

    /// <summary>
    /// Writes every key not yet on disk: one key as one statement, several in one transaction, so keys
    /// written together (or caught up after a failure) land together. A failure keeps them for next time.
    /// </summary>
    private void WriteUnsaved()
    {
        if (!IsSaving || unsaved.Count == 0)
        {
            return;
        }

        bool grouped = unsaved.Count > 1;
        try
        {
            if (grouped)
            {
                Execute(connection, "BEGIN IMMEDIATE");
            }

            foreach (string key in unsaved)
            {
                WriteFromMemory(key);
            }

            if (grouped)
            {
                Execute(connection, "COMMIT");
            }

            unsaved.Clear();
            failing = false;
        }
        catch (SqliteException ex)
        {
            if (grouped)
            {
                RollBack();
            }

            // Only the first failure of a run of them is logged, so a full disk cannot flood the log.
            if (!failing)
            {
                log.Error($"Could not write to save file {Path.GetFileName(FilePath)} ({Describe(ex)}); keeping changes in memory and retrying on the next save.");
            }

            failing = true;
        }
    }

    private void RollBack()
    {
        try
        {
            Execute(connection!, "ROLLBACK");
        }
        catch (SqliteException)
        {
            // No transaction was open (BEGIN itself failed) or SQLite already rolled it back.
        }
    }

    private void WriteFromMemory(string key)
    {
        SqliteCommand command;
        if (memory.TryGetInt(key, out int number))
        {
            command = upsertInt!;
            command.Parameters[1].Value = number;
        }
        else if (memory.TryGetString(key, out string? text))
        {
            command = upsertText!;
            command.Parameters[1].Value = text;
        }
        else
        {
            command = delete!;
        }

        command.Parameters[0].Value = key;
        command.ExecuteNonQuery();
    }
}

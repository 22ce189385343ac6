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
/// Durability: WAL journal with synchronous=NORMAL. Each Set/Delete is one autocommit statement, so by
/// the time it returns its commit is in the WAL file and survives the process crashing; only an OS crash
/// or power loss can take back the last commits, a fair price for a save file written often.
/// A file that is not a usable store is renamed aside (never deleted) and a fresh save started.
/// Not thread-safe: the game uses it from its single game thread.
/// </remarks>
public sealed class SqliteStore : IKeyValueStore, IDisposable
{
    // Stamped in the file header ("GROV") so a foreign SQLite file is never mistaken for a save.
    private const long ApplicationId = 0x47524F56;
    private const long IntKind = 1;
    private const long TextKind = 2;

    // One transaction, so a crash mid-way cannot leave a stamped file without its table.
    private static readonly string CreateSchemaSql = string.Create(
        CultureInfo.InvariantCulture,
        $"BEGIN IMMEDIATE;" +
        $"CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT);" +
        $"PRAGMA application_id = {ApplicationId};" +
        $"COMMIT;");

    private const string UpsertIntSql =
        "INSERT INTO kv (key, kind, int_value, text_value) VALUES ($key, 1, $value, NULL) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = NULL";

    private const string UpsertTextSql =
        "INSERT INTO kv (key, kind, int_value, text_value) VALUES ($key, 2, NULL, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = NULL, text_value = excluded.text_value";

    private const string DeleteSql = "DELETE FROM kv WHERE key = $key";

    private static readonly string[] ExpectedColumns = ["key", "kind", "int_value", "text_value"];

    private readonly MemoryStore memory;
    private readonly Log log;
    private readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    private readonly SqliteConnection? connection;
    private readonly SqliteCommand? upsertInt;
    private readonly SqliteCommand? upsertText;
    private readonly SqliteCommand? delete;
    private bool disposed;

    private SqliteStore(string filePath, SqliteConnection? connection, MemoryStore memory, Log log)
    {
        FilePath = filePath;
        this.connection = connection;
        this.memory = memory;
        this.log = log;
        if (connection is not null)
        {
            upsertInt = Prepare(connection, UpsertIntSql, SqliteType.Integer);
            upsertText = Prepare(connection, UpsertTextSql, SqliteType.Text);
            delete = Prepare(connection, DeleteSql, null);
        }
    }

    public string FilePath { get; }

    /// <summary>False when the file could not be opened at all and values live only for this session.</summary>
    [MemberNotNullWhen(true, nameof(connection), nameof(upsertInt), nameof(upsertText), nameof(delete))]
    public bool IsSaving => connection is not null;

    /// <summary>What the player is told when the save cannot be used at all.</summary>
    public const string NotSavingNotice = "Progress will not be saved this session.";

    /// <summary>What the player is told when a damaged save was moved aside.</summary>
    public const string MovedAsideNotice = "The save was damaged: kept what could be read, started afresh.";

    /// <summary>
    /// Opens or creates the store, creating its directory. Never throws: a damaged or foreign file is
    /// moved aside, and a file that cannot be opened at all (down to a missing SQLite library) leaves a
    /// memory-only store; either way one log line and one notice say what happened.
    /// </summary>
    public static SqliteStore Open(string filePath, Log log, Notices? notices = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        string fullPath = Path.GetFullPath(filePath);
        string name = Path.GetFileName(fullPath);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
            var memory = new MemoryStore();
            SqliteConnection? connection = TryOpen(fullPath, memory, out string damage);
            if (connection is null)
            {
                string movedTo = MoveAside(fullPath, DateTime.Now);
                log.Warn($"Save file {name} could not be read ({damage}); moved it to {Path.GetFileName(movedTo)} and started a fresh save.");
                notices?.Show(MovedAsideNotice);
                memory = new MemoryStore();
                connection = TryOpen(fullPath, memory, out damage) ?? throw new IOException(damage);
            }

            return Create(fullPath, connection, memory, log);
        }
        catch (Exception ex)
        {
            // Anything at all, down to the native library failing to load: the game plays on unsaved.
            log.Error($"Save file {name} could not be opened ({Describe(ex)}); progress will not be saved this session.");
            notices?.Show(NotSavingNotice);
            return new SqliteStore(fullPath, null, new MemoryStore(), log);
        }
    }

    public int GetInt(string key) => memory.GetInt(key);

    public string GetString(string key) => memory.GetString(key);

    public bool HasKey(string key) => memory.HasKey(key);

    public void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        memory.SetInt(key, value);
        Persist(key);
    }

    public void SetInts(params (string Key, int Value)[] values)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        foreach (var (key, value) in values)
        {
            memory.SetInt(key, value);
        }

        if (!IsSaving)
        {
            return;
        }

        var keys = new string[values.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = values[i].Key;
        }

        if (!TryWriteTogether(keys))
        {
            return;
        }

        foreach (string key in keys)
        {
            unsaved.Remove(key);
        }

        RetryUnsaved();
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

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (IsSaving)
        {
            RetryUnsaved();
            upsertInt.Dispose();
            upsertText.Dispose();
            delete.Dispose();
            Close(connection);
        }
    }

    /// <summary>Where a damaged file is moved: name.corrupt-yyyyMMdd-HHmmss, with -N added if that is taken.</summary>
    internal static string CorruptPath(string filePath, DateTime now)
    {
        string stem = filePath + ".corrupt-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string candidate = stem;
        for (int n = 1; File.Exists(candidate); n++)
        {
            candidate = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return candidate;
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

    private static SqliteStore Create(string filePath, SqliteConnection connection, MemoryStore memory, Log log)
    {
        try
        {
            return new SqliteStore(filePath, connection, memory, log);
        }
        catch
        {
            Close(connection);
            throw;
        }
    }

    /// <summary>Opens, checks and loads the file; null with <paramref name="damage"/> set when it is unusable.</summary>
    private static SqliteConnection? TryOpen(string filePath, MemoryStore memory, out string damage)
    {
        var connection = new SqliteConnection(ConnectionString(filePath));
        try
        {
            connection.Open();
            string? problem = Inspect(connection, out bool isNew);
            if (problem is null)
            {
                Configure(connection, isNew);
                Load(connection, memory);
                damage = "";
                return connection;
            }

            damage = problem;
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            damage = Describe(ex);
        }
        catch
        {
            Close(connection);
            throw;
        }

        Close(connection);
        return null;
    }

    private static string ConnectionString(string filePath) =>
        new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One connection lives for the whole game; pooling would only keep the file open after Dispose.
            Pooling = false,
        }.ToString();

    // Only reads here: a file that turns out unusable is moved aside with its bytes untouched.
    private static string? Inspect(SqliteConnection connection, out bool isNew)
    {
        isNew = false;
        if (Scalar(connection, "PRAGMA quick_check(1)") as string != "ok")
        {
            return "it failed its integrity check";
        }

        long applicationId = (long)Scalar(connection, "PRAGMA application_id")!;
        long objects = (long)Scalar(connection, "SELECT count(*) FROM sqlite_master")!;
        if (applicationId == 0 && objects == 0)
        {
            isNew = true;
            return null;
        }

        if (applicationId != ApplicationId)
        {
            return "it is not a save file of this game";
        }

        return HasExpectedColumns(connection) ? null : "its table layout is not one this game can use";
    }

    private static bool HasExpectedColumns(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('kv') ORDER BY cid";
        using SqliteDataReader reader = command.ExecuteReader();
        int i = 0;
        while (reader.Read())
        {
            if (i >= ExpectedColumns.Length || reader.GetString(0) != ExpectedColumns[i])
            {
                return false;
            }

            i++;
        }

        return i == ExpectedColumns.Length;
    }

    private static void Configure(SqliteConnection connection, bool isNew)
    {
        Execute(connection, "PRAGMA journal_mode = WAL");
        Execute(connection, "PRAGMA synchronous = NORMAL");
        if (isNew)
        {
            Execute(connection, CreateSchemaSql);
        }
    }

    private static void Load(SqliteConnection connection, MemoryStore memory)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, int_value, text_value FROM kv";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            if (kind == IntKind)
            {
                // A file edited by hand can hold a number no int holds: that key reads as absent instead of failing the load.
                long number = reader.IsDBNull(2) ? 0 : reader.GetInt64(2);
                if (number is >= int.MinValue and <= int.MaxValue)
                {
                    memory.SetInt(key, (int)number);
                }
            }
            else if (kind == TextKind)
            {
                memory.SetString(key, reader.IsDBNull(3) ? "" : reader.GetString(3));
            }
        }
    }

    private static string MoveAside(string filePath, DateTime now)
    {
        string target = CorruptPath(filePath, now);
        File.Move(filePath, target);
        // A leftover WAL belongs to the moved file; the shared-memory index is rebuilt from scratch.
        if (File.Exists(filePath + "-wal"))
        {
            File.Move(filePath + "-wal", target + "-wal");
        }

        File.Delete(filePath + "-shm");
        return target;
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

    private static bool IsDamage(SqliteException ex) =>
        ex.SqliteErrorCode is raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT;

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
        if (!IsSaving || !TryWrite(key))
        {
            return;
        }

        if (unsaved.Count > 0)
        {
            unsaved.Remove(key);
            RetryUnsaved();
        }
    }

    // A write that works again means the disk has recovered; catch up on what only lives in memory.
    private void RetryUnsaved()
    {
        if (unsaved.Count == 0)
        {
            return;
        }

        // All in one transaction: values stored together (SetInts) must not reach the file one by one.
        var keys = new string[unsaved.Count];
        unsaved.CopyTo(keys);
        if (TryWriteTogether(keys))
        {
            unsaved.Clear();
        }
    }

    private bool TryWriteTogether(string[] keys)
    {
        try
        {
            using SqliteTransaction transaction = connection!.BeginTransaction();
            upsertInt!.Transaction = upsertText!.Transaction = delete!.Transaction = transaction;
            foreach (string key in keys)
            {
                WriteFromMemory(key);
            }

            transaction.Commit();
            return true;
        }
        catch (SqliteException ex)
        {
            // Rolled back as a whole: every value waits in memory for the next write that works.
            ReportWriteFailure(ex);
            foreach (string key in keys)
            {
                unsaved.Add(key);
            }

            return false;
        }
        finally
        {
            upsertInt!.Transaction = upsertText!.Transaction = delete!.Transaction = null;
        }
    }

    private bool TryWrite(string key)
    {
        try
        {
            WriteFromMemory(key);
            return true;
        }
        catch (SqliteException ex)
        {
            ReportWriteFailure(ex);
            unsaved.Add(key);
            return false;
        }
    }

    private void ReportWriteFailure(SqliteException ex)
    {
        // Only the first failure of a run of them is logged, so a full disk cannot flood the log.
        if (unsaved.Count == 0)
        {
            log.Error($"Could not write to save file {Path.GetFileName(FilePath)} ({Describe(ex)}); keeping changes in memory and retrying on the next save.");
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

using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Grove.Engine;

public sealed partial class SqliteStore
{
    /// <summary>What the player is told when the save cannot be used at all.</summary>
    public const string NotSavingNotice = "Progress will not be saved this session.";

    /// <summary>What the player is told when a damaged save was moved aside.</summary>
    public const string MovedAsideNotice = "The save was damaged: kept what could be read, started afresh.";

    /// <summary>What the player is told when the save can be read but not written.</summary>
    public const string ReadOnlyNotice = "The save folder is read-only: progress will not be saved.";

    /// <summary>What the player of a second copy of the game is told.</summary>
    public const string InUseNotice = "The game is already running with this save: this copy will not save.";

    // Stamped in the file header ("GROV") so a foreign SQLite file is never mistaken for a save.
    private const long ApplicationId = 0x47524F56;
    private const long IntKind = 1;
    private const long TextKind = 2;
    private const string Layout = "its table layout is not one this game can use";

    // One transaction, so a crash mid-way cannot leave a stamped file without its table.
    private static readonly string CreateSchemaSql = string.Create(
        CultureInfo.InvariantCulture,
        $"BEGIN IMMEDIATE;" +
        $"CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT);" +
        $"PRAGMA application_id = {ApplicationId};" +
        $"COMMIT;");

    private static readonly string[] ExpectedColumns = ["key", "kind", "int_value", "text_value"];

    /// <summary>
    /// Opens or creates the store, creating its directory. Never throws, and keeps every value it can:
    /// <list type="bullet">
    /// <item>a damaged save (bad table shape, bad rows, unreadable pages) is moved aside and a fresh one
    /// started with every value that could still be read;</item>
    /// <item>a save that can be read but not written (read-only folder or file) is read from a private
    /// copy and the game plays on with it, unsaved;</item>
    /// <item>a save another running copy holds is read the same way and never written by this one;</item>
    /// <item>a save that cannot be opened at all (down to a missing SQLite library) leaves an empty
    /// memory-only store.</item>
    /// </list>
    /// Each case says so once in the log and once on <paramref name="notices"/>.
    /// </summary>
    /// <param name="countKeys">Keys that hold counts (coins, levels): a negative value there is damage.</param>
    public static SqliteStore Open(string filePath, Log log, Notices? notices = null, IReadOnlyCollection<string>? countKeys = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        string fullPath = Path.GetFullPath(filePath);
        string name = Path.GetFileName(fullPath);
        var rules = new ValueRules(countKeys);
        MemoryStore? known = null;
        SaveLock? saveLock = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
            saveLock = SaveLock.TryTake(fullPath, out SaveLock.Outcome outcome);
            if (outcome == SaveLock.Outcome.HeldByAnother)
            {
                Reading held = ReadCopy(fullPath, rules);
                log.Error($"Save file {name} is in use by another copy of the game; this copy plays on with the stored progress and will not save.");
                notices?.Show(InUseNotice);
                return new SqliteStore(fullPath, null, held.Values, log, null);
            }

            if (outcome == SaveLock.Outcome.CannotWrite)
            {
                return OpenReadOnly(fullPath, "its folder cannot be written", rules, log, notices);
            }

            SqliteConnection connection;
            Reading reading;
            try
            {
                (connection, reading) = OpenAndRead(fullPath, rules);
            }
            catch (SqliteException ex) when (IsNotWritable(ex) && File.Exists(fullPath))
            {
                saveLock?.Dispose();
                saveLock = null;
                return OpenReadOnly(fullPath, Describe(ex), rules, log, notices);
            }

            known = reading.Values;
            if (reading.Damage is null)
            {
                return Create(fullPath, connection, reading.Values, log, saveLock);
            }

            Close(connection);
            string movedTo = Path.GetFileName(MoveAside(fullPath, DateTime.Now));
            int kept = reading.Values.Count;
            log.Warn(kept == 0
                ? $"Save file {name} could not be read ({reading.Damage}); moved it to {movedTo} and started a fresh save."
                : $"Save file {name} could not be read ({reading.Damage}); moved it to {movedTo} and started a fresh save with the {kept} values that could still be read.");
            notices?.Show(MovedAsideNotice);
            (connection, Reading fresh) = OpenAndRead(fullPath, rules);
            if (!fresh.IsNew)
            {
                Close(connection);
                throw new IOException(fresh.Damage ?? "a fresh save could not be started");
            }

            SqliteStore store = Create(fullPath, connection, reading.Values, log, saveLock);
            store.unsaved.UnionWith(reading.Values.Keys);
            store.WriteUnsaved();
            return store;
        }
        catch (Exception ex)
        {
            // Anything at all, down to the native library failing to load: the game plays on unsaved.
            saveLock?.Dispose();
            log.Error($"Save file {name} could not be opened ({Describe(ex)}); progress will not be saved this session.");
            notices?.Show(NotSavingNotice);
            return new SqliteStore(fullPath, null, known ?? new MemoryStore(), log, null);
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

    private static SqliteStore Create(string filePath, SqliteConnection connection, MemoryStore memory, Log log, SaveLock? saveLock)
    {
        try
        {
            return new SqliteStore(filePath, connection, memory, log, saveLock);
        }
        catch
        {
            Close(connection);
            throw;
        }
    }

    private static SqliteStore OpenReadOnly(string fullPath, string reason, ValueRules rules, Log log, Notices? notices)
    {
        string name = Path.GetFileName(fullPath);
        Reading reading = ReadCopy(fullPath, rules);
        log.Error($"Save file {name} cannot be written ({reason}); playing on with the stored progress, which will not be saved this session.");
        if (reading.Damage is not null)
        {
            log.Warn($"Save file {name} is damaged ({reading.Damage}); using the {reading.Values.Count} values that could still be read.");
        }

        notices?.Show(ReadOnlyNotice);
        return new SqliteStore(fullPath, null, reading.Values, log, null);
    }

    /// <summary>Opens the file for writing and reads it; the schema is set up only when it is sound.</summary>
    private static (SqliteConnection Connection, Reading Reading) OpenAndRead(string filePath, ValueRules rules)
    {
        var connection = new SqliteConnection(ConnectionString(filePath));
        try
        {
            connection.Open();
            // A file the OS lets us read but not write opens quietly read-only; writes would fail later.
            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new SqliteException("attempt to write a readonly database", raw.SQLITE_READONLY);
            }

            Reading reading = Read(connection, rules);
            if (reading.Damage is null)
            {
                Configure(connection, reading.IsNew);
            }

            return (connection, reading);
        }
        catch
        {
            Close(connection);
            throw;
        }
    }

    /// <summary>
    /// Reads a private copy of the save (with its WAL, which may hold the latest commits) where it can be
    /// opened normally, so a read-only folder or another copy's open file never keeps the progress out.
    /// </summary>
    private static Reading ReadCopy(string fullPath, ValueRules rules)
    {
        if (!File.Exists(fullPath))
        {
            return new Reading(new MemoryStore(), null, true);
        }

        string? temp = null;
        try
        {
            temp = Directory.CreateTempSubdirectory("grove-save-").FullName;
            string copy = Path.Combine(temp, Path.GetFileName(fullPath));
            File.Copy(fullPath, copy);
            if (File.Exists(fullPath + "-wal"))
            {
                File.Copy(fullPath + "-wal", copy + "-wal");
            }

            var connection = new SqliteConnection(ConnectionString(copy));
            try
            {
                connection.Open();
                return Read(connection, rules);
            }
            finally
            {
                Close(connection);
            }
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            return new Reading(new MemoryStore(), Describe(ex), false);
        }
        finally
        {
            if (temp is not null)
            {
                try
                {
                    Directory.Delete(temp, recursive: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // A stray copy in the temp folder harms nothing.
                }
            }
        }
    }

    private static string ConnectionString(string filePath) =>
        new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One connection lives for the whole game; pooling would only keep the file open after Dispose.
            Pooling = false,
        }.ToString();

    /// <summary>
    /// Checks the file and reads every value it can. Only reads: a file that turns out damaged is moved
    /// aside with its bytes untouched. <see cref="Reading.Damage"/> says the first thing found wrong.
    /// </summary>
    private static Reading Read(SqliteConnection connection, ValueRules rules)
    {
        var values = new MemoryStore();
        string? damage = null;
        try
        {
            if (Scalar(connection, "PRAGMA quick_check(1)") as string != "ok")
            {
                damage = "it failed its integrity check";
            }
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            if (ex.SqliteErrorCode == raw.SQLITE_NOTADB)
            {
                return new Reading(values, Describe(ex), false);
            }

            // Damaged pages can stop the check itself; the rows it did not reach may still read.
            damage = Describe(ex);
        }

        try
        {
            long applicationId = (long)Scalar(connection, "PRAGMA application_id")!;
            long objects = (long)Scalar(connection, "SELECT count(*) FROM sqlite_master")!;
            if (damage is null && applicationId == 0 && objects == 0)
            {
                return new Reading(values, null, true);
            }

            if (applicationId != ApplicationId)
            {
                return new Reading(values, damage ?? "it is not a save file of this game", false);
            }

            string? shape = ShapeProblem(connection, out bool readable);
            if (!readable)
            {
                return new Reading(values, damage ?? shape, false);
            }

            string? rows = LoadRows(connection, values, rules);
            return new Reading(values, damage ?? shape ?? rows, false);
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            return new Reading(values, damage ?? Describe(ex), false);
        }
    }

    /// <summary>What is wrong with the kv table's shape, if anything; readable when its columns can be read by name.</summary>
    private static string? ShapeProblem(SqliteConnection connection, out bool readable)
    {
        readable = false;
        string? type = Scalar(connection, "SELECT type FROM sqlite_master WHERE name = 'kv'") as string;
        var names = new List<string>();
        var keyIsPrimary = false;
        var othersPrimary = false;
        var requiredNotNull = 0;
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, pk, \"notnull\" FROM pragma_table_info('kv') ORDER BY cid";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                string column = reader.GetString(0);
                bool primary = reader.GetInt64(1) > 0;
                names.Add(column);
                if (column == "key")
                {
                    keyIsPrimary = primary;
                }
                else if (primary)
                {
                    othersPrimary = true;
                }

                if (column is "key" or "kind" && reader.GetInt64(2) != 0)
                {
                    requiredNotNull++;
                }
            }
        }

        foreach (string expected in ExpectedColumns)
        {
            if (!names.Contains(expected))
            {
                return Layout;
            }
        }

        readable = true;
        if (type != "table")
        {
            return $"its kv is a {type}, not a table";
        }

        if (!names.SequenceEqual(ExpectedColumns))
        {
            return Layout;
        }

        if (!keyIsPrimary || othersPrimary)
        {
            return "its table has no primary key on key";
        }

        if (requiredNotNull != 2)
        {
            return "its table lets a key or kind be empty";
        }

        // Triggers, views or indexes of its own could change what a write does.
        long others = (long)Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE name NOT IN ('kv', 'sqlite_autoindex_kv_1')")!;
        return others == 0 ? null : "it holds objects a save does not";
    }

    /// <summary>Loads every sound row; the first bad one found is returned as the damage.</summary>
    private static string? LoadRows(SqliteConnection connection, MemoryStore values, ValueRules rules)
    {
        string? problem = null;
        try
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "SELECT key, kind, int_value, text_value FROM kv";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                LoadRow(reader, values, rules, ref problem);
            }

            return problem;
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            problem ??= $"part of it is unreadable: {Describe(ex)}";
        }

        // A scan stops at the first lost page; looking rows up one by one reaches those behind it.
        values.Clear();
        LoadRowsOneByOne(connection, values, rules, ref problem);
        return problem;
    }

    private static void LoadRowsOneByOne(SqliteConnection connection, MemoryStore values, ValueRules rules, ref string? problem)
    {
        // Rows are numbered as keys are first written, so a save's rows sit in a short run from 1.
        const long MissesAfterLastRow = 4096;
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, int_value, text_value FROM kv WHERE rowid = $row";
        SqliteParameter row = command.Parameters.Add("$row", SqliteType.Integer);
        long lastFound = 0;
        for (long id = 1; id <= lastFound + MissesAfterLastRow; id++)
        {
            row.Value = id;
            try
            {
                using SqliteDataReader reader = command.ExecuteReader();
                if (reader.Read())
                {
                    LoadRow(reader, values, rules, ref problem);
                    lastFound = id;
                }
            }
            catch (SqliteException ex) when (IsDamage(ex))
            {
                // This row's page is lost; the next may not be.
            }
        }
    }

    private static void LoadRow(SqliteDataReader reader, MemoryStore values, ValueRules rules, ref string? problem)
    {
        if (reader.GetValue(0) is not string key)
        {
            problem ??= "a row has no key";
            return;
        }

        if (values.HasKey(key))
        {
            problem ??= $"the key \"{key}\" appears twice";
        }

        object kind = reader.GetValue(1);
        object number = reader.GetValue(2);
        object text = reader.GetValue(3);
        if (kind is IntKind && number is long n and >= int.MinValue and <= int.MaxValue)
        {
            if (rules.Refuses(key, n))
            {
                problem ??= $"\"{key}\" holds {n.ToString(CultureInfo.InvariantCulture)}, which a count cannot";
                return;
            }

            values.SetInt(key, (int)n);
        }
        else if (kind is TextKind && text is string t)
        {
            values.SetString(key, t);
        }
        else
        {
            problem ??= $"the value of \"{key}\" is missing or not one the game stores";
        }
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

    private static bool IsDamage(SqliteException ex) =>
        ex.SqliteErrorCode is raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT or raw.SQLITE_ERROR;

    private static bool IsNotWritable(SqliteException ex) =>
        ex.SqliteErrorCode is raw.SQLITE_READONLY or raw.SQLITE_CANTOPEN or raw.SQLITE_PERM;

    /// <summary>What a check found: the values that could be read and, when something is wrong, what.</summary>
    private sealed record Reading(MemoryStore Values, string? Damage, bool IsNew);

    private sealed class ValueRules(IReadOnlyCollection<string>? countKeys)
    {
        private readonly HashSet<string> counts = countKeys is null ? [] : new HashSet<string>(countKeys, StringComparer.Ordinal);

        public bool Refuses(string key, long value) => value < 0 && counts.Contains(key);
    }
}

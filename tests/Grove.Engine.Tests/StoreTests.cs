/*
 * Checks the key-value store that keeps progress, using real files in a temporary folder: round
 * trips, damaged files, a full disk, transactions, a second copy, a read-only folder, and where
 * the data directory lies. The sqlite tests typically write through one store, close it by ending
 * a using block, and look again through a new store or a raw connection, since a store's own reads
 * can succeed from memory without proving anything about the disk. The log is captured from the
 * constructor on, so tests can assert how many lines a problem produced.
 */
using Microsoft.Data.Sqlite;

namespace Grove.Engine.Tests;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives each case a folder
    /// of its own and no save file carries over.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "grove-store-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = Log.Null;

    public StoreTests()
    {
        Directory.CreateDirectory(dir);
        log.StartCapture();
    }

    private string StorePath => Path.Combine(dir, "grove.db");

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already closed
    /// their stores and readers; an open file could make this delete fail on Windows.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Values_round_trip_and_absent_or_wrong_kind_reads_give_defaults(string kind)
    {
        // Both kinds run through the same checks, so code written against the interface can be
        // tested with the memory store and rely on the same answers from sqlite.
        IKeyValueStore store = kind == "sqlite" ? SqliteStore.Open(StorePath, log) : new MemoryStore();
        try
        {
            CheckContract(store);
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }

        Assert.Empty(log.Captured);
    }

    [Fact]
    public void Values_kinds_and_deletes_survive_reopen_and_the_file_is_released()
    {
        using (SqliteStore store = SqliteStore.Open(StorePath, log))
        {
            // Covers overwriting within a kind, changing from text to number, deleting, and
            // storing an empty text, with both ends of the int range to catch a narrowed column.
            store.SetInt("level", 3);
            store.SetInt("level", int.MaxValue);
            store.SetString("switch", "text");
            store.SetInt("switch", int.MinValue);
            store.SetString("gone", "x");
            store.DeleteKey("gone");
            store.SetString("empty", "");
        }

        // SQLite removes the write-ahead log when the last connection closes cleanly, so a
        // leftover file would mean a connection was still open.
        Assert.False(File.Exists(StorePath + "-wal"));
        using (SqliteStore store = SqliteStore.Open(StorePath, log))
        {
            Assert.Equal(int.MaxValue, store.GetInt("level"));
            Assert.Equal(int.MinValue, store.GetInt("switch"));
            // The number replaced the text under this key, so the text read gives the default
            // instead of the old "text".
            Assert.Equal("", store.GetString("switch"));
            Assert.False(store.HasKey("gone"));
            // An empty text is a stored value; GetString could not tell it from a missing key, so
            // HasKey is asked.
            Assert.True(store.HasKey("empty"));
        }

        Assert.Empty(log.Captured);
    }

    [Fact]
    public void Writes_are_on_disk_before_the_store_is_closed()
    {
        using SqliteStore store = SqliteStore.Open(StorePath, log);
        store.SetInt("saved", 7);

        // A second reader sees the commit while the game's connection is still open.
        using var reader = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        reader.Open();
        using SqliteCommand command = reader.CreateCommand();
        command.CommandText = "SELECT int_value FROM kv WHERE key = 'saved'";
        // SQLite hands integers back as long, hence 7L; an int 7 would not compare equal.
        Assert.Equal(7L, command.ExecuteScalar());
    }

    [Theory]
    [InlineData("it's")]
    [InlineData("\"quoted\"")]
    [InlineData("x'); DROP TABLE kv; --")]
    [InlineData("$key")]
    [InlineData("100%_*?")]
    [InlineData("")]
    [InlineData("line\nbreak\ttab")]
    [InlineData("ключ ✓ 🌳")]
    public void Awkward_keys_and_values_are_stored_verbatim(string text)
    {
        // The same text serves as key and as value, and with "#" added as the key of a number.
        // Text pasted into the SQL would break on the quotes or run the DROP, which the separate
        // "other" entry would reveal.
        using (SqliteStore store = SqliteStore.Open(StorePath, log))
        {
            store.SetString(text, text);
            store.SetInt(text + "#", 5);
            store.SetString("other", "kept");
        }

        using (SqliteStore store = SqliteStore.Open(StorePath, log))
        {
            Assert.Equal(text, store.GetString(text));
            Assert.Equal(5, store.GetInt(text + "#"));
            Assert.Equal("kept", store.GetString("other"));
        }

        Assert.Empty(log.Captured);
    }

    /// <summary>
    /// Each kind of damage must end the same way: the old file kept under a new name, byte for
    /// byte, one warning, and an empty store that saves.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("foreign")]
    [InlineData("wrong-columns")]
    public void Unusable_file_is_moved_aside_with_its_bytes_and_a_fresh_store_starts(string damage)
    {
        byte[] original = MakeUnusableFile(damage);

        using (SqliteStore store = SqliteStore.Open(StorePath, log))
        {
            Assert.True(store.IsSaving);
            // In the truncated case key-0 was once stored, so this also shows that nothing is
            // salvaged from the damaged file.
            Assert.False(store.HasKey("key-0"));
            store.SetString("fresh", "start");
        }

        string moved = Assert.Single(Directory.GetFiles(dir, "grove.db.corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(moved));
        string line = Assert.Single(log.Captured);
        // The reason in the parentheses depends on the damage, so just the fixed start and end of
        // the line are compared.
        Assert.StartsWith("warning: Save file grove.db could not be read (", line);
        Assert.EndsWith($"); moved it to {Path.GetFileName(moved)} and started a fresh save.", line);

        using (SqliteStore store = SqliteStore.Open(StorePath, log))
        {
            Assert.Equal("start", store.GetString("fresh"));
        }

        // The second open found a healthy file, so the count is still the one warning from the
        // first.
        Assert.Single(log.Captured);
    }

    [Fact]
    public void Moved_aside_name_gets_a_counter_instead_of_overwriting_an_earlier_one()
    {
        // The time is passed in, so the name is predictable to the second. Two files moved aside
        // within the same second would collide, which is why the name takes -1 and then -2 when
        // files already exist.
        var now = new DateTime(2026, 12, 23, 8, 15, 0);
        string first = StorePath + ".corrupt-20261223-081500";
        Assert.Equal(first, SqliteStore.CorruptPath(StorePath, now));

        File.WriteAllText(first, "older");
        Assert.Equal(first + "-1", SqliteStore.CorruptPath(StorePath, now));

        File.WriteAllText(first + "-1", "older still");
        Assert.Equal(first + "-2", SqliteStore.CorruptPath(StorePath, now));
    }

    [Fact]
    public void Missing_directory_is_created()
    {
        // Two levels are missing, so creating just the last folder would not be enough.
        string nested = Path.Combine(dir, "a", "b", "grove.db");
        using (SqliteStore store = SqliteStore.Open(nested, log))
        {
            store.SetInt("n", 1);
        }

        Assert.True(File.Exists(nested));
    }

    [Fact]
    public void A_path_that_cannot_be_opened_gives_a_memory_only_store_one_error_and_one_notice()
    {
        // A directory where the file belongs makes the open fail without depending on file
        // permissions.
        Directory.CreateDirectory(StorePath);
        var notices = new Notices();

        using SqliteStore store = SqliteStore.Open(StorePath, log, notices);
        // The write must still be accepted and readable, so the game can go on without knowing
        // that nothing is kept.
        store.SetInt("n", 4);

        Assert.False(store.IsSaving);
        Assert.Equal(4, store.GetInt("n"));
        string line = Assert.Single(log.Captured);
        Assert.StartsWith("error: Save file grove.db could not be opened (", line);
        Assert.Equal(SqliteStore.NotSavingNotice, notices.Current);
        // Once its display time has passed the notice is gone and no other follows it, so the
        // failure was announced once.
        notices.Advance(Notices.DefaultSeconds);
        Assert.False(notices.IsShowing);
    }

    [Fact]
    public void Failed_writes_stay_in_memory_log_once_and_are_saved_when_the_disk_recovers()
    {
        string big = new('x', 64 * 1024);
        using (SqliteStore store = SqliteStore.Open(StorePath, log))
        {
            store.SetInt("before", 1);
            // From here on, writes that need more database pages fail with the error SQLite gives
            // for a full disk.
            store.LimitPagesForTests(limited: true);

            // 64 Ki characters do not fit in the pages already there, so this write and the next
            // both fail on disk while their values stay readable from memory.
            store.SetString("big", big);
            store.SetString("bigger", big + big);
            Assert.Equal(big, store.GetString("big"));
            Assert.Equal(big + big, store.GetString("bigger"));
            // Two writes failed but one line is logged; a full disk would otherwise repeat the
            // error with each save.
            string line = Assert.Single(log.Captured);
            Assert.StartsWith("error: Could not write to save file grove.db (database or disk is full)", line);

            store.LimitPagesForTests(limited: false);
            // Nobody sets the two big values again. By the time the store closes they must have
            // been written along with this one, which the reopened store confirms.
            store.SetInt("after", 2);
        }

        using (SqliteStore store = SqliteStore.Open(StorePath, log))
        {
            Assert.Equal(1, store.GetInt("before"));
            Assert.Equal(big, store.GetString("big"));
            Assert.Equal(big + big, store.GetString("bigger"));
            Assert.Equal(2, store.GetInt("after"));
        }

        Assert.Single(log.Captured);
    }

    [Fact]
    public void Several_ints_are_stored_all_or_none_and_a_failed_set_is_retried_as_a_whole()
    {
        // A number takes little room, so the key is made long enough to need new pages and fail
        // under the limit.
        string bigKey = new('k', 64 * 1024);
        using (SqliteStore store = SqliteStore.Open(StorePath, log))
        {
            store.SetInts(("a", 1), ("b", 2));
            store.LimitPagesForTests(limited: true);
            // The small key fits the pages there are; the big one does not, so both must be rolled back.
            store.SetInts(("a", 10), (bigKey, 20));
            // Memory holds the new pair although the disk refused it. The limit is still on when
            // the block ends, so this pair is never saved.
            Assert.Equal((10, 20), (store.GetInt("a"), store.GetInt(bigKey)));
        }

        using (SqliteStore store = SqliteStore.Open(StorePath, log))
        {
            // Finding 10 in "a" here would mean the part that fitted had been committed without
            // its partner.
            Assert.Equal((1, 2), (store.GetInt("a"), store.GetInt("b")));
            Assert.False(store.HasKey(bigKey));
            store.LimitPagesForTests(limited: true);
            store.SetInts(("a", 10), (bigKey, 20));
            store.LimitPagesForTests(limited: false);
            // This later write succeeds, and the failed pair must reach the disk whole with it,
            // giving 10, 3 and 20 after reopening.
            store.SetInt("b", 3);
        }

        using (SqliteStore store = SqliteStore.Open(StorePath, log))
        {
            Assert.Equal((10, 3, 20), (store.GetInt("a"), store.GetInt("b"), store.GetInt(bigKey)));
        }
    }

    [Fact]
    public void Writes_in_a_transaction_reach_the_disk_together_and_only_when_it_ends()
    {
        using SqliteStore store = SqliteStore.Open(StorePath, log);
        store.SetInt("coins", 100);
        store.RunInTransaction(() =>
        {
            store.SetInt("coins", 40);
            // The inner transaction joins the outer one: its end commits nothing, as the raw read
            // of owned.hat just below still finds no row.
            store.RunInTransaction(() => store.SetInt("owned.hat", 1));
            store.DeleteKey("wish");
            // Nothing of it is on disk while it runs: a kill here loses the purchase and keeps the coins.
            Assert.Equal(100L, ReadInt("coins"));
            Assert.Null(ReadInt("owned.hat"));
        });

        // Read through a separate connection, so both values are known to be committed and not
        // merely remembered by the store.
        Assert.Equal(40L, ReadInt("coins"));
        Assert.Equal(1L, ReadInt("owned.hat"));
        Assert.Empty(log.Captured);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void A_transaction_that_throws_puts_every_value_back_and_writes_nothing(string kind)
    {
        IKeyValueStore store = kind == "sqlite" ? SqliteStore.Open(StorePath, log) : new MemoryStore();
        try
        {
            store.SetInt("coins", 100);
            store.SetString("hat", "none");
            // The caller must get the exception it threw, not a wrapped one, and get it after the
            // values have been put back.
            var thrown = Assert.Throws<InvalidOperationException>(() => store.RunInTransaction(() =>
            {
                store.SetInt("coins", 40);
                store.SetString("hat", "red");
                store.SetInt("owned.hat", 1);
                // coins is changed and then deleted in the same transaction, so undoing just the
                // last step would bring back 40; the value to restore is the 100 from before it
                // began.
                store.DeleteKey("coins");
                throw new InvalidOperationException("shop closed");
            }));

            Assert.Equal("shop closed", thrown.Message);
            Assert.Equal(100, store.GetInt("coins"));
            Assert.Equal("none", store.GetString("hat"));
            Assert.False(store.HasKey("owned.hat"));
            // A write after the failure shows that the store has left the transaction; the
            // reopened file must contain it.
            store.SetInt("later", 1);
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }

        // Only the sqlite store has a file to reopen, where the restored values must match what
        // memory showed.
        if (kind == "sqlite")
        {
            using SqliteStore reopened = SqliteStore.Open(StorePath, log);
            Assert.Equal(100, reopened.GetInt("coins"));
            Assert.False(reopened.HasKey("owned.hat"));
            Assert.Equal(1, reopened.GetInt("later"));
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_save_plays_with_its_progress_but_never_writes_it()
    {
        var notices = new Notices();
        using SqliteStore first = SqliteStore.Open(StorePath, log);
        first.SetInt("coins", 70);
        first.SetString("name", "Fern");

        // The first store is still open and holds the save, so this open has to fall back to
        // loading the progress without writing.
        using (SqliteStore second = SqliteStore.Open(StorePath, log, notices))
        {
            Assert.False(second.IsSaving);
            Assert.Equal(70, second.GetInt("coins"));
            Assert.Equal("Fern", second.GetString("name"));
            // Changes the second copy's memory only. It must not reach the file, nor add a log
            // line beyond the one written on opening.
            second.SetInt("coins", 5);
        }

        string line = Assert.Single(log.Captured);
        Assert.Equal("error: Save file grove.db is in use by another copy of the game; this copy plays on with the stored progress and will not save.", line);
        Assert.Equal(SqliteStore.InUseNotice, notices.Current);
        // The first store must go on saving as if the second had never been there, again without
        // logging anything.
        first.SetInt("coins", 80);
        Assert.Equal(80L, ReadInt("coins"));
        Assert.Single(log.Captured);
    }

    [Fact]
    public void The_lock_goes_with_the_store_and_a_lock_file_left_behind_blocks_nothing()
    {
        // A lock file that merely exists must not count as a held lock, whatever it contains, or a
        // game that was killed could never save again.
        File.WriteAllText(StorePath + ".lock", "left by a killed game");
        using (SqliteStore store = SqliteStore.Open(StorePath, log))
        {
            Assert.True(store.IsSaving);
            store.SetInt("coins", 10);
        }

        // Opening again right after the close works just if disposing the first store let go of
        // its lock.
        using (SqliteStore again = SqliteStore.Open(StorePath, log))
        {
            Assert.True(again.IsSaving);
            Assert.Equal(10, again.GetInt("coins"));
        }

        Assert.Empty(log.Captured);
    }

    [ReadOnlyFolderFact]
    public void A_read_only_folder_plays_on_with_the_stored_progress_even_from_the_WAL_and_says_it_will_not_save()
    {
        string saved = Path.Combine(dir, "saved");
        Directory.CreateDirectory(saved);
        string path = Path.Combine(saved, "grove.db");
        using (SqliteStore store = SqliteStore.Open(path, log))
        {
            store.SetInt("coins", 30);
            store.SetInt("levelIndex", 2);
            // A game killed now leaves its last commits in the WAL: copy the files as the kill would.
            store.SetInt("coins", 40);
            // The copies are taken while the store is open, because a clean close would move the
            // commits into the main file and delete the WAL. The lock file is left out, as it is
            // not part of the saved data.
            foreach (string file in Directory.GetFiles(saved, "grove.db*")) if (!file.EndsWith(".lock", StringComparison.Ordinal)) File.Copy(file, file + ".killed");
        }

        // Puts the copies over the cleanly closed files by cutting off the suffix, so
        // grove.db-wal.killed becomes grove.db-wal again.
        foreach (string file in Directory.GetFiles(saved, "*.killed")) File.Move(file, file[..^".killed".Length], overwrite: true);
        // SQLite keeps an index of the WAL in the -shm file and normally creates it when missing,
        // which it cannot do in a read-only folder. Removing it makes this the hard case for
        // reading the last commits.
        File.Delete(path + "-shm");
        // Guards the setup: with an empty WAL the value 40 could come from the main file and the
        // test would prove nothing about the log.
        Assert.True(new FileInfo(path + "-wal").Length > 0);
        string[] before = Directory.GetFiles(saved);
        var notices = new Notices();

        // The store is disposed before the folder guard, being declared after it, so its close
        // also has to cope with the read-only folder.
        using (ReadOnlyFolder.Make(saved))
        using (SqliteStore store = SqliteStore.Open(path, log, notices))
        {
            Assert.False(store.IsSaving);
            Assert.Equal(40, store.GetInt("coins"));
            Assert.Equal(2, store.GetInt("levelIndex"));
            // Stays in memory, and must neither fail nor add a second line to the log.
            store.SetInt("coins", 50);
        }

        string line = Assert.Single(log.Captured);
        Assert.StartsWith("error: Save file grove.db cannot be written (", line);
        Assert.EndsWith("playing on with the stored progress, which will not be saved this session.", line);
        Assert.Equal(SqliteStore.ReadOnlyNotice, notices.Current);
        // The listing must match the one from before, so reading the progress left no helper file
        // behind.
        Assert.Equal(before, Directory.GetFiles(saved));
    }

    /// <summary>
    /// Reads what is committed on disk through a connection of its own, so uncommitted changes in
    /// an open store stay invisible. The result is null for a missing row and also for a row whose
    /// int_value is NULL, as with a text. Pooling is off so that the file is released on return.
    /// </summary>
    private long? ReadInt(string key)
    {
        using var reader = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        reader.Open();
        using SqliteCommand command = reader.CreateCommand();
        command.CommandText = "SELECT int_value FROM kv WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() as long?;
    }

    /// <summary>
    /// An override is used exactly as given, while the other two sources get a grove folder
    /// appended. An empty value counts as unset, and a relative xdg path is passed over in favour
    /// of home.
    /// </summary>
    [Theory]
    [InlineData("<tmp>/override", "<tmp>/xdg", "<tmp>/override")]
    [InlineData(null, "<tmp>/xdg", "<tmp>/xdg/grove")]
    [InlineData("", "<tmp>/xdg", "<tmp>/xdg/grove")]
    [InlineData(null, null, "<tmp>/home/.local/share/grove")]
    [InlineData(null, "", "<tmp>/home/.local/share/grove")]
    [InlineData(null, "relative/xdg", "<tmp>/home/.local/share/grove")]
    public void Data_directory_prefers_override_then_absolute_xdg_then_home(string? overrideDir, string? xdg, string expected)
    {
        string resolved = DataDirectory.Resolve(InTemp(overrideDir), InTemp(xdg), InTemp("<tmp>/home")!);

        Assert.Equal(InTemp(expected), resolved);
        // Resolve has to create the folder as well as name it; none of these existed before the
        // call.
        Assert.True(Directory.Exists(resolved));
        Assert.Equal(Path.Combine(resolved, "grove.db"), DataDirectory.StoreFile(resolved));
    }

    /// <summary>
    /// The platform is an argument, so all three conventions can be checked on one machine. Linux
    /// looks at xdg, Windows at appData, macOS at neither, and the home folder /h serves when the
    /// variable is null. Note the lower-case folder name on Linux.
    /// </summary>
    [Theory]
    [InlineData(DataDirectory.Platform.Linux, "/x/data", "/w/Roaming", "/x/data/grove")]
    [InlineData(DataDirectory.Platform.Linux, null, "/w/Roaming", "/h/.local/share/grove")]
    [InlineData(DataDirectory.Platform.Windows, "/x/data", "/w/Roaming", "/w/Roaming/Grove")]
    [InlineData(DataDirectory.Platform.Windows, null, null, "/h/AppData/Roaming/Grove")]
    [InlineData(DataDirectory.Platform.MacOS, "/x/data", "/w/Roaming", "/h/Library/Application Support/Grove")]
    public void Data_directory_follows_the_platform_convention(DataDirectory.Platform platform, string? xdg, string? appData, string expected)
    {
        Assert.Equal(expected, DataDirectory.Default(platform, xdg, appData, "/h"));
    }

    /// <summary>
    /// The rules both stores must keep. It expects an empty store, and its steps build on one
    /// another: coins starts as a number, becomes a text, and must outlive the deletion of name.
    /// </summary>
    private static void CheckContract(IKeyValueStore store)
    {
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal("", store.GetString("missing"));
        Assert.False(store.HasKey("missing"));

        store.SetInt("coins", -42);
        store.SetString("name", "Fern");
        Assert.Equal(-42, store.GetInt("coins"));
        Assert.Equal("Fern", store.GetString("name"));
        // Reading a key as the other kind gives that kind's default; the number is not converted
        // to "-42".
        Assert.Equal("", store.GetString("coins"));
        Assert.Equal(0, store.GetInt("name"));

        // A key holds one value of one kind, so setting a text drops the number that was there.
        store.SetString("coins", "many");
        Assert.Equal("many", store.GetString("coins"));
        Assert.Equal(0, store.GetInt("coins"));

        // The Try reads tell a stored 0 or "" from a value of the other kind.
        store.SetInt("zero", 0);
        store.SetString("blank", "");
        Assert.True(store.TryGetInt("zero", out var zero) && zero == 0);
        Assert.False(store.TryGetString("zero", out _));
        Assert.True(store.TryGetString("blank", out var blank) && blank == "");
        Assert.False(store.TryGetInt("blank", out _));
        Assert.False(store.TryGetInt("missing", out _) || store.TryGetString("missing", out _));

        store.DeleteKey("name");
        // Deleting a key that was never set must pass without an exception.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("name"));
        Assert.True(store.HasKey("coins"));
    }

    /// <summary>
    /// Null stays null, and texts without the marker, such as "" or a relative path, come back
    /// unchanged; attribute arguments must be constants, so the real folder is filled in here.
    /// </summary>
    private string? InTemp(string? path) => path?.Replace("<tmp>", dir);

    /// <summary>
    /// Writes a save file the store cannot use and returns its bytes, which the test later compares
    /// with the file that was moved aside.
    /// </summary>
    private byte[] MakeUnusableFile(string damage)
    {
        switch (damage)
        {
            case "garbage":
                var bytes = new byte[10_000];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(StorePath, bytes);
                break;
            case "truncated":
                using (SqliteStore store = SqliteStore.Open(StorePath, log))
                {
                    // 500 values of 200 characters come to 100,000 characters and spread over many
                    // pages, so half the file is certain to lack data that its remaining part
                    // refers to.
                    for (int i = 0; i < 500; i++)
                    {
                        store.SetString("key-" + i, new string('v', 200));
                    }
                }

                // Read after the store has closed, when the rows are in the main file and no
                // longer in a separate log.
                byte[] whole = File.ReadAllBytes(StorePath);
                File.WriteAllBytes(StorePath, whole[..(whole.Length / 2)]);
                break;
            case "foreign":
                // This is a sound SQLite database that belongs to something else; it must be moved
                // aside, not given a kv table of its own.
                RunSql("CREATE TABLE players (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO players VALUES (1, 'x');");
                break;
            case "wrong-columns":
                // The table has the expected name but no int_value column, so looking for the
                // table by name would not be enough to accept the file.
                RunSql("CREATE TABLE kv (key TEXT PRIMARY KEY, data BLOB); PRAGMA application_id = 1196576598;");
                break;
        }

        return File.ReadAllBytes(StorePath);
    }

    /// <summary>
    /// Runs one or more statements separated by semicolons, creating the file if needed. With
    /// pooling off the file is free again on return, so it can be read and later moved.
    /// </summary>
    private void RunSql(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

/*
 * Builds SQLite save files with odd schemas, unreadable rows or an overwritten page, opens them
 * through SqliteStore and checks what survives. The main theory takes a shape's SQL from a table,
 * writes it with RunSql, opens the store twice and compares its contents through AssertHolds both
 * times: the first opening must recover, the second must find nothing new to report. A separate
 * test overwrites one page in the middle of a large save. Each test has its own temporary
 * directory and its own capturing log, so the counts of log lines and moved files concern that
 * test alone.
 */
using Microsoft.Data.Sqlite;

namespace Grove.Engine.Tests;

/// <summary>
/// Saves damaged in every way found so far: each keeps the values that can still be read, moves the file
/// aside with its bytes, starts a fresh save holding the kept values, and says so once in the log and on screen.
/// </summary>
public sealed class HostileSaveTests : IDisposable
{
    /// <summary>
    /// Goes in front of the SQL of every shape, so the files carry the same application id and
    /// differ only in schema and rows.
    /// </summary>
    private const string Stamp = "PRAGMA application_id = 1196576598;";
    private const string Sound = "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT);";
    /// <summary>
    /// Keys that may not go below zero: -40 under coins is dropped, while -2 under offset, which is
    /// not listed, is kept.
    /// </summary>
    private static readonly string[] Counts = ["coins", "levelIndexDisplayed"];

    private readonly string dir = Directory.CreateTempSubdirectory("grove-hostile-").FullName;
    private readonly Log log = Log.Null;

    public HostileSaveTests() => log.StartCapture();

    private string StorePath => Path.Combine(dir, "grove.db");

    /// <summary>
    /// Runs once the using blocks of the test have closed their stores; Windows refuses to delete a
    /// file that is still open.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// AssertHolds splits the last two columns at spaces and each pair at '=', so keys and values
    /// in them can contain neither. Where a key occurs twice the later row wins, which is why coins
    /// is 20 and not 10 in that shape.
    /// </summary>
    public static TheoryData<string, string, string, string> Shapes => new()
    {
        // name, SQL that makes the file, the values kept ("key=int" or "key='text'"), the keys dropped
        { "no primary key", "CREATE TABLE kv (key TEXT, kind INTEGER, int_value INTEGER, text_value TEXT);" + Rows, "coins=50 levelIndex=3 name='Fern'", "" },
        { "a null key", "CREATE TABLE kv (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT);" + Rows + "INSERT INTO kv VALUES (NULL, 1, 9, NULL);", "coins=50 levelIndex=3 name='Fern'", "" },
        { "a null kind", "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER, int_value INTEGER, text_value TEXT);" + Rows + "INSERT INTO kv VALUES ('levelIndexDisplayed', NULL, 8, NULL);", "coins=50 levelIndex=3 name='Fern'", "levelIndexDisplayed" },
        { "a view", "CREATE TABLE data (k TEXT, c INTEGER, i INTEGER, t TEXT); INSERT INTO data VALUES ('coins', 1, 50, NULL), ('name', 2, NULL, 'Fern'); CREATE VIEW kv AS SELECT k AS key, c AS kind, i AS int_value, t AS text_value FROM data;", "coins=50 name='Fern'", "" },
        { "a view over nothing", "CREATE TABLE data (k TEXT); CREATE VIEW kv AS SELECT k AS key, k AS kind, k AS int_value, k AS text_value FROM data; DROP TABLE data;", "", "" },
        { "a key twice", "CREATE TABLE kv (key TEXT, kind INTEGER, int_value INTEGER, text_value TEXT); INSERT INTO kv VALUES ('coins', 1, 10, NULL), ('coins', 1, 20, NULL);", "coins=20", "" },
        { "a number beyond int", Sound + Rows + "INSERT INTO kv VALUES ('stage', 1, 1099511627776, NULL);", "coins=50 levelIndex=3 name='Fern'", "stage" },
        { "negative coins", Sound + "INSERT INTO kv VALUES ('coins', 1, -40, NULL), ('levelIndex', 1, 3, NULL), ('offset', 1, -2, NULL);", "levelIndex=3 offset=-2", "coins" },
        { "a negative level", Sound + "INSERT INTO kv VALUES ('coins', 1, 50, NULL), ('levelIndexDisplayed', 1, -1, NULL);", "coins=50", "levelIndexDisplayed" },
        { "an unknown kind", Sound + Rows + "INSERT INTO kv VALUES ('odd', 7, 1, 'x');", "coins=50 levelIndex=3 name='Fern'", "odd" },
        { "text where a number belongs", Sound + Rows + "INSERT INTO kv VALUES ('stage', 1, 'far', NULL);", "coins=50 levelIndex=3 name='Fern'", "stage" },
        { "a number kind without its number", Sound + Rows + "INSERT INTO kv VALUES ('stage', 1, NULL, NULL);", "coins=50 levelIndex=3 name='Fern'", "stage" },
        { "a text kind without its text", Sound + Rows + "INSERT INTO kv VALUES ('title', 2, NULL, NULL);", "coins=50 levelIndex=3 name='Fern'", "title" },
        { "a fractional number", Sound + Rows + "INSERT INTO kv VALUES ('stage', 1, 2.5, NULL);", "coins=50 levelIndex=3 name='Fern'", "stage" },
        { "columns in another order", "CREATE TABLE kv (kind INTEGER NOT NULL, key TEXT PRIMARY KEY NOT NULL, text_value TEXT, int_value INTEGER);" + Rows, "coins=50 levelIndex=3 name='Fern'", "" },
        { "an extra column", "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT, note TEXT);" + Rows, "coins=50 levelIndex=3 name='Fern'", "" },
        { "a trigger that refuses writes", Sound + Rows + "CREATE TRIGGER no BEFORE UPDATE ON kv BEGIN SELECT RAISE(ABORT, 'no'); END;", "coins=50 levelIndex=3 name='Fern'", "" },
        { "a missing table", "CREATE TABLE other (x);", "", "" },
    };

    /// <summary>
    /// The insert names its columns, so it also fits the tables that have another column order or
    /// an extra column.
    /// </summary>
    private const string Rows = "INSERT INTO kv (key, kind, int_value, text_value) VALUES ('coins', 1, 50, NULL), ('levelIndex', 1, 3, NULL), ('name', 2, NULL, 'Fern');";

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_damaged_save_keeps_what_can_be_read_moves_aside_and_starts_fresh_with_it(string shape, string sql, string kept, string dropped)
    {
        RunSql(Stamp + sql);
        // Has to be read before the store opens, because opening moves this file away and puts a
        // fresh one at the same path.
        byte[] original = File.ReadAllBytes(StorePath);
        var notices = new Notices();

        using (SqliteStore store = SqliteStore.Open(StorePath, log, notices, Counts))
        {
            Assert.True(store.IsSaving, shape);
            AssertHolds(store, kept, dropped);
            // A missing number reads as 0, so the sum is 60 where 50 was kept, 30 where 20 was
            // kept, and 10 where coins was dropped or never there.
            store.SetInt("coins", store.GetInt("coins") + 10);
            store.SetString("after", "written");
        }

        string moved = Assert.Single(Directory.GetFiles(dir, "grove.db.corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(moved));
        // Exactly one line: neither the recovery nor the two writes after it may log anything
        // more.
        string line = Assert.Single(log.Captured);
        Assert.StartsWith("warning: Save file grove.db could not be read (", line);
        Assert.Contains($"moved it to {Path.GetFileName(moved)} and started a fresh save", line);
        Assert.Equal(SqliteStore.MovedAsideNotice, notices.Current);
        // Lets the notice run out, so that a notice showing after the second opening could only be
        // a new one.
        notices.Advance(Notices.DefaultSeconds);
        Assert.False(notices.IsShowing);

        // The fresh save is sound: it opens quietly, with the kept values and what was written since.
        using (SqliteStore store = SqliteStore.Open(StorePath, log, notices, Counts))
        {
            // The expected values follow the 10 coins added above. Coins also leaves the dropped
            // list, since that write has put the key back even where its damaged value was lost.
            AssertHolds(store, kept.Replace("coins=50", "coins=60").Replace("coins=20", "coins=30"), dropped.Replace("coins", ""));
            Assert.Equal("written", store.GetString("after"));
            if (!kept.Contains("coins=")) Assert.Equal(10, store.GetInt("coins"));
        }

        // Still the single line from the first opening, as both openings share this log.
        Assert.Single(log.Captured);
        Assert.False(notices.IsShowing);
    }

    /// <summary>
    /// Damages the bytes of a page rather than the schema or the values, so some rows are truly
    /// gone and the test can only demand that most survive and that no survivor is altered.
    /// </summary>
    [Fact]
    public void A_save_with_a_lost_page_keeps_the_rows_on_the_other_pages_each_as_it_was()
    {
        using (SqliteStore store = SqliteStore.Open(StorePath, log))
        {
            // Each value is a little over 200 characters, so 500 rows take more than 100,000 bytes
            // and spread over many pages of 4096 bytes.
            for (int i = 0; i < 500; i++)
            {
                store.SetString("key-" + i, "value-" + i + new string('v', 200));
            }
        }

        byte[] whole = File.ReadAllBytes(StorePath);
        int pages = whole.Length / 4096;
        // The integer division comes first, which keeps the offset on a page boundary: 31 pages
        // would give 15 * 4096 = 61440. The first page, with the database header, stays whole, and
        // the fixed seed repeats the same damage on each run.
        new Random(5).NextBytes(whole.AsSpan(pages / 2 * 4096, 4096));
        File.WriteAllBytes(StorePath, whole);

        using SqliteStore reopened = SqliteStore.Open(StorePath, log);
        Assert.True(reopened.IsSaving);
        // The range checked below works both ways: at most 499 proves that the damage really cost
        // rows, and at least 400 rules out a recovery that gives up half way, near 250.
        int kept = 0;
        for (int i = 0; i < 500; i++)
        {
            // A lost key is acceptable, but one that is present must have its exact text, so a
            // garbled value fails.
            if (!reopened.HasKey("key-" + i)) continue;
            kept++;
            Assert.Equal("value-" + i + new string('v', 200), reopened.GetString("key-" + i));
        }

        // A scan stops at the lost page, about half way; the rows behind it are found one by one.
        Assert.InRange(kept, 400, 499);
        Assert.Contains($"with the {kept} values that could still be read", Assert.Single(log.Captured));
    }

    /// <summary>
    /// Reads the notation of Shapes: "coins=50 name='Fern'" becomes GetInt("coins") equal to 50 and
    /// GetString("name") equal to Fern, the quotes choosing the text branch.
    /// </summary>
    private static void AssertHolds(SqliteStore store, string kept, string dropped)
    {
        foreach (string pair in kept.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = pair.Split('=');
            if (kv[1].StartsWith('\''))
            {
                Assert.Equal(kv[1].Trim('\''), store.GetString(kv[0]));
            }
            else
            {
                Assert.Equal(int.Parse(kv[1]), store.GetInt(kv[0]));
            }
        }

        // Removing empty entries makes an empty list check nothing, as happens when the caller has
        // blanked out coins.
        foreach (string key in dropped.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.False(store.HasKey(key), key);
        }
    }

    private void RunSql(string sql)
    {
        // Without pooling, disposing the connection closes the file at once; a pooled one could
        // keep it open while the test reads it and the store moves it.
        using var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

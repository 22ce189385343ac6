/*
 * Starts the built game as child processes on a temporary data folder, then opens the SQLite save
 * they leave and compares it with an earlier reading. One test kills a self-playing copy round
 * after round, carrying the last reading forward as the floor for the next. The other keeps one
 * copy holding the save's lock while a second copy plays, and expects the stored progress to stay
 * equal. ReadSave turns the key-value table into a Progress record, and it must run after the game
 * it checks has ended.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Grove.Tests;

/// <summary>
/// The game is killed at random moments while it plays itself, again and again on one data folder:
/// the save must stay sound, progress must never go back, and the next start must simply go on.
/// </summary>
[Collection("program")]
public class KillTests(ITestOutputHelper output)
{
    /// <summary>
    /// Also passed as the round number for the final records check, one past the last loop round,
    /// 23.
    /// </summary>
    private const int Rounds = 24;

    /// <summary>
    /// Rounds share one data folder, so each start continues from what the previous kill left.
    /// Checks allow equality, because a kill may come before the running level is finished.
    /// </summary>
    [Fact]
    public void Killing_autoplay_at_random_moments_never_damages_the_save_or_loses_progress()
    {
        var data = Directory.CreateTempSubdirectory("grove-kill-").FullName;
        // The fixed seed repeats the same delays on every run; how far the game gets within a
        // delay still depends on the machine.
        var random = new Random(20261224);
        var before = new Progress(0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        var kills = new List<string>();

        for (var round = 0; round < Rounds; round++)
        {
            // Seeds run from 1 to 24, so each round plays differently. Without --levels the game
            // has no end to reach before the kill.
            var info = GameProcess.StartInfo(GameProcess.BuiltGame, "--headless", "--autoplay", "--seed", (round + 1).ToString(), "--data-dir", data);
            using var game = Process.Start(info)!;
            // The output is thrown away but must still be read: both streams are redirected, and a
            // child blocks once a pipe nobody drains is full.
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            // The upper bound is exclusive, so the delay is 150 to 2999 ms.
            var after = TimeSpan.FromMilliseconds(random.Next(150, 3000));
            // A true result means the game ended before its kill. The message is built even when
            // the check passes, and ExitCode throws on a running process, hence the HasExited test
            // inside it.
            Assert.False(game.WaitForExit(after), $"round {round}: the game ended by itself with exit code {(game.HasExited ? game.ExitCode : 0)}");
            game.Kill(entireProcessTree: true);
            // Kill only requests the end; without this wait the save could be read while the
            // process still has it open.
            game.WaitForExit();

            var now = ReadSave(data);
            Assert.True(now.LevelsPlayed >= before.LevelsPlayed, $"round {round}: levels played went from {before.LevelsPlayed} to {now.LevelsPlayed}");
            Assert.True(now.Coins >= before.Coins, $"round {round}: coins went from {before.Coins} to {now.Coins}");
            Assert.True(now.Found >= before.Found, $"round {round}: trees found went from {before.Found} to {now.Found}");
            Assert.True(now.Owned >= before.Owned, $"round {round}: items owned went from {before.Owned} to {now.Owned}");
            AssertRecordsMatchLevels(now, round);
            // The record is stored with the progress it counts: a kill never leaves the two apart.
            Assert.True(now.LevelsFinished == now.LevelsPlayed, $"round {round}: {now.LevelsFinished} levels finished on record, {now.LevelsPlayed} played");
            Assert.True(now.CoinsEarned == now.Coins, $"round {round}: {now.CoinsEarned} coins earned on record, {now.Coins} held");
            Assert.True(now.FruitsPicked >= before.FruitsPicked, $"round {round}: fruits picked went from {before.FruitsPicked} to {now.FruitsPicked}");
            // Kept for the test output and for the last check's message, so a failing run shows
            // how far each kill let the game get.
            kills.Add($"{after.TotalMilliseconds:0} ms: level {now.LevelsPlayed + 1}, {now.Coins} coins");
            before = now;
        }

        foreach (var kill in kills) output.WriteLine(kill);
        // A save replaced while progress was still zero would pass every comparison above, since
        // zero is not less than zero. The leftover file name and the log lines reveal it.
        Assert.Empty(Directory.GetFiles(data, "grove.db.corrupt-*"));
        var log = File.ReadAllText(Path.Combine(data, "grove.log"));
        Assert.DoesNotContain("could not be read", log);
        Assert.DoesNotContain("in use by another copy", log);
        Assert.DoesNotContain("could not be opened", log);

        // The next start goes on from the stored progress and saves the next level.
        var (code, _, stderr) = GameProcess.Run(GameProcess.BuiltGame, TimeSpan.FromMinutes(1), "--headless", "--autoplay", "--levels", "1", "--seed", "99", "--data-dir", data);
        Assert.True(code == 0, stderr);
        var last = ReadSave(data);
        // With --levels 1 the run adds exactly one level to what the last kill left in before.
        Assert.Equal(before.LevelsPlayed + 1, last.LevelsPlayed);
        Assert.True(last.Coins > before.Coins);
        AssertRecordsMatchLevels(last, Rounds);
        // The kills must have come at moments that matter: some while progress was being made.
        Assert.True(before.LevelsPlayed >= 3, string.Join("\n", kills));
    }

    /// <summary>
    /// The first run stores a save to protect, the idle copy then takes the lock, and only after
    /// that may the second copy start.
    /// </summary>
    [Fact]
    public void A_second_copy_on_the_same_data_folder_plays_but_never_writes_the_save()
    {
        var data = Directory.CreateTempSubdirectory("grove-two-").FullName;
        var (code, _, stderr) = GameProcess.Run(GameProcess.BuiltGame, TimeSpan.FromMinutes(1), "--headless", "--autoplay", "--levels", "1", "--seed", "4", "--data-dir", data);
        Assert.True(code == 0, stderr);
        var stored = ReadSave(data);

        // Started without --autoplay and left running until the finally block. The closing
        // comparison requires that this copy, too, adds nothing to the save.
        using var first = Process.Start(GameProcess.StartInfo(GameProcess.BuiltGame, "--headless", "--data-dir", data))!;
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            var waited = Stopwatch.StartNew();
            // Starting the second copy before the lock is held would let it take the save itself,
            // so the test polls every 50 ms and gives up after 30 seconds.
            while (!LockHeld(Path.Combine(data, "grove.db.lock")))
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the first copy never took the save");
                Thread.Sleep(50);
            }

            var (secondCode, secondOut, secondErr) = GameProcess.Run(GameProcess.BuiltGame, TimeSpan.FromMinutes(1), "--headless", "--autoplay", "--levels", "2", "--seed", "5", "--data-dir", data, "--verbose");
            Assert.True(secondCode == 0, secondErr);
            Assert.Contains("error: Save file grove.db is in use by another copy of the game; this copy plays on with the stored progress and will not save.", secondOut);
            // With one level stored, the second copy must start level 2 and, after its two levels,
            // complete level 3. That shows it read the stored progress although it may not write.
            Assert.Contains($"LevelStarted {stored.LevelsPlayed + 1}", secondOut);
            Assert.Contains($"LevelCompleted {stored.LevelsPlayed + 2}", secondOut);
        }
        finally
        {
            // Runs after a failed check as well, so the idle copy does not outlive the test, and
            // it has ended before the save is read again.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // Record equality compares all ten values at once.
        Assert.Equal(stored, ReadSave(data));
    }

    /// <summary>
    /// Tests the lock by trying to open the file. A missing file counts as not held, because the
    /// first copy may not have created it yet.
    /// </summary>
    private static bool LockHeld(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            // The probe offers to share reading and writing, so a refusal comes from the holder's
            // side. It is closed on return and does not stay open between polls.
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    // Stars and an opened chest are stored with the finished level: every finished level has its stars,
    // and the chest on the path reached so far is opened, no more and no fewer (so it paid exactly once).
    private static void AssertRecordsMatchLevels(Progress p, int round)
    {
        Assert.True(p.StarredLevels == p.LevelsPlayed, $"round {round}: {p.LevelsPlayed} levels finished, {p.StarredLevels} with stars");
        // Integer division rounds down to a multiple of five: 8 levels played means level 9 and
        // chest 5, 9 played means level 10 and chest 10. With 3 played it gives 0, which is also
        // what Read returns when no chest is stored.
        var reached = (p.LevelsPlayed + 1) / 5 * 5;
        Assert.True(p.Chest == reached, $"round {round}: at level {p.LevelsPlayed + 1} the last chest opened is {p.Chest}, not {reached}");
    }

    /// <summary>
    /// The values are positional and all int, so a swapped pair in ReadSave would still compile.
    /// Level matters only when two whole records are compared.
    /// </summary>
    private sealed record Progress(int LevelsPlayed, int Level, int Coins, int StarredLevels, int Chest, int Found, int Owned, int LevelsFinished, int FruitsPicked, int CoinsEarned);

    private static Progress ReadSave(string data)
    {
        var path = Path.Combine(data, "grove.db");
        // A kill can come before the save exists. Returning here also keeps Open from creating an
        // empty database, which is its default for a missing file.
        if (!File.Exists(path)) return new Progress(0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        // Without pooling, disposing the connection really closes the file, so the test does not
        // hold it when the next game starts.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            // A sound database answers with the single row ok; otherwise the first row describes a
            // problem and appears in the failure message.
            Assert.Equal("ok", check.ExecuteScalar() as string);
        }
        // A kill in the first moments can leave a new file before its table: the game starts such a save afresh.
        using (var table = connection.CreateCommand())
        {
            table.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'kv'";
            if ((long)table.ExecuteScalar()! == 0) return new Progress(0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        }
        return new Progress(Read(connection, "levelIndexDisplayed"), Read(connection, "levelIndex"), Read(connection, "coins"),
            Count(connection, "stars.%"), Read(connection, "chest.opened"), Count(connection, "collection.%"), Count(connection, "shop.%"),
            Read(connection, "record.levelsFinished"), Read(connection, "record.fruitsPicked"), Read(connection, "record.coinsEarned"));
    }

    /// <summary>
    /// The % in the pattern matches any ending, so stars.% counts one row per stored key with that
    /// prefix.
    /// </summary>
    private static int Count(SqliteConnection connection, string pattern)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM kv WHERE key LIKE $pattern";
        command.Parameters.AddWithValue("$pattern", pattern);
        // SQLite returns the count as a boxed long, which must be unboxed as long before the
        // checked narrowing to int.
        return checked((int)(long)command.ExecuteScalar()!);
    }

    /// <summary>
    /// Gives 0 for a key that is absent, has another kind or holds NULL, so a counter not yet
    /// stored compares as zero progress.
    /// </summary>
    private static int Read(SqliteConnection connection, string key)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT int_value FROM kv WHERE key = $key AND kind = 1";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() is long value ? checked((int)value) : 0;
    }
}

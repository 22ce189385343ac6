/*
 * Checks who owns a runtime's data folder. A runtime given none makes its own and deletes it on
 * Dispose; one handed in through RuntimeOptions stays, with its files. The assertions about the
 * disk come after the using block has closed, because disposal is the step under test.
 */
using Grove.Engine;

namespace Grove.Engine.Tests;

public class RuntimeDataFolderTests
{
    [Fact]
    public void A_runtime_given_no_data_folder_writes_into_one_of_its_own_and_removes_it_when_disposed()
    {
        string mine, theirs;
        // Both runtimes are alive at the same time, so a folder shared between them would show up
        // as equal paths.
        using (var other = TestRuntime.Create())
        using (var runtime = TestRuntime.Create())
        {
            mine = runtime.DataDirectory;
            theirs = other.DataDirectory;
            Directory.CreateDirectory(Path.Combine(mine, "trees"));
            File.WriteAllText(Path.Combine(mine, "trees", "level1.glb"), "x");
        }

        Assert.NotEqual(mine, theirs);
        var temp = Path.GetFullPath(Path.GetTempPath());
        // Trailing separators are trimmed because GetTempPath ends in one, and the temp root
        // itself would otherwise pass as a different path.
        Assert.NotEqual(temp.TrimEnd(Path.DirectorySeparatorChar), mine.TrimEnd(Path.DirectorySeparatorChar));
        Assert.StartsWith(temp, mine);
        Assert.False(Directory.Exists(mine));
        Assert.False(Directory.Exists(theirs));
    }

    [Fact]
    public void A_data_folder_given_to_the_runtime_is_kept_when_it_is_disposed()
    {
        var given = Directory.CreateTempSubdirectory("grove-given-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(given, "grove.db"), "save");
            using (var runtime = new Runtime(new RuntimeOptions { DataDirectory = given, Log = Log.Null }))
                Assert.Equal(given, runtime.DataDirectory);
            Assert.True(File.Exists(Path.Combine(given, "grove.db")));
        }
        finally
        {
            Directory.Delete(given, recursive: true);
        }
    }
}

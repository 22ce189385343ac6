/*
 * Lays out one folder per case under a temporary parent, then checks both the names
 * ExtractedFolders.RemoveStale reports and the folders left on disk.
 */
using Grove;

namespace Grove.Tests;

public class ExtractedFoldersTests
{
    private static string Folder(string parent, string name, params string[] files)
    {
        var folder = Path.Combine(parent, name);
        Directory.CreateDirectory(folder);
        foreach (var file in files) File.WriteAllText(Path.Combine(folder, file), "x");
        return folder;
    }

    [Fact]
    public void Earlier_builds_folders_go_but_not_another_programs_nor_one_a_running_copy_holds()
    {
        var parent = Directory.CreateTempSubdirectory("grove-net-").FullName;
        var own = Folder(parent, "own", "libraylib.so", "libe_sqlite3.so", ExtractedFolders.LockName);
        Folder(parent, "older", "libraylib.so", "libe_sqlite3.so");
        Folder(parent, "oldest", "libraylib.so");
        // A known library beside one unfamiliar file: the folder must stay.
        Folder(parent, "foreign", "libraylib.so", "other.so");
        Folder(parent, "empty");
        var running = Folder(parent, "running", "libraylib.so", ExtractedFolders.LockName);
        // Holds only a known library and no lock file, so just the callback passed to RemoveStale
        // sets it apart from "oldest", which goes.
        Folder(parent, "mapped", "libe_sqlite3.so");

        List<string> removed;
        // Holding the lock file open with no sharing plays the running copy, so it must stay open
        // throughout the call.
        using (new FileStream(Path.Combine(running, ExtractedFolders.LockName), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            removed = ExtractedFolders.RemoveStale(own, folder => Path.GetFileName(folder) == "mapped");

        Assert.Equal(["older", "oldest"], removed.Order());
        Assert.Equal(["empty", "foreign", "mapped", "own", "running"], Directory.EnumerateDirectories(parent).Select(Path.GetFileName).Order());
        Directory.Delete(parent, recursive: true);
    }
}

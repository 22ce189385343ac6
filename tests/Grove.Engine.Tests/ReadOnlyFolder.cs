/*
 * Lets tests run against a folder that refuses writes, and skips them where that cannot be
 * arranged. Make locks a folder and Dispose unlocks it, so callers hold the object in a using.
 * Possible tries this once on a temporary folder, and the fact attribute turns a negative answer
 * into a skip.
 */
using System.Diagnostics;

namespace Grove.Engine.Tests;

/// <summary>
/// Makes a folder the test process cannot write: by its mode for a normal user, by a read-only bind
/// mount for root (whom modes do not stop). Where neither works, tests that need it are skipped.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    /// <summary>
    /// Probing may start external programs, so the lazy value runs it once per process, on first
    /// use.
    /// </summary>
    private static readonly Lazy<bool> Works = new(Probe);

    private readonly string path;
    private readonly bool mounted;

    private ReadOnlyFolder(string path, bool mounted)
    {
        this.path = path;
        this.mounted = mounted;
    }

    public static bool Possible => Works.Value;

    /// <summary>
    /// The folder must already exist. Throws InvalidOperationException if writing still works after
    /// both ways, and on Windows at once.
    /// </summary>
    public static ReadOnlyFolder Make(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            // The execute bits stay set because without them the folder's entries could not be
            // reached, even for reading.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
            if (!CanWrite(path)) return new ReadOnlyFolder(path, false);
            // Binding the folder onto itself makes it a mount of its own, which the second call
            // can then turn read-only without touching the rest of the file system.
            if (Run("mount", "--bind", path, path) && Run("mount", "-o", "remount,bind,ro", path))
            {
                if (!CanWrite(path)) return new ReadOnlyFolder(path, true);
                Run("umount", path);
            }
        }
        throw new InvalidOperationException($"cannot make {path} read-only here");
    }

    public void Dispose()
    {
        // Unmounting comes first: the mode cannot be changed through a read-only mount.
        if (mounted) Run("umount", path);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool Probe()
    {
        var dir = Directory.CreateTempSubdirectory("grove-ro-probe-").FullName;
        try
        {
            // The using disposes before the finally block runs, so the folder is writable again
            // when it is deleted.
            using (Make(dir)) return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Tries a real write instead of reading the mode, since root may write whatever the mode says.
    /// </summary>
    private static bool CanWrite(string dir)
    {
        try
        {
            var probe = Path.Combine(dir, ".probe");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.WaitForExit(10_000);
            // Reading ExitCode of a running process throws, so HasExited is asked first; a program
            // still running after ten seconds counts as failed.
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>A fact that needs a read-only folder; reported as skipped where one cannot be made.</summary>
internal sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped with this text.
        if (!ReadOnlyFolder.Possible) Skip = "this machine cannot make a folder read-only for this user";
    }
}

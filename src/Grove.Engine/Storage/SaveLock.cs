namespace Grove.Engine;

/// <summary>
/// Keeps a second copy of the game from writing the same save. The lock is an exclusive lock on an
/// open file (flock on Unix, a share mode on Windows), which the operating system drops when the
/// process ends for any reason, so a killed game never blocks the next start. The file itself is
/// left in place and means nothing on its own.
/// </summary>
internal sealed class SaveLock : IDisposable
{
    private readonly FileStream stream;

    private SaveLock(FileStream stream) => this.stream = stream;

    public enum Outcome
    {
        Taken,
        HeldByAnother,
        CannotWrite,
    }

    public static string PathFor(string storePath) => storePath + ".lock";

    public static SaveLock? TryTake(string storePath, out Outcome outcome)
    {
        string path = PathFor(storePath);
        // First make sure the folder lets us write at all, so a read-only one is not taken for a held lock.
        try
        {
            using var probe = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            outcome = OtherCopyHolds(path) ? Outcome.HeldByAnother : Outcome.CannotWrite;
            return null;
        }

        try
        {
            var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            outcome = Outcome.Taken;
            return new SaveLock(stream);
        }
        catch (IOException)
        {
            outcome = Outcome.HeldByAnother;
            return null;
        }
    }

    public void Dispose() => stream.Dispose();

    // Even a shared open fails while another process holds the lock (a shared flock on Unix, a
    // sharing violation on Windows); a plain read that works means the folder refused the write.
    private static bool OtherCopyHolds(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}

namespace Grove.TestSupport;

/// <summary>A folder a test made, removed with what is in it once the test's scope ends.</summary>
internal sealed class ScratchFolder(string path) : IDisposable
{
    public void Dispose()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
            // Already gone: what the test wanted.
        }
    }
}

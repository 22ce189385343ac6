/*
 * Finds the content folder by climbing from the program's own folder to the first one holding
 * Grove.slnx, and throws when none does.
 */
namespace Grove.Bench;

static class Repository
{
    public static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Grove.slnx"))) return Path.Combine(dir.FullName, "src", "Grove", "content");
        throw new InvalidOperationException("Grove.slnx not found above " + AppContext.BaseDirectory);
    }
}

using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Grove.TestSupport;

/// <summary>
/// A test process keeps its scratch folders, and those of the game processes it starts, in one
/// folder of its own under the system's temp folder, removed when the process ends: a run leaves
/// nothing in the shared temp folder, and runs side by side never meet there.
/// </summary>
internal static class ScratchTemp
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "A test assembly: the temp folder must move before any test asks for it.")]
    internal static void MoveTempFolder()
    {
        var folder = Directory.CreateTempSubdirectory("grove-tests-").FullName;
        // TMPDIR on Unix; TMP and TEMP on Windows.
        foreach (var name in new[] { "TMPDIR", "TMP", "TEMP" }) Environment.SetEnvironmentVariable(name, folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(folder);
    }

    // Entry by entry: one that a late child process still writes in must not keep the rest.
    private static void Remove(string folder)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder).ToList()) TryDelete(entry);
        TryDelete(folder);
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
            else File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still in use: the system's own clean of the temp folder takes it later.
        }
    }
}

using System.Runtime.InteropServices;

namespace Grove;

/// <summary>
/// The Windows build is a windowed program, so no console opens beside the game. Started from a
/// terminal it attaches to that terminal's console, so help, versions and errors still show there.
/// </summary>
internal static class ParentConsole
{
    private const int AttachParentProcess = -1;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Output already redirected to a file or pipe needs nothing; without a parent console this fails quietly.
        if (Console.IsOutputRedirected && Console.IsErrorRedirected) return;
        AttachConsole(AttachParentProcess);
    }

    [DllImport("kernel32.dll")]
    private static extern bool AttachConsole(int processId);
}

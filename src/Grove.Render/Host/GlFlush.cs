using System.Runtime.InteropServices;

namespace Grove.Render;

/// <summary>
/// glFlush, which rlgl does not expose. Software GL starts rasterizing a frame only when it is
/// flushed; flushing during the 3D pass lets its rasterizer threads work while this thread goes
/// on submitting, instead of all of it waiting for the buffer swap.
/// </summary>
internal static partial class GlFlush
{
    private static bool unavailable;

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void Native();

    public static void Now()
    {
        if (unavailable) return;
        try
        {
            Native();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }
}

using System.Runtime.InteropServices;

namespace Grove.Render;

/// <summary>
/// On Windows, raylib's library carries no symbols to find its window library's callbacks by, so
/// the window's own message procedure is replaced with one that reads button and key messages
/// and then hands every message to the procedure that was there.
/// </summary>
internal static unsafe class WindowProcHook
{
    private const int WindowProcIndex = -4;
    private static delegate* unmanaged<nint, int, nint, nint> setWindowLong;
    private static delegate* unmanaged<nint, nint, uint, nuint, nint, nint> callWindowProc;
    private static nint window;
    private static nint previous;
    private static InputState? input;

    public static bool Installed => previous != 0;

    public static bool Install(nint handle, InputState target)
    {
        input = target;
        if (Installed) return true;
        if (!OperatingSystem.IsWindows() || handle == 0 || !FindUser32()) return false;
        delegate* unmanaged<nint, uint, nuint, nint, nint> procedure = &OnMessage;
        var old = setWindowLong(handle, WindowProcIndex, (nint)procedure);
        if (old == 0) return false;
        window = handle;
        previous = old;
        return true;
    }

    /// <summary>Puts the old procedure back before the window is destroyed.</summary>
    public static void Uninstall()
    {
        input = null;
        if (!Installed) return;
        setWindowLong(window, WindowProcIndex, previous);
        previous = 0;
        window = 0;
    }

    private static bool FindUser32()
    {
        if (setWindowLong != null) return true;
        if (!NativeLibrary.TryLoad("user32.dll", out var user32)) return false;
        if (!NativeLibrary.TryGetExport(user32, "SetWindowLongPtrW", out var set)) return false;
        if (!NativeLibrary.TryGetExport(user32, "CallWindowProcW", out var call)) return false;
        setWindowLong = (delegate* unmanaged<nint, int, nint, nint>)set;
        callWindowProc = (delegate* unmanaged<nint, nint, uint, nuint, nint, nint>)call;
        return true;
    }

    [UnmanagedCallersOnly]
    private static nint OnMessage(nint handle, uint message, nuint wParam, nint lParam)
    {
        // raylib sees the message first, as it would without the hook.
        var result = callWindowProc(previous, handle, message, wParam, lParam);
        var target = input;
        if (target != null) WindowMessages.Apply(target, message, wParam, lParam, RL.GetRenderHeight());
        return result;
    }
}

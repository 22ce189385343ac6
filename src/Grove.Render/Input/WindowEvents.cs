using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Grove.Render;

/// <summary>
/// Sees every mouse button and key change as it happens, not only the state at each frame:
/// raylib keeps one state per frame, so a click whose press and release arrive in one poll
/// (a quick click, `xdotool click`, a low frame rate) would never be a press. raylib does not
/// export its window library's callback setters, so they are found in its symbol table and
/// chained in front of raylib's own callbacks, which keep running. On Windows the window's
/// message procedure is hooked instead. Where neither can be had the host falls back to
/// per-frame state, and says so once.
/// </summary>
internal static unsafe class WindowEvents
{
    private static InputState? input;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previousMouse;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> previousKey;
    private static readonly Key[] KeyByRaylib = BuildKeyLookup();

    private static bool fallbackTold;

    /// <summary>True once the callbacks or the message hook are installed for the open window.</summary>
    public static bool Installed { get; private set; }

    public static bool Install(InputState target, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (Installed || InstallCallbacks(target) || WindowProcHook.Install((nint)RL.GetWindowHandle(), target))
        {
            input = target;
            Installed = true;
            return true;
        }
        if (!fallbackTold) log.Warn("quick input: no window event source on this system; buttons and keys are read once a frame, so a click inside one frame is lost");
        fallbackTold = true;
        return false;
    }

    private static bool InstallCallbacks(InputState target)
    {
        input = target;
        var window = (nint)RL.GetWindowHandle();
        if (window == 0) return false;
        var setMouse = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
            NativeSymbols.Find("glfwSetMouseButtonCallback");
        var setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)
            NativeSymbols.Find("glfwSetKeyCallback");
        if (setMouse == null || setKey == null) return false;
        previousMouse = setMouse(window, &OnMouseButton);
        previousKey = setKey(window, &OnKey);
        return true;
    }

    /// <summary>Forgets the window before it closes; raylib's own callbacks go with it, the message procedure goes back.</summary>
    public static void Uninstall()
    {
        WindowProcHook.Uninstall();
        input = null;
        Installed = false;
        previousMouse = null;
        previousKey = null;
    }

    /// <summary>The pointer position now, in the engine's screen pixels (origin bottom-left).</summary>
    public static Vector2 PointerPosition()
    {
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        // Mouse positions come in window units, which differ from render pixels on scaled displays.
        var mouse = RL.GetMousePosition();
        var sx = width / (float)Math.Max(1, RL.GetScreenWidth());
        var sy = height / (float)Math.Max(1, RL.GetScreenHeight());
        return new Vector2(mouse.X * sx, height - mouse.Y * sy);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (previousMouse != null) previousMouse(window, button, action, mods);
        var target = input;
        if (target == null) return;
        // raylib's cursor callback has run for every earlier event of this poll: this is where the button changed.
        var at = PointerPosition();
        var down = action != 0;
        if (button == 0) target.Enqueue(new InputEvent(down ? InputEventKind.PointerDown : InputEventKind.PointerUp, at));
        else if (button == 1) target.SetSecondary(down);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (previousKey != null) previousKey(window, key, scancode, action, mods);
        var target = input;
        // Action 2 is a repeat of a held key: no change.
        if (target == null || action == 2 || key < 0 || key >= KeyByRaylib.Length) return;
        var k = KeyByRaylib[key];
        if (k != Key.None) target.SetKey(k, action == 1);
    }

    private static Key[] BuildKeyLookup()
    {
        var size = 0;
        foreach (var (_, rl) in KeyMap.All) size = Math.Max(size, (int)rl + 1);
        var lookup = new Key[size];
        foreach (var (key, rl) in KeyMap.All) lookup[(int)rl] = key;
        return lookup;
    }
}

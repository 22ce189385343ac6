namespace Grove.Render;

/// <summary>Runs a runtime in a real window: input in, one frame stepped, drawn, repeated.</summary>
public static class WindowHost
{
    /// <summary>True when a window can be opened: raylib crashes outright without a display.</summary>
    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>What the last frame drawn submitted (for benchmarks and the development view).</summary>
    public static FrameCounts LastFrame => Renderer.LastFrame;

    /// <summary>Frames drawn since the program started (a still screen skips some).</summary>
    public static long FramesDrawn => Renderer.FramesDrawn;

    /// <summary>Frames run at the calm rate since the program started (for benchmarks).</summary>
    public static long CalmFrames => HostLoop.CalmFrames;

    /// <summary>Frames since the program started that kept the 3D view drawn before, as only idle motion moved.</summary>
    public static long ThinnedFrames => HostLoop.ThinnedFrames;

    /// <summary>The last pass of the frame loop in parts: the game's step, the wait for the frame before to be presented, this frame's drawing (for benchmarks).</summary>
    public static FrameParts LastParts => HostLoop.LastParts;

    /// <summary>Starts the work a window needs that can run before it opens (the font's atlas), on a worker.</summary>
    public static void PrepareAhead() => TextRenderer.PrepareAhead();

    /// <summary>Opens the window and runs frames until quit; returns the exit code.</summary>
    public static int Run(Runtime runtime, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Run(runtime.Store, runtime.Log, options, () => (runtime, 0));
    }

    /// <summary>
    /// Opens the window, then asks for the runtime, so that building it (content read on a worker)
    /// overlaps the window's start; a start that gives no runtime ends the run with its exit code.
    /// </summary>
    public static int Run(IKeyValueStore store, Log log, WindowOptions options, Func<(Runtime? Runtime, int ExitCode)> start)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(start);
        if (!DisplayAvailable())
        {
            Console.Error.WriteLine("grove: no display found (DISPLAY is not set); run under xvfb-run or use --headless");
            return 2;
        }
        PrepareAhead();
        var remembered = false;
        if (options.RestoreWindow && WindowMemory.TryStoredSize(store, out var w, out var h))
        {
            remembered = true;
            options.Width = w;
            options.Height = h;
        }
        if (!OpenWindow(options, scaleToMonitor: !remembered))
        {
            Console.Error.WriteLine("grove: could not open a window on this display; run under xvfb-run or use --headless");
            return 2;
        }
        if (options.RestoreWindow) WindowMemory.RestorePosition(store);
        try
        {
            using var renderer = new Renderer(log, options.Antialiasing == AntialiasingMode.Fxaa, options.Shadows);
            var (runtime, failed) = start();
            if (runtime == null) return failed;
            runtime.Display.Antialiasing = options.Antialiasing;
            runtime.Display.Multisampled = options.Antialiasing == AntialiasingMode.Msaa;
            if (options.RestoreWindow && WindowMemory.StoredFullscreen(store)) runtime.Display.Fullscreen = true;
            return new HostLoop(runtime, options, renderer, FramesPerSecond(options)).Run();
        }
        finally
        {
            WindowEvents.Uninstall();
            RL.CloseWindow();
        }
    }

    private static unsafe void SetIcon()
    {
        const int size = 64;
        var pixels = AppIcon.Rgba(size);
        fixed (byte* data = pixels)
        {
            // The window system copies the pixels; the buffer only has to live through the call.
            RL.SetWindowIcon(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    private static bool OpenWindow(WindowOptions options, bool scaleToMonitor)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until its first frame is drawn: the window opens while the content still loads, and
        // a window on screen should answer a click, not show black and queue it.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (options.VSync && options.Fps != 0) flags |= ConfigFlags.VSyncHint;
        if (options.Antialiasing == AntialiasingMode.Msaa) flags |= ConfigFlags.Msaa4xHint;
        // macOS: a framebuffer in the display's own pixels, which the interface lays itself out in, so
        // a Retina display is drawn sharp rather than stretched from one of half its size.
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!RL.IsWindowReady()) return false;
        // Escape belongs to the game (it pauses); only closing the window ends the program at once.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(160, 160);
        SetIcon();
        if (scaleToMonitor) ScaleToMonitor();
        // The host loop keeps the beat itself, so that it can skip drawing on still screens.
        RL.SetTargetFPS(0);
        return true;
    }

    /// <summary>
    /// Windows, aware of each monitor's scale (the manifest): a size asked for is in the monitor's
    /// logical pixels, so a 150 % display gets a window 1.5 times as many pixels across, in the
    /// middle of the monitor. A remembered size is in real pixels already.
    /// </summary>
    private static void ScaleToMonitor()
    {
        if (!OperatingSystem.IsWindows()) return;
        var dpi = RL.GetWindowScaleDPI();
        if (dpi.X < 1.05f) return;
        var monitor = RL.GetCurrentMonitor();
        var (mw, mh) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        var w = Math.Min((int)(RL.GetScreenWidth() * dpi.X), mw);
        var h = Math.Min((int)(RL.GetScreenHeight() * dpi.Y), mh);
        RL.SetWindowSize(w, h);
        var at = RL.GetMonitorPosition(monitor);
        RL.SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
    }

    /// <summary>
    /// The cap the loop keeps to: the one asked for, else the display's refresh rate, since
    /// where there is no real vertical sync (a virtual display) nothing else would hold it.
    /// </summary>
    private static int FramesPerSecond(WindowOptions options)
    {
        if (options.Fps is { } asked) return Math.Max(0, asked);
        if (!options.VSync) return 0;
        var rate = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        return rate >= 30 ? rate : 60;
    }
}

using System.Diagnostics;

namespace Grove.Render;

/// <summary>The window's frame loop: host keys, input, the runtime's step, drawing, the last screenshot.</summary>
internal sealed class HostLoop
{
    private readonly Runtime runtime;
    private readonly WindowOptions options;
    private readonly Renderer renderer;
    private readonly string? screenshotPath;
    private FramePacer pacer;
    private int? pacedFor;
    private readonly int displayRate;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly InputWatch inputWatch = new();
    private readonly CalmPacing calmPacing = new();
    private readonly IdleThinning thinning = new();
    // The game time the host has stepped: the thinned 3D keeps its beat in it, so a fixed step thins alike on any machine.
    private double stepped;
    private bool minimised;
    private static long calmFrames, thinnedFrames;
    private bool systemCursorShown = true;
    private bool shown;
    // The debug channel as the run started it (--verbose); the development view opens it only while shown.
    private readonly bool debugAsked;
    // What the picture last drawn was made from: a frame made from the same is not drawn again.
    private long? drawnSignature, drawnSceneSignature;
    // The interface and the view (cameras, lights, size) as last drawn, to tell whether only idle motion changed the 3D.
    private long? drawnInterfaceSignature, drawnViewSignature;

    /// <summary>Frames run at the calm rate since the program started.</summary>
    public static long CalmFrames => calmFrames;

    /// <summary>Frames since the program started that showed the 3D view drawn before, as only idle motion moved.</summary>
    public static long ThinnedFrames => thinnedFrames;

    /// <summary>Where the last whole pass of the loop went, for the benchmarks to name a long frame's part.</summary>
    public static FrameParts LastParts { get; private set; }

    public HostLoop(Runtime runtime, WindowOptions options, Renderer renderer, int framesPerSecond)
    {
        this.runtime = runtime;
        this.options = options;
        this.renderer = renderer;
        debugAsked = runtime.Log.DebugEnabled;
        displayRate = framesPerSecond;
        pacedFor = options.Fps;
        pacer = new FramePacer(framesPerSecond);
        screenshotPath = options.ScreenshotPath == null ? null : Path.GetFullPath(options.ScreenshotPath);
    }

    public int Run()
    {
        var frames = 0;
        WindowEvents.Install(runtime.Input, runtime.Log);
        var previous = clock.Elapsed.TotalSeconds;
        // A frame drawn and flushed but not yet presented: the next step runs while software GL
        // rasterizes it, and it is presented on its beat after that step.
        var presentAt = double.NaN;
        while (true)
        {
            var start = clock.Elapsed.TotalSeconds;
            var dt = (float)(start - previous);
            previous = start;
            FollowCap();

            if (frames > 0) RL.PollInputEvents();
            InputPump.Fill(runtime.Input);
            FollowDisplay();
            // Decided after the input is read, so the frame an input comes in already runs at the full rate.
            var calm = Calm(start);
            if (calm) calmFrames++;
            var endOfFrame = pacer.EndOfFrame(start, calm);
            var restored = minimised && !runtime.Display.Minimised;
            minimised = runtime.Display.Minimised;
            var closing = RL.WindowShouldClose();
            var stepFrom = clock.Elapsed.TotalSeconds;
            if (!closing)
            {
                options.BeforeFrame?.Invoke(runtime);
                stepFrom = clock.Elapsed.TotalSeconds;
                var step = options.FixedDeltaTime ?? Math.Clamp(dt, 0f, options.MaxDeltaTime);
                runtime.Step(step);
                stepped += step;
                // Host keys read the frame's applied events, so a key tapped within one frame counts.
                HandleHostKeys();
            }
            frames++;
            var last = closing || runtime.QuitRequested || frames >= options.Frames;
            var presentFrom = clock.Elapsed.TotalSeconds;
            if (!double.IsNaN(presentAt))
            {
                Present(presentAt);
                presentAt = double.NaN;
            }
            var drawFrom = clock.Elapsed.TotalSeconds;

            var redraw = runtime.Redraw;
            var viewSignature = PictureSignature.OfView(runtime);
            var sceneSignature = PictureSignature.OfScene(runtime, viewSignature);
            var interfaceSignature = PictureSignature.OfInterface(runtime);
            long? signature = sceneSignature is { } scene ? PictureSignature.Of(scene, interfaceSignature) : null;
            var still = runtime.Display.StillFrame;
            var changed = redraw.TakeChange() | inputWatch.Moved(runtime.Input) | RL.IsWindowResized() | last
                | signature == null | renderer.DevelopmentView | restored;
            var thin = !still && !last && !shotAsked && !minimised && Thinned(sceneSignature, viewSignature, calm, frames);
            bool draw;
            if (thin)
            {
                thinnedFrames++;
                // The 3D view drawn before stands; the frame is drawn only for the interface over it.
                draw = changed || interfaceSignature != drawnInterfaceSignature;
            }
            else
            {
                // A minimised window draws nothing at all; the game steps on (and its sound plays) at the calm rate.
                draw = (!minimised && pacer.ShouldDraw(start, still, changed, moved: signature != drawnSignature)) || shotAsked || last;
            }
            if (draw)
            {
                // On a still screen the interface may change over a 3D view that stands: it is kept.
                var keepView = thin || (still && sceneSignature != null && sceneSignature == drawnSceneSignature && !renderer.DevelopmentView);
                drawnInterfaceSignature = interfaceSignature;
                if (thin) drawnSignature = null;
                else
                {
                    drawnSignature = signature;
                    drawnSceneSignature = sceneSignature;
                    drawnViewSignature = viewSignature;
                    if (!keepView) thinning.Drawn(stepped, frames);
                }
                RL.BeginDrawing();
                renderer.Checks = options.Checks;
                renderer.Draw(runtime, keepView);
                LastParts = new FrameParts((presentFrom - stepFrom) * 1000, (drawFrom - presentFrom) * 1000, (clock.Elapsed.TotalSeconds - drawFrom) * 1000);
                var saved = !last || screenshotPath == null || SaveScreenshot(screenshotPath);
                if (shotAsked) SaveAskedShot(frames);
                ShowSystemCursor(!runtime.Display.GameCursor);
                if (!shown) Show();
                if (last) return Finish(saved, closing);
                if (frames == 1)
                {
                    // The first picture goes out at once: it is what start-up is measured by.
                    Present(endOfFrame);
                    ReportFirstFrame();
                }
                else
                {
                    GlFlush.Now();
                    presentAt = endOfFrame;
                }
            }
            else
            {
                LastParts = new FrameParts((presentFrom - stepFrom) * 1000, (drawFrom - presentFrom) * 1000, 0);
                renderer.Idle();
                FrameWait.Until(clock, endOfFrame, precise: false);
            }
        }
    }

    /// <summary>Whether this frame runs at the calm rate: nobody playing for a while, or the window minimised.</summary>
    private bool Calm(double now)
    {
        var display = runtime.Display;
        // Read before a driver (autoplay, a benchmark) moves the pointer: the player's own input.
        var input = runtime.Input.HasQueuedInput;
        var allowed = options.Calm && display.CalmWhenIdle && options.FixedDeltaTime == null;
        return calmPacing.IsCalm(now, allowed, input, display.OnlyIdleMotion) || display.Minimised;
    }

    /// <summary>
    /// Whether this frame shows the 3D view drawn before: the player permits it, only idle motion
    /// moved in it since (the same view of as many renderers), and that was less than a thinned beat ago.
    /// The last frame and an asked screenshot always draw it.
    /// </summary>
    private bool Thinned(long? sceneSignature, long viewSignature, bool calm, int frame)
    {
        // Whole frames are the checking reference: every frame draws its 3D view.
        if (!options.ThinIdleMotion || options.Checks.WholeFrames || !runtime.Display.CalmWhenIdle || renderer.DevelopmentView) return false;
        if (sceneSignature == null || drawnSceneSignature == null || sceneSignature == drawnSceneSignature) return false;
        if (viewSignature != drawnViewSignature || !renderer.KeepsView(runtime)) return false;
        return thinning.Keeps(stepped, frame, runtime.Display.OnlyIdleMotion, calm);
    }

    // Presenting on the beat keeps frames evenly spaced; the rasterizer finishes meanwhile.
    private void Present(double beat)
    {
        FrameWait.Until(clock, beat, precise: true);
        Rlgl.DrawRenderBatchActive();
        RL.SwapScreenBuffer();
    }

    // The window opened hidden; it appears with its first picture.
    private void Show()
    {
        shown = true;
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    // A cap changed while running (the benchmark measures capped and uncapped in one window).
    private void FollowCap()
    {
        if (options.Fps == pacedFor) return;
        pacedFor = options.Fps;
        pacer = new FramePacer(options.Fps ?? displayRate);
    }

    // Start-up is a figure worth watching: how long the player waited for a picture.
    private void ReportFirstFrame()
    {
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        runtime.Log.Write($"First frame after {since.TotalMilliseconds:0} ms");
    }

    private int Finish(bool saved, bool closing)
    {
        Rlgl.DrawRenderBatchActive();
        RL.SwapScreenBuffer();
        if (options.RestoreWindow) WindowMemory.Save(runtime.Store);
        if (!saved) return 1;
        return !closing && runtime.QuitRequested ? runtime.ExitCode : 0;
    }

    /// <summary>Tells the game about focus and minimising, and follows the fullscreen state it asks for.</summary>
    private void FollowDisplay()
    {
        var display = runtime.Display;
        display.Focused = RL.IsWindowFocused();
        display.Minimised = RL.IsWindowMinimized();
        display.PointerInside = RL.IsCursorOnScreen();
        if (display.TakeClipboardRequest() is { } copied) RL.SetClipboardText(copied);
        if (display.Fullscreen == WindowMemory.IsFullscreen()) return;
        // Leaving windowed: remember how it looked, to come back to it next run.
        if (display.Fullscreen && options.RestoreWindow) WindowMemory.Save(runtime.Store);
        RL.ToggleBorderlessWindowed();
    }

    private void ShowSystemCursor(bool show)
    {
        if (show == systemCursorShown) return;
        systemCursorShown = show;
        if (show) RL.ShowCursor();
        else RL.HideCursor();
    }

    private void HandleHostKeys()
    {
        var input = runtime.Input;
        if (input.IsKeyPressed(Key.F11)) runtime.Display.Fullscreen = !runtime.Display.Fullscreen;
        if (input.IsKeyPressed(Key.F3)) ToggleDevelopmentView();
        if (input.IsKeyPressed(Key.F5) && options.Reload != null) Reload();
        if (input.IsKeyPressed(Key.F12)) shotAsked = true;
    }

    private bool shotAsked;

    /// <summary>The open development view writes the debug channel to the log; closing it restores what the run asked for.</summary>
    private void ToggleDevelopmentView()
    {
        renderer.DevelopmentView = !renderer.DevelopmentView;
        runtime.Log.DebugEnabled = debugAsked || renderer.DevelopmentView;
    }

    /// <summary>F12: this frame as shot-FRAME.png in the data directory.</summary>
    private void SaveAskedShot(int frame)
    {
        shotAsked = false;
        var path = Path.Combine(runtime.DataDirectory, $"shot-{frame:D6}.png");
        if (SaveScreenshot(path)) runtime.Log.Write("Screenshot saved: " + Path.GetFileName(path));
    }

    private void Reload()
    {
        try
        {
            options.Reload!(runtime);
        }
        catch (Exception e)
        {
            // A designer's broken file should not close the window they are editing with.
            runtime.Log.Error($"reload failed: {e.Message}");
        }
    }

    /// <summary>Reads the frame before it is presented; the back buffer is undefined after that.</summary>
    private static bool SaveScreenshot(string path)
    {
        try
        {
            var picture = PictureReadback.FromScreen();
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, picture.EncodePng());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"grove: could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }
}

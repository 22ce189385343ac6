using System.Numerics;

namespace Grove.Engine;

/// <summary>
/// Runs a runtime without a window at a fixed dt, with scripted pointer input and a given
/// screen size: the test harness and `grove --headless`.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime, int screenWidth = 1080, int screenHeight = 1920, float dt = 1f / 60f)
    {
        Runtime = runtime;
        Dt = dt;
        runtime.Input.SetScreenSize(screenWidth, screenHeight);
    }

    public Runtime Runtime { get; }
    public float Dt { get; set; }
    public long Frames { get; private set; }

    /// <summary>Called before each frame; scripts and autoplay queue input here.</summary>
    public Action<Runtime>? BeforeFrame { get; set; }

    private Vector2 pointer;

    // Each call queues an event, so a press and release before one Step is a click, as in the window.
    public void PointerDown(Vector2 screen)
    {
        pointer = screen;
        Runtime.Input.PointerDown(screen);
    }

    public void PointerMove(Vector2 screen)
    {
        pointer = screen;
        Runtime.Input.PointerMove(screen);
    }

    public void PointerUp() => Runtime.Input.PointerUp(pointer);

    /// <summary>A press and release at a screen point inside one frame, like a quick click in the window.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp();
        Step();
    }

    public void Step()
    {
        BeforeFrame?.Invoke(Runtime);
        Runtime.Step(Dt);
        Frames++;
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames && !Runtime.QuitRequested; i++) Step();
    }

    /// <summary>Steps frames for the given seconds of game time.</summary>
    public void Run(float seconds) => Step((int)MathF.Ceiling(seconds / Dt - 1e-4f));

    /// <summary>A press and release at a screen point over two frames, like a quick tap.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>Presses at one point, moves to another over the frames given, and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, bool release = true)
    {
        PointerDown(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        if (!release) return;
        PointerUp();
        Step();
    }

    /// <summary>Runs until the runtime asks to quit or the frame limit is reached; returns the exit code.</summary>
    public int RunUntilQuit(long maxFrames = long.MaxValue)
    {
        while (!Runtime.QuitRequested && Frames < maxFrames) Step();
        return Runtime.QuitRequested ? Runtime.ExitCode : 0;
    }
}

using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The path a held pointer takes to pull a fruit off: from the press point down and towards the
/// farther edge of the screen, where the drag has room to draw far enough from the fruit, turning
/// back at the edges as a finger would. Autoplay and easy picking both pull along it.
/// </summary>
public sealed class PullPath
{
    public const float Timeout = 5f;
    private const float ScreenMargin = 8f;

    private Vector2 velocity;
    private double endsAt;

    public Vector2 Pointer { get; private set; }

    public void Start(Runtime runtime, Vector2 from)
    {
        var random = runtime.Random;
        Pointer = from;
        var angle = random.Range(25f, 50f) * MathX.Deg2Rad;
        var side = from.X < runtime.Input.ScreenWidth * 0.5f ? 1f : -1f;
        var speed = runtime.Input.ScreenWidth * random.Range(0.25f, 0.4f);
        velocity = new Vector2(side * MathF.Cos(angle), -MathF.Sin(angle)) * speed;
        endsAt = runtime.Time.Now + Timeout;
    }

    public bool TimedOut(Runtime runtime) => runtime.Time.Now >= endsAt;

    /// <summary>One frame along the path.</summary>
    public Vector2 Advance(Runtime runtime)
    {
        var dt = runtime.Time.DeltaTime;
        var input = runtime.Input;
        var next = Pointer + velocity * dt;
        if (next.X < ScreenMargin || next.X > input.ScreenWidth - ScreenMargin) velocity.X = -velocity.X;
        if (next.Y < ScreenMargin || next.Y > input.ScreenHeight - ScreenMargin) velocity.Y = -velocity.Y;
        Pointer += velocity * dt;
        return Pointer;
    }
}

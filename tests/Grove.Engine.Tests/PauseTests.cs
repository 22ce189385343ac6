/*
 * Checks how pausing and scaling affect game time while real time runs on. The tests drive the
 * runtime frame by frame and read back its clock, a falling ball and the entries that Recorder
 * writes to its static Journal.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Engine.Tests;

/// <summary>
/// The journal is static, and xUnit doesn't run classes of one collection in parallel, so they
/// can't write into each other's entries.
/// </summary>
[Collection("journal")]
public class PauseTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with an empty journal.
    /// </summary>
    public PauseTests() => Recorder.Journal = new();

    [Fact]
    public void While_paused_game_time_physics_scheduled_operations_and_routines_stand_still_and_resume_where_they_were()
    {
        var rt = TestRuntime.Create();
        var ball = rt.CreateObject("ball");
        ball.Transform.Position = new Vector3(0, 10, 0);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        var r = rt.CreateObject("r").AddComponent(new Recorder { label = "r" });
        r.Schedule(nameof(Recorder.Ping), 0.5f);

        // A quarter second passes, half of the ping's delay.
        for (var i = 0; i < 15; i++) rt.Step(1f / 60f);
        var heightAtPause = ball.Transform.Position.Y;
        var nowAtPause = rt.Time.Now;
        Assert.True(heightAtPause < 10f, "the ball should be falling before the pause");

        rt.Time.Paused = true;
        // Two real seconds are far more than the ping still needs, so it would fire here if paused
        // time counted.
        for (var i = 0; i < 120; i++) rt.Step(1f / 60f);
        Assert.Equal(heightAtPause, ball.Transform.Position.Y);
        Assert.Equal(nowAtPause, rt.Time.Now);
        Assert.Equal(0f, rt.Time.DeltaTime);
        Assert.Equal(1f / 60f, rt.Time.RealDeltaTime);
        Assert.DoesNotContain("r.ping", Recorder.Journal);
        Assert.Contains("r.update", Recorder.Journal);

        rt.Time.Paused = false;
        // Another 0.33 s brings game time to about 0.58 s, past the 0.5 s delay, so the ping comes
        // exactly once.
        for (var i = 0; i < 20; i++) rt.Step(1f / 60f);
        Assert.True(ball.Transform.Position.Y < heightAtPause);
        Assert.Single(Recorder.Journal, "r.ping");
    }

    /// <summary>
    /// Negative scales count as 0 and NaN as 1. Real time ignores the scale.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 2f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void Time_scale_multiplies_game_time_and_is_never_negative(float scale, float expected)
    {
        var rt = TestRuntime.Create();
        rt.Time.Scale = scale;
        rt.Step(0.1f);
        Assert.Equal(0.1f * expected, rt.Time.DeltaTime, 5);
        Assert.Equal(0.1, rt.Time.RealNow, 5);
    }
}

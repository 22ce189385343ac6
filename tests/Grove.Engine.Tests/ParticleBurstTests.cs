/*
 * Checks how many particles a ParticleBurst has alive over time, and that they fall and expire.
 * Fields are set after AddComponent but before Play, and HeadlessHost.Run then advances the
 * runtime by a number of seconds.
 */
using System.Numerics;

namespace Grove.Engine.Tests;

public class ParticleBurstTests
{
    // Code adds the effect to a live object (OnCreate runs then) and sets its fields afterwards.
    [Theory]
    [InlineData(50, 0f, 0f, 50)]
    [InlineData(0, 60f, 0.5f, 30)]
    [InlineData(40, 60f, 0.5f, 70)]
    public void Fields_set_after_the_component_was_added_give_every_particle_asked_for(int count, float rate, float seconds, int expected)
    {
        using var runtime = TestRuntime.Create();
        var host = new HeadlessHost(runtime);
        var burst = runtime.CreateObject("Sparks").AddComponent<ParticleBurst>();
        burst.count = count;
        burst.emissionRate = rate;
        burst.lifetime = 2f;

        burst.Play();
        host.Run(seconds);

        // The burst count adds to rate times seconds: 40 + 60 · 0.5 = 70. The 2 s lifetime
        // outlasts the run, so none has died, and one particle of slack covers emission at the
        // last frame.
        Assert.InRange(burst.AliveCount, expected - 1, expected);
    }

    [Fact]
    public void Particles_fall_under_gravity_and_are_gone_after_their_longest_life()
    {
        using var runtime = TestRuntime.Create();
        var host = new HeadlessHost(runtime);
        var obj = runtime.CreateObject("Sparks");
        obj.Transform.Position = new Vector3(0, 5, 0);
        var burst = obj.AddComponent<ParticleBurst>();
        // Without launch speed, gravity alone moves the particles.
        burst.speed = 0f;
        burst.lifetime = 1f;

        burst.Play();
        host.Run(0.5f);
        Assert.Equal(burst.count, burst.AliveCount);
        foreach (var p in burst.Particles) Assert.True(p.Position.Y < 5f - 0.5f, $"particle at {p.Position} did not fall");

        // The total of 1.25 s exceeds the 1 s lifetime.
        host.Run(0.75f);
        Assert.Equal(0, burst.AliveCount);
        Assert.False(burst.IsPlaying);
    }
}

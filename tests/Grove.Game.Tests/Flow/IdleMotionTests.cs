/*
 * Checks when the game reports that only idle motion is on screen, playing the shipped game
 * through a host that steps one frame at a time. A `MomentDriver` or an `AutoPlayer`, hooked in
 * before each frame, brings play to the wanted point, and the test then reads the answer. The
 * runtime belongs to its test and is disposed at the end.
 */
using Grove.Engine;
using Grove.Game.Tests.EndToEnd;

namespace Grove.Game.Tests.Flow;

/// <summary>Whether the game says nothing moves but idle motion, at moments of real play.</summary>
public sealed class IdleMotionTests
{
    [Theory]
    [InlineData("", true)] // the waiting seed, its glow and the tutorial's hand
    [InlineData("seed-flight", false)]
    [InlineData("growing", false)]
    [InlineData("grown", true)] // the sway and the leaf clusters only
    [InlineData("pull", false)]
    [InlineData("coins", false)]
    [InlineData("board", true)] // counted, its Next waiting, only its sparkles looping
    [InlineData("stage", false)]
    [InlineData("pause", true)]
    public void Only_idle_motion_is_told_when_nothing_the_player_watches_is_happening(string moment, bool idle)
    {
        var host = ShippedGame.Start();
        using var runtime = host.Runtime;
        if (moment.Length == 0) host.Step(120);
        else
        {
            var driver = new MomentDriver(moment);
            host.BeforeFrame = driver.Drive;
            host.RunUntilQuit(20_000);
            // Without this check, running out of frames would leave the game at some other moment
            // and the answers below would be about that one.
            Assert.True(runtime.QuitRequested, $"the moment {moment} was not reached");
        }
        // The flag kept on the display and a direct query have to agree with the expected answer.
        Assert.Equal(idle, runtime.Display.OnlyIdleMotion);
        Assert.Equal(idle, IdleMotion.OnlyIdle(runtime));
    }

    [Fact]
    public void A_screen_fade_and_a_burst_of_particles_in_the_air_count_as_motion()
    {
        var host = ShippedGame.Start();
        using var runtime = host.Runtime;
        host.Step(120);
        Assert.True(IdleMotion.OnlyIdle(runtime));
        runtime.Ui.Fade.CutScreen();
        Assert.False(IdleMotion.OnlyIdle(runtime));
        host.Step(60);
        Assert.True(IdleMotion.OnlyIdle(runtime));

        runtime.Unique<SeedThrowingSystem>()!.soilSplashParticle.Play();
        // One step lets the burst put particles in the air before the question is asked.
        host.Step(1);
        Assert.False(IdleMotion.OnlyIdle(runtime));
    }

    [Fact]
    public void A_torn_fruit_counts_as_motion_until_it_has_paid()
    {
        var host = ShippedGame.Start();
        using var runtime = host.Runtime;
        var player = new AutoPlayer(plays: true, levelsToPlay: null);
        host.BeforeFrame = rt =>
        {
            // Once the tree stands, the pointer is kept up so the player picks nothing, and the
            // one fruit dropped below is the only cause of motion.
            if (rt.Unique<GameManagement>()!.TreeState) rt.Input.SetPointer(false, rt.Input.PointerPosition);
            else player.Drive(rt);
        };
        for (var i = 0; i < 20_000 && !runtime.Unique<GameManagement>()!.TreeState; i++) host.Step();
        host.Step(120);
        Assert.True(IdleMotion.OnlyIdle(runtime));

        var fruit = runtime.FindAll<LeafAttributes>().First(f => !f.FallenState && f.SceneObject.ActiveInHierarchy);
        fruit.FallDown();
        host.Step(3); // falling, before it lands in a puff of dust
        Assert.False(IdleMotion.OnlyIdle(runtime));
        host.Step(600);
        Assert.True(IdleMotion.OnlyIdle(runtime));
    }
}

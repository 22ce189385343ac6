using System.Numerics;
using Grove.Engine;
using Grove.Render;

namespace Grove.Tests;

/// <summary>
/// The 3D view is kept from frame to frame and drawn again only where a renderer moved, changed,
/// came or went, widened by its shadow's reach, and where particles fly now or flew the frame before. After many such frames the picture must be exactly
/// the one drawn whole every frame.
/// </summary>
[Collection("program")]
public class KeptViewTests
{
    [DisplayTheory]
    [InlineData("grown", "540x960")] // a waving tree and its shadow on the island, for a second and a half
    [InlineData("pull", "1280x720")] // a fruit dragged on its stretching stem, the branch bending after it
    [InlineData("board", "540x960")] // fruits gone from the tree, the board over the island, its sparkles looping
    [InlineData("coins", "540x960")] // a paid fruit's burst of coins and its landing puff in the air
    [InlineData("growing", "1280x720")] // the soil's splash and the growth's sparkles round a growing tree
    public void NeedsDisplay_AViewDrawnAgainOnlyWhereItChangedIsTheWholeView(string moment, string size)
    {
        var dir = Directory.CreateTempSubdirectory("grove-kept-").FullName;
        try
        {
            var kept = MomentShot.Take(dir, "kept", moment, size, ("GROVE_WHOLE_FRAMES", "0"), ("GROVE_REFERENCE_RENDER", "0"));
            var whole = MomentShot.Take(dir, "whole", moment, size, ("GROVE_WHOLE_FRAMES", "1"), ("GROVE_REFERENCE_RENDER", "0"));
            var differing = MomentShot.Differing(whole, kept);
            Assert.True(differing == 0, $"{moment} at {size}: {differing} pixels differ from the picture drawn whole");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // In the game a waving tree's box holds most particles; here nothing else changes, so a
    // particle drawn and not erased where it flew or died stays on the picture.
    [DisplayFact]
    public void NeedsDisplay_ParticlesFlyingOverAStillViewLeaveNothingBehind()
    {
        var dir = Directory.CreateTempSubdirectory("grove-kept-").FullName;
        try
        {
            var kept = ParticleShot(Path.Combine(dir, "kept.png"), new RenderChecks(WholeFrames: false, Reference: false));
            var whole = ParticleShot(Path.Combine(dir, "whole.png"), new RenderChecks(WholeFrames: true, Reference: false));
            // The reference filters every tile: particles must mark the tiles they may put an edge on.
            var reference = ParticleShot(Path.Combine(dir, "reference.png"), new RenderChecks(WholeFrames: true, Reference: true));
            Assert.Equal((0, 0), (MomentShot.Differing(whole, kept), MomentShot.Differing(reference, kept)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // While only idle motion moves (a sway, a looping glow) the 3D view is drawn every other frame, the interface every frame
    // over the view kept: the last frame, on either beat, must still be the whole picture of its moment.
    [DisplayTheory]
    [InlineData(90)]
    [InlineData(91)]
    public void NeedsDisplay_AThinnedViewEndsOnThePictureDrawnWhole(int frames)
    {
        var dir = Directory.CreateTempSubdirectory("grove-kept-").FullName;
        try
        {
            var thinned0 = WindowHost.ThinnedFrames;
            var kept = SwayShot(Path.Combine(dir, "kept.png"), frames, new RenderChecks(WholeFrames: false, Reference: false));
            var thinned = WindowHost.ThinnedFrames - thinned0;
            var whole = SwayShot(Path.Combine(dir, "whole.png"), frames, new RenderChecks(WholeFrames: true, Reference: false));
            Assert.InRange(thinned, frames / 3, frames / 2);
            Assert.Equal(0, MomentShot.Differing(whole, kept));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // A camera, a shadowing sun and a lawn: the stage both window scenes stand on.
    private static void OpenGround(Runtime runtime)
    {
        var camera = runtime.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0, 3, -9);
        camera.Transform.Rotation = MathX.Euler(15, 0, 0);
        camera.AddComponent<Camera>();
        var sun = runtime.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50, -30, 0);
        sun.AddComponent<DirectionalLight>().shadowCenter = Vector3.Zero;
        Solid(runtime, "Ground", new Vector3(0, -0.05f, 0), new Vector3(12, 0.1f, 12), new Color(0.45f, 0.6f, 0.35f));
    }

    private static Picture SwayShot(string shot, int frames, RenderChecks checks)
    {
        using var runtime = new Runtime(new RuntimeOptions { Log = Log.Null, Seed = 7 });
        OpenGround(runtime);
        Solid(runtime, "Trunk", new Vector3(0, 1.5f, 0), new Vector3(0.4f, 3f, 0.4f), new Color(0.5f, 0.35f, 0.2f)).AddComponent<Sway>();
        // A looping glow is idle motion too.
        var glow = runtime.CreateObject("Glow");
        glow.Transform.Position = new Vector3(2.5f, 0.3f, 0);
        var spray = glow.AddComponent<ParticleBurst>();
        (spray.looping, spray.emissionRate, spray.lifetime, spray.speed, spray.spread, spray.gravity, spray.playOnStart) = (true, 40f, 0.8f, 7f, 25f, 1f, true);
        var label = runtime.CreateObject("Counter").AddComponent<UiText>();
        label.SceneObject.AddComponent<Counting>();
        var options = new WindowOptions { Width = 540, Height = 960, Frames = frames, FixedDeltaTime = 1f / 60f, Fps = 0, ScreenshotPath = shot, Checks = checks };
        Assert.Equal(0, WindowHost.Run(runtime, options));
        return Picture.DecodePng(File.ReadAllBytes(shot));
    }

    // Sways as a tree does when nobody plays, and says so.
    private sealed class Sway : Component
    {
        protected override void OnUpdate()
        {
            Transform.Rotation = MathX.Euler(0, 0, 6f * MathF.Sin(Time.SinceStart * 3f));
            Runtime.Display.OnlyIdleMotion = true;
        }
    }

    // The interface changes every frame, so each thinned frame is drawn over the kept view.
    private sealed class Counting : Component
    {
        private int frame;

        protected override void OnUpdate() => GetComponent<UiText>()!.text = (++frame).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static Picture ParticleShot(string shot, RenderChecks checks)
    {
        using var runtime = new Runtime(new RuntimeOptions { Log = Log.Null, Seed = 7 });
        OpenGround(runtime);
        Solid(runtime, "Block", new Vector3(-2.5f, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), new Color(0.7f, 0.5f, 0.3f));
        // A looping spray moves on every frame; a solid, shadowed burst flies once and dies before the end.
        var spray = runtime.CreateObject("Spray");
        spray.Transform.Position = new Vector3(2.5f, 0.3f, 0);
        var looping = spray.AddComponent<ParticleBurst>();
        (looping.looping, looping.emissionRate, looping.lifetime, looping.speed, looping.spread, looping.gravity, looping.playOnStart) = (true, 40f, 0.8f, 7f, 25f, 1f, true);
        var once = runtime.CreateObject("Burst");
        once.Transform.Position = new Vector3(0, 0.5f, 1);
        var burst = once.AddComponent<ParticleBurst>();
        (burst.count, burst.lifetime, burst.speed, burst.size, burst.endSize, burst.playOnStart) = (12, 0.6f, 5f, 0.25f, 0.2f, true);
        burst.material = new Material(new Color(0.9f, 0.8f, 0.2f));
        var options = new WindowOptions { Width = 540, Height = 960, Frames = 90, FixedDeltaTime = 1f / 60f, Fps = 0, ScreenshotPath = shot, Checks = checks };
        options.Checks = checks;
        Assert.Equal(0, WindowHost.Run(runtime, options));
        return Picture.DecodePng(File.ReadAllBytes(shot));
    }

    private static SceneObject Solid(Runtime runtime, string name, Vector3 at, Vector3 size, Color color)
    {
        var obj = runtime.CreateObject(name);
        obj.Transform.Position = at;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.mesh = Primitives.Cube(size);
        renderer.material = new Material(color);
        return obj;
    }
}

using System.Numerics;
using Grove.Engine;
using Grove.Render;

namespace Grove.Tests;

/// <summary>
/// A leaf is one double-sided layer whose normals lean out towards its rim, as a rounded leaf's
/// do. Seen from below it must be lit as the underside of that rounded leaf: the rim that leans
/// towards the sun is the lit one from either side, not the one turned away.
/// </summary>
[Collection("program")]
public class LeafLightTests
{
    [DisplayFact]
    public void NeedsDisplay_ALeafsRimLeaningToTheSunIsLitFromAboveAndFromBelow()
    {
        var dir = Directory.CreateTempSubdirectory("grove-leaf-").FullName;
        try
        {
            // Two rim pieces side by side, a reddish one leaning towards the sun (+x), a bluish one away.
            float fromAbove = TowardsLessAway(Shot(dir, fromAbove: true));
            float fromBelow = TowardsLessAway(Shot(dir, fromAbove: false));
            Assert.True(fromAbove > 0.1f, $"from above the rim leaning to the sun should be the lit one (by {fromAbove})");
            Assert.True(fromBelow > 0.1f, $"from below the rim leaning to the sun should still be the lit one (by {fromBelow})");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static Picture Shot(string dir, bool fromAbove)
    {
        using var runtime = new Runtime(new RuntimeOptions { Log = Log.Null, Seed = 1 });
        var camera = runtime.CreateObject("Camera");
        // Far off and narrow, so the eye sees both rims from almost straight above or below.
        camera.Transform.Position = new Vector3(0f, fromAbove ? 40f : -40f, -4f);
        camera.Transform.Rotation = MathX.LookRotation(-camera.Transform.Position);
        var lens = camera.AddComponent<Camera>();
        (lens.fieldOfView, lens.fogStart, lens.fogEnd) = (6f, 1000f, 2000f);
        var sun = runtime.CreateObject("Sun");
        sun.Transform.Rotation = MathX.LookRotation(new Vector3(-1f, -0.2f, 0f));
        var light = sun.AddComponent<DirectionalLight>();
        light.shadowStrength = 0f;
        // One ambient for every normal, so only the sun tells the two apart.
        light.groundAmbient = light.ambient;
        Rim(runtime, 1f);
        Rim(runtime, -1f);
        var shot = Path.Combine(dir, (fromAbove ? "above" : "below") + ".png");
        var options = new WindowOptions { Width = 240, Height = 240, Frames = 3, FixedDeltaTime = 1f / 60f, Fps = 0, ScreenshotPath = shot };
        int exit = WindowHost.Run(runtime, options);
        Assert.True(exit == 0, $"the window run ended with {exit}");
        return Picture.DecodePng(File.ReadAllBytes(shot));
    }

    // A piece of double-sided rim at x = ±1.1, its normals leaning towards +x (lean 1) or −x (lean −1).
    private static void Rim(Runtime runtime, float lean)
    {
        var rim = runtime.CreateObject("Rim");
        rim.Transform.Position = new Vector3(lean > 0f ? 1.1f : -1.1f, 0f, 0f);
        var mesh = Primitives.Plane(2f, 2f);
        for (int i = 0; i < mesh.VertexCount; i++) mesh.Normals[i] = Vector3.Normalize(new Vector3(lean, 1f, 0f));
        var renderer = rim.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = new Material(lean > 0f ? new Color(0.7f, 0.5f, 0.5f) : new Color(0.5f, 0.5f, 0.7f)) { DoubleSided = true };
    }

    // How much brighter the rim leaning to the sun is than the other, told apart by their tints.
    private static float TowardsLessAway(Picture picture)
    {
        var left = Patch(picture, 40);
        var right = Patch(picture, picture.Width - 80);
        var (towards, away) = left.X > left.Z ? (left, right) : (right, left);
        Assert.True(towards.X > towards.Z && away.Z > away.X, $"the two rims should show their tints ({left}, {right})");
        return (towards.X + towards.Y + towards.Z - away.X - away.Y - away.Z) / 3f;
    }

    private static Vector3 Patch(Picture picture, int fromX)
    {
        var sum = Vector3.Zero;
        int count = 0;
        for (int y = 105; y < 135; y++)
        {
            for (int x = fromX; x < fromX + 40; x++)
            {
                Color c = picture.GetPixel(x, y);
                sum += new Vector3(c.R, c.G, c.B);
                count++;
            }
        }

        return sum / count;
    }
}

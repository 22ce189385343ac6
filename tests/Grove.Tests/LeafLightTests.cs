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
            // The sun from +x (shining towards −x) and from −x, the blade seen from above and from below.
            float above = Brightness(dir, "above-x", fromAbove: true, sunFromPlusX: true) - Brightness(dir, "above+x", fromAbove: true, sunFromPlusX: false);
            float below = Brightness(dir, "below-x", fromAbove: false, sunFromPlusX: true) - Brightness(dir, "below+x", fromAbove: false, sunFromPlusX: false);
            Assert.True(above > 0.1f, $"from above the rim leaning to the sun should be the lit one (by {above})");
            Assert.True(below > 0.1f, $"from below the rim leaning to the sun should still be the lit one (by {below})");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // Mean brightness (0..1) of the middle of the view, filled by a rim piece whose normals lean towards +x.
    private static float Brightness(string dir, string name, bool fromAbove, bool sunFromPlusX)
    {
        using var runtime = new Runtime(new RuntimeOptions { Log = Log.Null, Seed = 1 });
        var camera = runtime.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, fromAbove ? 3f : -3f, -0.5f);
        camera.Transform.Rotation = MathX.LookRotation(-camera.Transform.Position);
        camera.AddComponent<Camera>();
        var sun = runtime.CreateObject("Sun");
        sun.Transform.Rotation = MathX.LookRotation(new Vector3(sunFromPlusX ? -1f : 1f, -0.2f, 0f));
        var light = sun.AddComponent<DirectionalLight>();
        light.shadowStrength = 0f;
        // One ambient for every normal, so only the sun tells the two sides apart.
        light.groundAmbient = light.ambient;
        var rim = runtime.CreateObject("Rim");
        var mesh = Primitives.Plane(3f, 3f);
        for (int i = 0; i < mesh.VertexCount; i++) mesh.Normals[i] = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        var renderer = rim.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = new Material(new Color(0.6f, 0.6f, 0.6f)) { DoubleSided = true };
        var shot = Path.Combine(dir, name + ".png");
        var options = new WindowOptions { Width = 200, Height = 200, Frames = 3, FixedDeltaTime = 1f / 60f, Fps = 0, ScreenshotPath = shot };
        Assert.Equal(0, WindowHost.Run(runtime, options));
        var picture = Picture.DecodePng(File.ReadAllBytes(shot));
        float sum = 0f;
        int count = 0;
        for (int y = 80; y < 120; y++)
        {
            for (int x = 80; x < 120; x++)
            {
                Color c = picture.GetPixel(x, y);
                sum += (c.R + c.G + c.B) / 3f;
                count++;
            }
        }

        return sum / count;
    }
}

using System.Numerics;
using Grove.Engine;

namespace Grove.RenderBench;

/// <summary>
/// The scene the renderer is measured on: 40 procedural tubes of 300 vertices rebuilt every
/// frame, 300 small spheres sharing one mesh, a looping particle effect and a full interface.
/// </summary>
internal static class RenderBenchScene
{
    public const int TubeCount = 40;
    public const int SphereCount = 300;

    /// <summary>Builds the scene; parts named in skip ("tubes", "spheres", "particles", "ui") are left out to see what each costs.</summary>
    public static void Build(Runtime runtime, ICollection<string> skip)
    {
        var camera = runtime.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0, 6, -14);
        camera.Transform.Rotation = MathX.Euler(new Vector3(18, 0, 0));
        camera.AddComponent<Camera>();
        var sun = runtime.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(new Vector3(50, 30, 0));
        sun.AddComponent<DirectionalLight>();

        AddRenderer(runtime, "Ground", Primitives.Plane(60, 60, 4), new Material(new Color(0.45f, 0.7f, 0.35f)), new Vector3(0, 0, 10));
        if (!skip.Contains("tubes")) AddTubes(runtime);
        if (!skip.Contains("spheres")) AddSpheres(runtime);
        if (!skip.Contains("particles")) AddParticles(runtime);
        RenderBenchUi.Build(runtime, withElements: !skip.Contains("ui"));
    }

    private static MeshRenderer AddRenderer(Runtime runtime, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = runtime.CreateObject(name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return r;
    }

    private static void AddTubes(Runtime runtime)
    {
        // Double-sided like bark may be: the dearer case for software GL, which then culls nothing.
        var bark = new Material(new Color(0.55f, 0.38f, 0.25f)) { DoubleSided = true };
        for (var i = 0; i < TubeCount; i++)
        {
            var x = (i % 8 - 3.5f) * 2.2f;
            var z = (i / 8) * 3f;
            var r = AddRenderer(runtime, $"Tube{i}", WavingTube.CreateMesh(), bark, new Vector3(x, 0, z));
            r.SceneObject.AddComponent<WavingTube>().phase = i * 0.37f;
        }
    }

    private static void AddSpheres(Runtime runtime)
    {
        var sphere = Primitives.Sphere(0.18f, 12, 8);
        Material[] fruit = [new(new Color(0.9f, 0.2f, 0.15f)), new(new Color(1f, 0.7f, 0.1f)), new(new Color(0.5f, 0.8f, 0.2f))];
        var random = new Random(7);
        for (var i = 0; i < SphereCount; i++)
        {
            var p = new Vector3(random.NextSingle() * 18 - 9, 0.5f + random.NextSingle() * 5, random.NextSingle() * 14);
            AddRenderer(runtime, $"Fruit{i}", sphere, fruit[i % fruit.Length], p);
        }
    }

    private static void AddParticles(Runtime runtime)
    {
        var obj = runtime.CreateObject("Sparks");
        obj.Transform.Position = new Vector3(0, 1, 2);
        var burst = obj.AddComponent<ParticleBurst>();
        burst.count = 30;
        burst.emissionRate = 30;
        burst.looping = true;
        burst.playOnStart = true;
        burst.color = new Color(1f, 0.9f, 0.3f);
        burst.endColor = new Color(1f, 0.4f, 0.1f, 0f);
    }
}

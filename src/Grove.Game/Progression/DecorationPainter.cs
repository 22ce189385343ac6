/*
 * Builds small island ornaments out of primitive meshes. Paint picks a recipe by shape name and
 * hands its pieces to Part, which hangs one child object per piece under the caller's parent.
 * Spots is separate arithmetic that places nothing itself, so the caller must position the parent.
 * Knows lets the shop catalogue's content check reject a shape name that has no recipe here.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Paints the shop's island decorations from simple shapes in the item's colour: each decoration
/// stands in a pair of spots of its own at the sides of every island, clear of the tree and of the
/// decorations placed by hand.
/// </summary>
public static class DecorationPainter
{
    /// <summary>
    /// These names must match the cases in Paint: one listed here without a case would pass the
    /// catalogue's check and then draw nothing.
    /// </summary>
    public static readonly string[] Shapes = ["fence", "stones", "mushrooms", "birdhouse", "flag", "crystal"];

    public static bool Knows(string shape) => Array.IndexOf(Shapes, shape) >= 0;

    /// <summary>
    /// Wood and Cap are shared by all decorations that use them, so changing either at run time
    /// recolours them all; the item's own colour arrives as Paint's material.
    /// </summary>
    private static readonly Material Wood = new(new Color(0.45f, 0.3f, 0.18f)) { Name = "decoration.wood" };
    private static readonly Material Cap = new(new Color(0.96f, 0.93f, 0.86f)) { Name = "decoration.cap" };

    /// <summary>Where the n-th painted decoration stands on an island, by the island's centre: a left and a right spot.</summary>
    public static (Vector3 Left, Vector3 Right) Spots(int n)
    {
        // Six rows along z, then a step outward, for three rings: n = 7 gives row 1, ring 1, so z
        // = -2.25 and x = 3.5 on either side. After 18 the spots repeat, so n = 18 lands on n = 0.
        // Expects n of zero or more.
        var row = n % 6;
        var ring = n / 6 % 3;
        var z = -3.0f + row * 0.75f;
        var x = 2.7f + ring * 0.8f;
        return (new Vector3(-x, 0f, z), new Vector3(x, 0f, z));
    }

    /// <summary>Builds the shape under <paramref name="parent"/>, standing on the ground at its origin.</summary>
    public static void Paint(Runtime runtime, Transform parent, string shape, Material paint)
    {
        // An unknown name matches no case and leaves the parent empty, without an error.
        switch (shape)
        {
            case "fence":
                for (var i = -1; i <= 1; i++) Part(runtime, parent, Primitives.Cube(new Vector3(0.07f, 0.5f, 0.07f)), paint, new Vector3(0f, 0.25f, i * 0.28f));
                Part(runtime, parent, Primitives.Cube(new Vector3(0.04f, 0.07f, 0.66f)), paint, new Vector3(0f, 0.36f, 0f));
                Part(runtime, parent, Primitives.Cube(new Vector3(0.04f, 0.07f, 0.66f)), paint, new Vector3(0f, 0.16f, 0f));
                break;
            case "stones":
                Part(runtime, parent, Primitives.Sphere(0.16f, 10, 6), paint, new Vector3(0f, 0.08f, 0f), new Vector3(1.2f, 0.6f, 1f));
                Part(runtime, parent, Primitives.Sphere(0.11f, 10, 6), paint, new Vector3(0.18f, 0.05f, 0.14f), new Vector3(1f, 0.6f, 1.2f));
                Part(runtime, parent, Primitives.Sphere(0.09f, 10, 6), paint, new Vector3(-0.14f, 0.04f, 0.18f), new Vector3(1.1f, 0.7f, 1f));
                break;
            case "mushrooms":
                for (var i = 0; i < 3; i++)
                {
                    // The middle mushroom stands 0.1 forward of its neighbours, and stems grow
                    // 0.14, 0.19, 0.24 tall; each cap sits at its stem's top.
                    var at = new Vector3(0.14f * (i - 1), 0f, 0.1f * (i % 2));
                    var h = 0.14f + 0.05f * i;
                    Part(runtime, parent, Primitives.Cylinder(0.03f, h, 8), Cap, at + new Vector3(0f, h / 2, 0f));
                    Part(runtime, parent, Primitives.Sphere(0.08f, 10, 6), paint, at + new Vector3(0f, h, 0f), new Vector3(1f, 0.55f, 1f));
                }
                break;
            case "birdhouse":
                Part(runtime, parent, Primitives.Cylinder(0.03f, 0.7f, 8), Wood, new Vector3(0f, 0.35f, 0f));
                Part(runtime, parent, Primitives.Cube(new Vector3(0.2f, 0.2f, 0.2f)), paint, new Vector3(0f, 0.8f, 0f));
                // A cone is placed by its base, unlike the cube, whose top is at 0.8 + 0.1 = 0.9.
                Part(runtime, parent, Primitives.Cone(0.18f, 0.14f, 4), Wood, new Vector3(0f, 0.9f, 0f));
                break;
            case "flag":
                Part(runtime, parent, Primitives.Cylinder(0.025f, 1.1f, 8), Wood, new Vector3(0f, 0.55f, 0f));
                // The cloth spans z from 0.01 to 0.35, so it flies to one side of the pole.
                Part(runtime, parent, Primitives.Cube(new Vector3(0.02f, 0.22f, 0.34f)), paint, new Vector3(0f, 0.95f, 0.18f));
                break;
            case "crystal":
                Part(runtime, parent, Primitives.Cone(0.1f, 0.42f, 5), paint, Vector3.Zero);
                Part(runtime, parent, Primitives.Cone(0.07f, 0.28f, 5), paint, new Vector3(0.12f, 0f, 0.06f));
                Part(runtime, parent, Primitives.Cone(0.06f, 0.22f, 5), paint, new Vector3(-0.1f, 0f, -0.05f));
                break;
        }
    }

    private static void Part(Runtime runtime, Transform parent, Mesh mesh, Material material, Vector3 at, Vector3? scale = null)
    {
        var part = runtime.CreateObject("Part", parent);
        part.Transform.LocalPosition = at;
        if (scale is { } s) part.Transform.LocalScale = s;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
    }
}

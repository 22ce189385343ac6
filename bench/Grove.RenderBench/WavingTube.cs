/*
 * Builds a tube's triangles and texture coordinates once, then moves its vertices from OnUpdate.
 * CreateMesh sets no positions; the first update supplies them, using the same ring * Segments + s
 * order as the triangles. The component needs a MeshRenderer holding such a mesh on its own
 * object.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.RenderBench;

/// <summary>A bark-like tube of 20 × 15 vertices that bends every frame, rewritten in place like the bark.</summary>
internal sealed class WavingTube : Component
{
    private const int Segments = 20;
    private const int Rings = 15;

    public float phase;

    /// <summary>When false the tubes keep their first shape, to tell upload cost from draw cost.</summary>
    public static bool Waving { get; set; } = true;
    private bool shaped;

    public static Mesh CreateMesh()
    {
        // 19 × 14 quads of 6 indices give 1596, exactly what the loops below write.
        var mesh = new Mesh(Segments * Rings, (Segments - 1) * (Rings - 1) * 6) { Name = "Tube", Dynamic = true };
        var t = mesh.Triangles;
        var k = 0;
        for (var ring = 0; ring < Rings - 1; ring++)
            for (var s = 0; s < Segments - 1; s++)
            {
                var a = ring * Segments + s;
                var b = a + Segments;
                t[k++] = a; t[k++] = b; t[k++] = a + 1;
                t[k++] = a + 1; t[k++] = b; t[k++] = b + 1;
            }
        for (var i = 0; i < mesh.Uv.Length; i++) mesh.Uv[i] = new Vector2(i % Segments / (float)(Segments - 1), i / Segments / (float)(Rings - 1));
        return mesh;
    }

    protected override void OnUpdate()
    {
        // The first update goes through even with Waving off, since the tube has no shape before
        // it.
        if (shaped && !Waving) return;
        shaped = true;
        var mesh = GetComponent<MeshRenderer>()!.mesh!;
        var v = mesh.Vertices;
        var time = (float)Time.Now + phase;
        for (var ring = 0; ring < Rings; ring++)
        {
            var h = ring * 0.3f;
            // Sway grows with height: ring 0 has h = 0 and stays put, while ring 14 has h = 4.2
            // and moves up to 0.63 in x.
            var bend = new Vector3(MathF.Sin(time * 1.7f + h) * 0.15f * h, h, MathF.Cos(time * 1.3f + h) * 0.1f * h);
            var radius = 0.35f - ring * 0.018f;
            for (var s = 0; s < Segments; s++)
            {
                // The last column reaches a full turn and lands on the first, so the texture can
                // run from 0 to 1 around the tube.
                var angle = s / (float)(Segments - 1) * MathF.Tau;
                v[ring * Segments + s] = bend + new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            }
        }
        mesh.RecalculateNormals();
        mesh.MarkChanged();
    }
}

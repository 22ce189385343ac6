/*
 * Queues the transparent renderers Collect finds in view, then draws them one by one after the
 * opaque scene, with depth writes off, so their order decides the picture. Collect zeroes the
 * count before it calls Defer.
 */
namespace Grove.Render;

internal sealed partial class ScenePass
{
    private struct Deferred
    {
        public MeshRenderer Renderer;
        public GpuMesh Mesh;
        /// <summary>
        /// Squared distance from the eye to the renderer's position, which sorts the same as the
        /// true distance.
        /// </summary>
        public float Distance;
        public bool Shadowed;
    }

    private Deferred[] transparent = new Deferred[64];
    private int transparentCount;

    private void Defer(MeshRenderer r, GpuMesh gpu, float distance, bool shadowed)
    {
        if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
        transparent[transparentCount++] = new Deferred { Renderer = r, Mesh = gpu, Distance = distance, Shadowed = shadowed };
    }

    // Back to front; an insertion sort, as the list is short and nearly sorted from frame to frame.
    private void DrawTransparent()
    {
        for (var i = 1; i < transparentCount; i++)
        {
            var item = transparent[i];
            var j = i - 1;
            // Strictly less, so equal distances keep their collected order; 4, 9, 1 becomes 9, 4,
            // 1.
            for (; j >= 0 && transparent[j].Distance < item.Distance; j--) transparent[j + 1] = transparent[j];
            transparent[j + 1] = item;
        }
        for (var i = 0; i < transparentCount; i++)
        {
            var r = transparent[i].Renderer;
            var m = r.material!;
            single.Select(LitShader.For(m, transparent[i].Shadowed, Checks.Reference));
            SetCulling(!m.DoubleSided);
            single.SetSurface(!m.Unlit, m.VertexColors, transparent: true, m.Unlit ? m.Rim : m.Specular);
            single.SetMaterial(m.Color, m.Texture != null ? textures.Get(m.Texture).Id : white);
            single.Draw(transparent[i].Mesh, r.Transform.LocalToWorld);
            Submitted(transparent[i].Mesh, 1);
        }
        // Drops the references so the reused array keeps no renderer or mesh alive; the count
        // stays until Collect resets it.
        Array.Clear(transparent, 0, transparentCount);
    }
}

/*
 * Turns live particles into instanced draws in two steps. CollectParticles appends a matrix and
 * colour for each visible particle to the shared instance buffer and records each burst's range,
 * then DrawParticles submits those ranges. Collecting has to come first, and the buffer's contents
 * must stay in place until the draws are made, since the ranges are indices into it.
 */
namespace Grove.Render;

sealed partial class ScenePass
{
    // Each effect's live particles become one instanced draw: its mesh and its range of instances.
    readonly List<(GpuMesh Mesh, int First, int Count)> particleDraws = new();

    void CollectParticles(List<ParticleBurst> bursts)
    {
        particleDraws.Clear();
        foreach (var burst in bursts)
        {
            if (burst.AliveCount == 0 || !burst.IsActiveAndEnabled) continue;
            var gpu = meshes.Get(burst.mesh ?? meshes.ParticleMesh);
            if (gpu == null) continue;
            var space = burst.worldSpace ? Matrix4x4.Identity : burst.Transform.LocalToWorld;
            var first = instances.Count;
            foreach (ref readonly var p in burst.Particles)
            {
                var size = burst.SizeAt(p);
                if (size <= 0f) continue;
                var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position) * space;
                instances.Add(model, burst.ColorAt(p));
            }
            // With 10 instances already stored and 4 added, the range is (10, 4); a burst whose
            // particles were all skipped for size adds no draw.
            if (instances.Count > first) particleDraws.Add((gpu, first, instances.Count - first));
        }
    }

    void DrawParticles()
    {
        if (particleDraws.Count == 0) return;
        Use(instanced);
        SetCulling(false);
        instanced.SetSurface(lit: false, vertexColors: false, transparent: true);
        instanced.SetMaterial(Color.White, white);
        foreach (var (gpu, first, count) in particleDraws)
        {
            instanced.DrawInstanced(gpu, instances, first, count);
            Submitted(gpu, count);
        }
    }
}

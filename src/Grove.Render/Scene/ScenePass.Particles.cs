namespace Grove.Render;

internal sealed partial class ScenePass
{
    // Each effect's live particles become one instanced draw: its mesh and its range of instances.
    private readonly List<(GpuMesh Mesh, int First, int Count)> particleDraws = new();
    private readonly List<(GpuMesh Mesh, Material Material, int First, int Count)> solidParticleDraws = new();

    // Where each effect's particles were drawn in the kept picture, and where they are drawn now:
    // a kept view draws both again, so a particle that moved or died leaves nothing behind.
    private List<Bounds> particleBoxes = new(), keptParticleBoxes = new();

    private void CollectParticles(List<ParticleBurst> bursts)
    {
        particleDraws.Clear();
        solidParticleDraws.Clear();
        (particleBoxes, keptParticleBoxes) = (keptParticleBoxes, particleBoxes);
        particleBoxes.Clear();
        foreach (var burst in bursts)
        {
            if (burst.AliveCount == 0 || !burst.IsActiveAndEnabled) continue;
            var source = burst.mesh ?? meshes.ParticleMesh;
            var gpu = meshes.Get(source);
            if (gpu == null) continue;
            var local = gpu.BoundsOf(source);
            var space = burst.worldSpace ? Matrix4x4.Identity : burst.Transform.LocalToWorld;
            var first = instances.Count;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (ref readonly var p in burst.Particles)
            {
                var size = burst.SizeAt(p);
                if (size <= 0f) continue;
                var model = Matrix4x4.CreateScale(size) * Spin(burst, p) * Matrix4x4.CreateTranslation(p.Position) * space;
                instances.Add(model, burst.ColorAt(p));
                var world = local.Transformed(model);
                min = Vector3.Min(min, world.Min);
                max = Vector3.Max(max, world.Max);
            }
            if (instances.Count <= first) continue;
            var box = Bounds.FromMinMax(min, max);
            particleBoxes.Add(box);
            if (burst.material != null)
            {
                solidParticleDraws.Add((gpu, burst.material, first, instances.Count - first));
                if (shadowsOn) Receives(box);
            }
            else particleDraws.Add((gpu, first, instances.Count - first));
            if (EdgeTilesKnown) MarkBox(box.Min, box.Max);
        }
        // Particles cast no shadow (the shadow pass draws the batches alone): their boxes are all they change.
        if (!keeping) particleBoxes.Clear();
        else if (!redrawAll)
        {
            foreach (var box in keptParticleBoxes) changed.Add((box, false));
            foreach (var box in particleBoxes) changed.Add((box, false));
        }
    }

    // A particle stands tilted up (a coin on its edge, more or less) and turns about the vertical;
    // its life, drawn at random when it was born, gives each its own tilt and phase.
    private static Matrix4x4 Spin(ParticleBurst burst, in ParticleBurst.Particle p)
    {
        if (burst.spin == 0f) return Matrix4x4.Identity;
        var k = p.Life / MathF.Max(burst.lifetime, 1e-4f) * 37f;
        var tiltAxis = Vector3.Normalize(new Vector3(MathF.Sin(k), 0f, MathF.Cos(k)));
        var tilt = Matrix4x4.CreateFromAxisAngle(tiltAxis, 1.25f);
        return tilt * Matrix4x4.CreateRotationY((p.Age * burst.spin + k * 57f) * MathX.Deg2Rad);
    }

    /// <summary>Particles with a material: lit, shadowed and depth-tested like any solid.</summary>
    private void DrawSolidParticles()
    {
        if (solidParticleDraws.Count == 0) return;
        foreach (var (gpu, m, first, count) in solidParticleDraws)
        {
            instanced.Select(LitShader.For(m, shadowsOn, Checks.Reference));
            SetCulling(!m.DoubleSided);
            instanced.SetSurface(!m.Unlit, vertexColors: false, transparent: false, m.Specular);
            instanced.SetMaterial(m.Color, m.Texture != null ? textures.Get(m.Texture).Id : white);
            instanced.DrawInstanced(gpu, instances, first, count);
            Submitted(gpu, count);
        }
    }

    private void DrawParticles()
    {
        if (particleDraws.Count == 0) return;
        instanced.Select(LitShader.Features.None);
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

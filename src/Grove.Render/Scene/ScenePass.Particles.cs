namespace Grove.Render;

internal sealed partial class ScenePass
{
    // Each effect's live particles become one instanced draw: its mesh and its range of instances.
    private readonly List<(GpuMesh Mesh, int First, int Count)> particleDraws = new();
    private readonly List<(GpuMesh Mesh, Material Material, int First, int Count)> solidParticleDraws = new();

    private void CollectParticles(List<ParticleBurst> bursts)
    {
        particleDraws.Clear();
        solidParticleDraws.Clear();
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
                var model = Matrix4x4.CreateScale(size) * Spin(burst, p) * Matrix4x4.CreateTranslation(p.Position) * space;
                instances.Add(model, burst.ColorAt(p));
            }
            if (instances.Count <= first) continue;
            if (burst.material != null) solidParticleDraws.Add((gpu, burst.material, first, instances.Count - first));
            else particleDraws.Add((gpu, first, instances.Count - first));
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

namespace Grove.Render;

/// <summary>
/// GPU meshes keyed by engine mesh instance, so renderers sharing a mesh share one upload. Meshes
/// no renderer or particle effect uses any more are freed by an occasional sweep.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int SweepEveryFrames = 120;

    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Mesh particleMesh = Primitives.Sphere(0.5f, 10, 6);
    private readonly Log log;
    private int frame;
    private int sweepMark;

    public MeshCache(Log log) => this.log = log;

    public int Count => meshes.Count;

    /// <summary>The low sphere particles are drawn with when their effect names no mesh.</summary>
    public Mesh ParticleMesh => particleMesh;

    /// <summary>The up-to-date GPU copy, or null when the mesh has nothing to draw.</summary>
    public GpuMesh? Get(Mesh mesh) => Sync(Entry(mesh), mesh);

    /// <summary>The mesh's record, not yet brought up to date.</summary>
    public GpuMesh Entry(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh { SweepMark = sweepMark };
            meshes.Add(mesh, gpu);
        }
        return gpu;
    }

    /// <summary>Uploads what changed in the mesh; null when it has nothing to draw.</summary>
    public GpuMesh? Sync(GpuMesh gpu, Mesh mesh)
    {
        var problem = gpu.Sync(mesh);
        if (problem != null) log.Warn($"renderer: mesh '{mesh.Name}' not drawn: {problem}.");
        return gpu.Drawable ? gpu : null;
    }

    /// <summary>Call once a frame; every so often frees what the scene no longer references.</summary>
    public void EndFrame(RenderLists lists)
    {
        if (++frame % SweepEveryFrames != 0) return;
        var mark = ++sweepMark;
        Mark(particleMesh, mark);
        foreach (var r in lists.MeshRenderers)
            if (r.mesh != null) Mark(r.mesh, mark);
        foreach (var p in lists.Particles)
            if (p.mesh != null) Mark(p.mesh, mark);
        foreach (var (mesh, gpu) in meshes)
        {
            if (gpu.SweepMark == mark) continue;
            gpu.Dispose();
            meshes.Remove(mesh);
        }
    }

    private void Mark(Mesh mesh, int mark)
    {
        if (meshes.TryGetValue(mesh, out var gpu)) gpu.SweepMark = mark;
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values) gpu.Dispose();
        meshes.Clear();
    }
}

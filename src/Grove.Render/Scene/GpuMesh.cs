namespace Grove.Render;

/// <summary>
/// The GPU copy of one engine mesh. Buffers are allocated once for a vertex and index count and
/// updated in place when the mesh's version moves on; a change of count re-creates them.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private RlMesh mesh;
    private bool uploaded;
    private bool synced;
    private int version;
    private int layoutVersion;
    private int vertexCount = -1;
    private int indexCount = -1;
    private bool hasColors;

    // Set once the mesh is refused, so that a mesh refused every frame is reported once.
    private bool refused;

    // Kept apart from the upload: a mesh out of view is not uploaded, but its box is still needed.
    private int boundsVersion;
    private Bounds bounds;

    public RlMesh Mesh => mesh;

    /// <summary>False for an empty mesh or one the renderer refused; such meshes are not drawn.</summary>
    public bool Drawable => uploaded;

    /// <summary>Set by the sweep when a renderer still uses the mesh.</summary>
    public int SweepMark;

    /// <summary>The box around the mesh's vertices in its own space, worked out again only when the mesh changed.</summary>
    public ref readonly Bounds BoundsOf(Mesh source)
    {
        if (boundsVersion == source.Version) return ref bounds;
        boundsVersion = source.Version;
        var vertices = source.Vertices;
        if (vertices.Length == 0)
        {
            bounds = default;
            return ref bounds;
        }
        Vector3 min = vertices[0], max = vertices[0];
        for (var i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        bounds = Bounds.FromMinMax(min, max);
        return ref bounds;
    }

    /// <summary>Brings the GPU copy up to date; returns a reason when the mesh cannot be drawn.</summary>
    public string? Sync(Mesh source)
    {
        if (synced && source.Version == version) return null;
        synced = true;
        version = source.Version;
        var layoutChanged = source.LayoutVersion != layoutVersion;
        layoutVersion = source.LayoutVersion;
        // Triangles unchanged since they were checked: only the moved vertices go up.
        if (uploaded && !layoutChanged && source.VertexCount == vertexCount && source.Normals.Length == vertexCount)
        {
            Move(source);
            return null;
        }
        var colors = source.Colors != null && source.Colors.Length == source.VertexCount;
        var problem = Check(source);
        if (problem != null || source.VertexCount == 0 || source.Triangles.Length == 0)
        {
            Release();
            if (problem == null) return null;
            var first = !refused;
            refused = true;
            return first ? problem : null;
        }
        refused = false;
        if (!uploaded || source.VertexCount != vertexCount || source.Triangles.Length != indexCount || colors != hasColors)
            Create(source, colors);
        else
            Update(source);
        return null;
    }

    private static string? Check(Mesh source)
    {
        var n = source.VertexCount;
        if (n > ushort.MaxValue) return $"{n} vertices, more than the {ushort.MaxValue} one GPU mesh holds";
        if (source.Normals.Length != n || source.Uv.Length != n) return "normals or texture coordinates do not match the vertices";
        var tris = source.Triangles;
        for (var i = 0; i < tris.Length; i++)
            if ((uint)tris[i] >= (uint)n) return $"triangle index {tris[i]} outside its {n} vertices";
        return null;
    }

    private void Create(Mesh source, bool colors)
    {
        Release();
        vertexCount = source.VertexCount;
        indexCount = source.Triangles.Length;
        hasColors = colors;
        mesh = new RlMesh(vertexCount, indexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        if (colors) mesh.AllocColors();
        mesh.AllocIndices();
        source.Vertices.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        source.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        source.Uv.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        if (colors) FillColors(source.Colors!);
        FillIndices(source.Triangles);
        RL.UploadMesh(ref mesh, source.Dynamic);
        uploaded = true;
    }

    // The GPU buffers take the engine arrays directly; only colours and indices need converting,
    // into raylib's own copies, which are allocated once with the mesh.
    private void Update(Mesh source)
    {
        RL.UpdateMeshBuffer(mesh, 0, (ReadOnlySpan<Vector3>)source.Vertices, 0);
        RL.UpdateMeshBuffer(mesh, 1, (ReadOnlySpan<Vector2>)source.Uv, 0);
        RL.UpdateMeshBuffer(mesh, 2, (ReadOnlySpan<Vector3>)source.Normals, 0);
        if (hasColors)
        {
            FillColors(source.Colors!);
            RL.UpdateMeshBuffer(mesh, 3, (ReadOnlySpan<RlColor>)mesh.ColorsAs<RlColor>(), 0);
        }
        FillIndices(source.Triangles);
        RL.UpdateMeshBuffer(mesh, 6, (ReadOnlySpan<ushort>)mesh.IndicesAs<ushort>(), 0);
    }

    // Bark that bends keeps its texture coordinates, colours and triangles: only two buffers change.
    private void Move(Mesh source)
    {
        RL.UpdateMeshBuffer(mesh, 0, (ReadOnlySpan<Vector3>)source.Vertices, 0);
        RL.UpdateMeshBuffer(mesh, 2, (ReadOnlySpan<Vector3>)source.Normals, 0);
    }

    private void FillColors(Color[] colors)
    {
        var dst = mesh.ColorsAs<RlColor>();
        for (var i = 0; i < colors.Length; i++) dst[i] = RenderColors.ToRl(colors[i]);
    }

    private void FillIndices(int[] triangles)
    {
        var dst = mesh.IndicesAs<ushort>();
        for (var i = 0; i < triangles.Length; i++) dst[i] = (ushort)triangles[i];
    }

    private void Release()
    {
        if (!uploaded) return;
        RL.UnloadMesh(mesh);
        mesh = default;
        uploaded = false;
        vertexCount = indexCount = -1;
    }

    public void Dispose() => Release();
}

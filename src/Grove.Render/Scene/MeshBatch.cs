namespace Grove.Render;

/// <summary>
/// The opaque renderers of one frame that share a mesh and a material: one draw call for all of
/// them. Kept from frame to frame, so its matrix list is allocated once.
/// </summary>
internal sealed class MeshBatch(GpuMesh mesh, Material material)
{
    private Matrix4x4[] models = new Matrix4x4[8];

    public GpuMesh Mesh { get; } = mesh;
    public Material Material { get; } = material;
    public int Count { get; private set; }
    public int LastUsedFrame;

    /// <summary>Where this frame's instances start in the instance buffer.</summary>
    public int FirstInstance;

    public ReadOnlySpan<Matrix4x4> Models => models.AsSpan(0, Count);

    /// <summary>How far from the eye the batch reaches at most (its nearest instance's far side): the draw order key.</summary>
    public float Depth { get; private set; } = float.MaxValue;

    /// <summary>Whether an instance may stand in the sun's shadow box: only then does its program look the shadow up.</summary>
    public bool Shadowed { get; private set; }

    /// <summary>The world box around this frame's instances.</summary>
    public Vector3 WorldMin { get; private set; }

    public Vector3 WorldMax { get; private set; }

    /// <summary>Adds an instance with its world box, worked out once a frame by the pass.</summary>
    public void Add(in Matrix4x4 model, float depth, bool shadowed, in Bounds world)
    {
        Shadowed |= shadowed;
        if (Count == 0)
        {
            WorldMin = world.Min;
            WorldMax = world.Max;
        }
        else
        {
            WorldMin = Vector3.Min(WorldMin, world.Min);
            WorldMax = Vector3.Max(WorldMax, world.Max);
        }
        if (Count == models.Length) Array.Resize(ref models, models.Length * 2);
        models[Count++] = model;
        if (depth < Depth) Depth = depth;
    }

    public void Clear()
    {
        Count = 0;
        Depth = float.MaxValue;
        Shadowed = false;
    }
}

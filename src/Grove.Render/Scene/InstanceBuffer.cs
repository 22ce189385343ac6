using System.Runtime.InteropServices;

namespace Grove.Render;

/// <summary>
/// Per-instance data of one frame's instanced draws (a model matrix and a colour), gathered on
/// the CPU and uploaded once, into one buffer that only ever grows. A row-vector matrix laid out
/// row by row is, read as GL's columns, exactly the transpose GL wants: no conversion needed.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Matrix4x4 Transform;
        public Vector4 Color;
    }

    private static readonly int Stride = sizeof(Instance);

    private Instance[] data = new Instance[256];
    private int count;
    private uint vbo;
    private int capacity;

    public int Count => count;

    public void Clear() => count = 0;

    /// <summary>Adds an instance at a row-vector model matrix; returns its index.</summary>
    public int Add(in Matrix4x4 model, in Color color)
    {
        if (count == data.Length) Array.Resize(ref data, data.Length * 2);
        data[count] = new Instance { Transform = model, Color = new Vector4(color.R, color.G, color.B, color.A) };
        return count++;
    }

    public void Upload()
    {
        if (count == 0) return;
        if (capacity < count)
        {
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            capacity = data.Length;
            vbo = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        }
        fixed (Instance* p = data) Rlgl.UpdateVertexBuffer(vbo, p, count * Stride, 0);
    }

    /// <summary>Points the bound vertex array's instance attributes at the data from an index on.</summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexBuffer(vbo);
        var offset = first * Stride;
        for (var column = 0; column < 4; column++)
            Attribute(LitShader.InstanceTransformLocation + column, offset + column * sizeof(Vector4));
        Attribute(LitShader.InstanceColorLocation, offset + sizeof(Matrix4x4));
    }

    private static void Attribute(int location, int offset)
    {
        var index = (uint)location;
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttribute(index, 4, Rlgl.FLOAT, false, Stride, offset);
        Rlgl.SetVertexAttributeDivisor(index, 1);
    }

    /// <summary>Leaves the mesh's vertex array as it was, so per-draw programs never see instance arrays.</summary>
    public static void Unbind()
    {
        for (var i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)(LitShader.InstanceTransformLocation + i));
        Rlgl.DisableVertexAttribute(LitShader.InstanceColorLocation);
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
    }
}

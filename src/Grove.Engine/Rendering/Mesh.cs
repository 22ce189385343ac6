using System.Numerics;

namespace Grove.Engine;

/// <summary>
/// Mesh data built by code and drawn by the renderer. Triangles are clockwise when seen from the
/// front in this left-handed world, so the front normal of (a, b, c) is Normalize(Cross(b − a, c − a)).
/// </summary>
public sealed class Mesh
{
    // Public arrays rather than properties: builders and the bark update write them vertex by vertex each frame.
    public Vector3[] Vertices;
    public Vector3[] Normals;
    public Vector2[] Uv;
    public Color[]? Colors;
    public int[] Triangles;

    public Bounds Bounds;

    public string Name = "Mesh";

    /// <summary>True when the vertices change often, so the renderer keeps updatable buffers.</summary>
    public bool Dynamic;

    public Mesh(int vertexCount, int triangleIndexCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        ArgumentOutOfRangeException.ThrowIfNegative(triangleIndexCount);
        if (triangleIndexCount % 3 != 0)
        {
            throw new ArgumentException("A triangle list needs a multiple of three indices.", nameof(triangleIndexCount));
        }

        Vertices = new Vector3[vertexCount];
        Normals = new Vector3[vertexCount];
        Uv = new Vector2[vertexCount];
        Triangles = new int[triangleIndexCount];
    }

    private Mesh(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles)
    {
        Vertices = vertices;
        Normals = normals;
        Uv = uv;
        Triangles = triangles;
    }

    public int VertexCount => Vertices.Length;

    /// <summary>
    /// Grows with every <see cref="MarkChanged"/>; the renderer uploads when it differs from the
    /// version it last uploaded. Starts at 1 so that a zeroed record on the renderer's side reads as stale.
    /// </summary>
    public int Version { get; private set; } = 1;

    public void MarkChanged()
    {
        Version = unchecked(Version + 1);
        LayoutVersion = Version;
    }

    /// <summary>
    /// Grows when anything but the positions and normals changed (texture coordinates, colours,
    /// triangles, counts): the renderer re-sends those only then.
    /// </summary>
    public int LayoutVersion { get; private set; } = 1;

    /// <summary>Only vertices and normals moved: the renderer updates just those two buffers.</summary>
    public void MarkMoved() => Version = unchecked(Version + 1);

    /// <summary>
    /// Smooth normals: each triangle adds its unnormalised face normal (twice its area) to its corners.
    /// Works in the normal array itself so that per-frame calls allocate nothing.
    /// </summary>
    public void RecalculateNormals()
    {
        Vector3[] vertices = Vertices;
        Vector3[] normals = Normals;
        int[] triangles = Triangles;
        Array.Clear(normals);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            float lengthSquared = normals[i].LengthSquared();
            // Vertices no triangle uses keep a zero normal instead of NaN.
            if (lengthSquared > 0f)
            {
                normals[i] /= MathF.Sqrt(lengthSquared);
            }
        }
    }

    public void RecalculateBounds()
    {
        Vector3[] vertices = Vertices;
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>A deep copy that the renderer sees as a new, not yet uploaded mesh.</summary>
    public Mesh Clone() => new(
        (Vector3[])Vertices.Clone(),
        (Vector3[])Normals.Clone(),
        (Vector2[])Uv.Clone(),
        (int[])Triangles.Clone())
    {
        Colors = Colors is null ? null : (Color[])Colors.Clone(),
        Bounds = Bounds,
        Name = Name,
        Dynamic = Dynamic,
    };
}

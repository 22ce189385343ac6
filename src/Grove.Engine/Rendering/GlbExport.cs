using System.Numerics;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;

namespace Grove.Engine;

/// <summary>
/// Writes what a hierarchy shows as a binary glTF file, for any 3D viewer or a printer. glTF is
/// right-handed with +y up and looks along −z: this world is left-handed, so z is mirrored (the game
/// camera's view becomes the usual front view, right stays right) and each triangle's winding is
/// reversed, so that faces stay outward (counter-clockwise from the front, as glTF expects).
/// </summary>
public static class GlbExport
{
    /// <summary>One drawn mesh, copied out of the scene in the root's frame (still this world's handedness).</summary>
    /// <summary>Name is unique in the file (object paths repeat among copies); Source is the object drawn; a double-sided part is seen from both sides (a leaf is one layer).</summary>
    public sealed record Part(string Name, Vector3[] Positions, Vector3[] Normals, Vector2[] Uv, int[] Triangles, Color Color, Picture? Texture, SceneObject? Source = null, bool DoubleSided = false);

    /// <summary>
    /// Copies every active mesh renderer under root (root included) into its frame: positions and
    /// normals baked, so the file needs no node transforms. Cheap enough for a key press; the slow
    /// work (Write) can then run elsewhere.
    /// </summary>
    public static List<Part> Collect(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        var toRoot = root.Transform.WorldToLocal;
        var parts = new List<Part>();
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || r.mesh is not { } mesh || mesh.Triangles.Length == 0) continue;
            var matrix = r.Transform.LocalToWorld * toRoot;
            var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix;
            var n = mesh.Vertices.Length;
            var positions = new Vector3[n];
            var normals = new Vector3[n];
            for (var i = 0; i < n; i++)
            {
                positions[i] = Vector3.Transform(mesh.Vertices[i], matrix);
                var normal = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
                normals[i] = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
            }
            var uv = mesh.Uv.Length == n ? (Vector2[])mesh.Uv.Clone() : new Vector2[n];
            var material = r.material;
            parts.Add(new Part($"{parts.Count}:{r.SceneObject.Path}", positions, normals, uv, (int[])mesh.Triangles.Clone(),
                material?.Color ?? Color.White, material?.Texture?.Picture, r.SceneObject, material?.DoubleSided ?? false));
        }
        return parts;
    }

    /// <summary>The glTF point of a point of this world: z mirrored.</summary>
    public static Vector3 ToGltf(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static byte[] Write(IReadOnlyList<Part> parts, string sceneName = "tree")
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene(sceneName);
        var materials = new Dictionary<(Color, Picture?, bool), GltfMaterial>();
        foreach (var part in parts)
        {
            var mesh = model.CreateMesh(part.Name);
            var primitive = mesh.CreatePrimitive();
            primitive.SetVertexAccessor("POSITION", Vectors(model, part.Positions));
            primitive.SetVertexAccessor("NORMAL", Vectors(model, part.Normals));
            primitive.SetVertexAccessor("TEXCOORD_0", TexCoords(model, part.Uv));
            primitive.SetIndexAccessor(Indices(model, part.Triangles));
            primitive.Material = MaterialFor(model, materials, part);
            scene.CreateNode(part.Name).Mesh = mesh;
        }
        using var stream = new MemoryStream();
        model.WriteGLB(stream);
        return stream.ToArray();
    }

    private static Accessor Vectors(ModelRoot model, Vector3[] values)
    {
        var bytes = new byte[values.Length * 12];
        var span = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes.AsSpan());
        for (var i = 0; i < values.Length; i++)
        {
            var v = ToGltf(values[i]);
            span[3 * i] = v.X;
            span[3 * i + 1] = v.Y;
            span[3 * i + 2] = v.Z;
        }
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(model.UseBufferView(bytes, 0, bytes.Length, 0, BufferMode.ARRAY_BUFFER), 0, values.Length, new AttributeFormat(DimensionType.VEC3));
        return accessor;
    }

    private static Accessor TexCoords(ModelRoot model, Vector2[] values)
    {
        var bytes = new byte[values.Length * 8];
        System.Runtime.InteropServices.MemoryMarshal.Cast<Vector2, byte>(values.AsSpan()).CopyTo(bytes);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(model.UseBufferView(bytes, 0, bytes.Length, 0, BufferMode.ARRAY_BUFFER), 0, values.Length, new AttributeFormat(DimensionType.VEC2));
        return accessor;
    }

    // The mirror turns every triangle inside out; swapping two corners turns it back.
    private static Accessor Indices(ModelRoot model, int[] triangles)
    {
        var bytes = new byte[triangles.Length * 4];
        var span = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bytes.AsSpan());
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            span[i] = (uint)triangles[i];
            span[i + 1] = (uint)triangles[i + 2];
            span[i + 2] = (uint)triangles[i + 1];
        }
        var accessor = model.CreateAccessor();
        accessor.SetIndexData(model.UseBufferView(bytes, 0, bytes.Length, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, triangles.Length, IndexEncodingType.UNSIGNED_INT);
        return accessor;
    }

    private static GltfMaterial MaterialFor(ModelRoot model, Dictionary<(Color, Picture?, bool), GltfMaterial> cache, Part part)
    {
        if (cache.TryGetValue((part.Color, part.Texture, part.DoubleSided), out var existing)) return existing;
        var material = model.CreateMaterial($"material{cache.Count}");
        material.InitializePBRMetallicRoughness();
        material.DoubleSided = part.DoubleSided;
        var baseColor = material.FindChannel("BaseColor")!.Value;
        Set(baseColor, "RGBA", new Vector4(part.Color.R, part.Color.G, part.Color.B, part.Color.A));
        if (part.Texture != null)
        {
            var image = model.CreateImage();
            image.Content = new MemoryImage(part.Texture.EncodePng());
            baseColor.SetTexture(0, image);
        }
        var metal = material.FindChannel("MetallicRoughness")!.Value;
        Set(metal, "MetallicFactor", 0f);
        Set(metal, "RoughnessFactor", 0.85f);
        cache[(part.Color, part.Texture, part.DoubleSided)] = material;
        return material;
    }

    private static void Set(MaterialChannel channel, string name, object value)
    {
        foreach (var p in channel.Parameters)
            if (p.Name == name) p.Value = value;
    }
}

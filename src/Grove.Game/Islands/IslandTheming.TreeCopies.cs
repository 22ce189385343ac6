using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

public sealed partial class IslandTheming
{
    // Below the 16-bit index limit of the renderer's meshes.
    private const int MaxVerticesPerMesh = 60000;

    /// <summary>Still copies of grown trees, one per stage position at most.</summary>
    private SceneObject?[] treeCopies = [];

    private readonly List<MeshRenderer> treeRenderers = new();

    /// <summary>Vertices held by all still copies, for the note on memory and for tests.</summary>
    public int TreeCopyVertices { get; private set; }

    /// <summary>The still tree at a stage position, or null.</summary>
    public SceneObject? TreeCopyAt(int position) =>
        (uint)position < (uint)treeCopies.Length && SceneObject.Alive(treeCopies[position]) ? treeCopies[position] : null;

    public int TreeCopyCount
    {
        get
        {
            var n = 0;
            foreach (var c in treeCopies)
                if (SceneObject.Alive(c)) n++;
            return n;
        }
    }

    /// <summary>The stage is leaving a position: the tree grown there stays as one still mesh per material, without components.</summary>
    private void KeepTree(int position)
    {
        var tree = Runtime.Unique<GameManagement>()?.currentTreeAlive;
        if ((uint)position >= (uint)islands.Length || !SceneObject.Alive(tree) || tree!.IsDestroying) return;
        if (treeCopies.Length != islands.Length) Array.Resize(ref treeCopies, islands.Length);
        RemoveTreeCopy(position);
        var root = Runtime.CreateObject("TreeCopy" + position, islands[position].Transform);
        root.Transform.SetPositionAndRotation(tree.Transform.Position, Quaternion.Identity);
        treeRenderers.Clear();
        tree.GetComponentsInChildren(treeRenderers);
        var origin = tree.Transform.Position;
        var groups = new Dictionary<Material, List<MeshRenderer>>(ReferenceEqualityComparer.Instance);
        foreach (var r in treeRenderers)
        {
            if (r.mesh == null || r.material == null || !r.IsActiveAndEnabled || r.material.Transparent) continue;
            if (!groups.TryGetValue(r.material, out var list)) groups[r.material] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        foreach (var (material, list) in groups)
            foreach (var mesh in Merge(list, origin, material.VertexColors))
            {
                var part = Runtime.CreateObject(material.Name, root.Transform);
                var renderer = part.AddComponent<MeshRenderer>();
                renderer.mesh = mesh;
                renderer.material = material;
                TreeCopyVertices += mesh.VertexCount;
            }
        treeCopies[position] = root;
    }

    private void RemoveTreeCopy(int position)
    {
        if ((uint)position >= (uint)treeCopies.Length || treeCopies[position] is not { } copy) return;
        if (copy.IsAlive)
        {
            CountOut(copy);
            Runtime.DestroyImmediate(copy);
        }
        treeCopies[position] = null;
    }

    private void CountOut(SceneObject copy)
    {
        treeRenderers.Clear();
        copy.GetComponentsInChildren(treeRenderers);
        foreach (var r in treeRenderers) TreeCopyVertices -= r.mesh?.VertexCount ?? 0;
    }

    /// <summary>Bakes renderers into meshes in the copy's space (a translation from the world), splitting where one would grow too large.</summary>
    private static List<Mesh> Merge(List<MeshRenderer> renderers, Vector3 origin, bool colors)
    {
        var meshes = new List<Mesh>();
        var start = 0;
        while (start < renderers.Count)
        {
            int vertices = 0, indices = 0, end = start;
            while (end < renderers.Count && (end == start || vertices + renderers[end].mesh!.VertexCount <= MaxVerticesPerMesh))
            {
                vertices += renderers[end].mesh!.VertexCount;
                indices += renderers[end].mesh!.Triangles.Length;
                end++;
            }
            var merged = new Mesh(vertices, indices) { Name = "tree copy" };
            if (colors) merged.Colors = new Color[vertices];
            int v = 0, t = 0;
            for (var i = start; i < end; i++)
            {
                var r = renderers[i];
                var src = r.mesh!;
                var m = r.Transform.LocalToWorld;
                m.Translation -= origin;
                // Normals go by the inverse transpose, which keeps them right under uneven scale.
                Matrix4x4.Invert(m, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                for (var k = 0; k < src.VertexCount; k++)
                {
                    merged.Vertices[v + k] = Vector3.Transform(src.Vertices[k], m);
                    var n = Vector3.TransformNormal(src.Normals[k], normalMatrix);
                    merged.Normals[v + k] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : n;
                    merged.Uv[v + k] = src.Uv[k];
                    if (colors) merged.Colors![v + k] = src.Colors != null && k < src.Colors.Length ? src.Colors[k] : Color.White;
                }
                // A mirroring scale turns the winding over; swap two corners to keep the front in front.
                var flip = m.GetDeterminant() < 0f;
                for (var k = 0; k < src.Triangles.Length; k += 3)
                {
                    merged.Triangles[t + k] = src.Triangles[k] + v;
                    merged.Triangles[t + k + 1] = src.Triangles[k + (flip ? 2 : 1)] + v;
                    merged.Triangles[t + k + 2] = src.Triangles[k + (flip ? 1 : 2)] + v;
                }
                v += src.VertexCount;
                t += src.Triangles.Length;
            }
            merged.RecalculateBounds();
            meshes.Add(merged);
            start = end;
        }
        return meshes;
    }
}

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

    /// <summary>
    /// The stage is leaving a position: the tree grown there stays as one still mesh per material,
    /// without components. Its pose is read now; the meshes are merged one material a frame while the
    /// stage glides (a worker beside the rasterizer's threads only slowed the frame's drawing), and
    /// the copy joins its island when they are done, at the latest when the live tree goes.
    /// </summary>
    private void KeepTree(int position)
    {
        var tree = Runtime.Unique<GameManagement>()?.currentTreeAlive;
        if ((uint)position >= (uint)islands.Length || !SceneObject.Alive(tree) || tree!.IsDestroying) return;
        FinishTreeCopy();
        if (treeCopies.Length != islands.Length) Array.Resize(ref treeCopies, islands.Length);
        RemoveTreeCopy(position);
        treeRenderers.Clear();
        tree.GetComponentsInChildren(treeRenderers);
        var groups = new Dictionary<Material, List<Part>>(ReferenceEqualityComparer.Instance);
        foreach (var r in treeRenderers)
        {
            if (r.mesh == null || r.material == null || !r.IsActiveAndEnabled || r.material.Transparent) continue;
            if (!groups.TryGetValue(r.material, out var list)) groups[r.material] = list = new List<Part>();
            list.Add(Part.Of(r.mesh, r.Transform.LocalToWorld));
        }
        treeRenderers.Clear();
        var copy = new PendingCopy(position, tree.Transform.Position);
        foreach (var (material, list) in groups) copy.Groups.Add((material, list));
        pendingCopy = copy;
        // Without a glide (reduced motion) the stage may have arrived already this frame: the live tree goes with it.
        if (Stage()?.GotDestination == true) FinishTreeCopy();
    }

    // A still copy on its way: where it goes, the pose read when the stage left, and what is merged so far.
    private sealed class PendingCopy(int position, Vector3 origin)
    {
        public readonly int Position = position;
        public readonly Vector3 Origin = origin;
        public readonly List<(Material Material, List<Part> Parts)> Groups = new();
        public readonly List<(Material Material, List<Mesh> Meshes)> Merged = new();

        public bool Done => Merged.Count == Groups.Count;

        public void MergeNext()
        {
            var (material, parts) = Groups[Merged.Count];
            Merged.Add((material, Merge(parts, Origin, material.VertexColors)));
        }
    }

    private PendingCopy? pendingCopy;

    // One material's meshes a frame, the copy put on its island once all are merged.
    private void MergeSomeOfTheCopy()
    {
        if (pendingCopy is not { } pending) return;
        pending.MergeNext();
        if (pending.Done) FinishTreeCopy();
    }

    /// <summary>Puts the still copy on its island, merging what is left of it first.</summary>
    public void FinishTreeCopy()
    {
        if (pendingCopy is not { } pending) return;
        pendingCopy = null;
        while (!pending.Done) pending.MergeNext();
        var island = islands[pending.Position];
        if (!SceneObject.Alive(island)) return;
        var root = Runtime.CreateObject("TreeCopy" + pending.Position, island.Transform);
        root.Transform.SetPositionAndRotation(pending.Origin, Quaternion.Identity);
        foreach (var (material, meshes) in pending.Merged)
            foreach (var mesh in meshes)
            {
                var part = Runtime.CreateObject(material.Name, root.Transform);
                var renderer = part.AddComponent<MeshRenderer>();
                renderer.mesh = mesh;
                renderer.material = material;
                TreeCopyVertices += mesh.VertexCount;
            }
        treeCopies[pending.Position] = root;
    }

    // One renderer's mesh as it stood, copied: the tree sways on while the copy is merged.
    private readonly record struct Part(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, Color[]? Colors, int[] Triangles, Matrix4x4 Matrix)
    {
        public static Part Of(Mesh mesh, Matrix4x4 matrix) =>
            new((Vector3[])mesh.Vertices.Clone(), (Vector3[])mesh.Normals.Clone(), (Vector2[])mesh.Uv.Clone(), (Color[]?)mesh.Colors?.Clone(), (int[])mesh.Triangles.Clone(), matrix);

        public int VertexCount => Vertices.Length;
    }

    private void RemoveTreeCopy(int position)
    {
        if (pendingCopy?.Position == position) pendingCopy = null;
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

    /// <summary>Bakes renderers' meshes into meshes in the copy's space (a translation from the world), splitting where one would grow too large.</summary>
    private static List<Mesh> Merge(List<Part> parts, Vector3 origin, bool colors)
    {
        var meshes = new List<Mesh>();
        var start = 0;
        while (start < parts.Count)
        {
            int vertices = 0, indices = 0, end = start;
            while (end < parts.Count && (end == start || vertices + parts[end].VertexCount <= MaxVerticesPerMesh))
            {
                vertices += parts[end].VertexCount;
                indices += parts[end].Triangles.Length;
                end++;
            }
            var merged = new Mesh(vertices, indices) { Name = "tree copy" };
            if (colors) merged.Colors = new Color[vertices];
            int v = 0, t = 0;
            for (var i = start; i < end; i++)
            {
                var src = parts[i];
                var m = src.Matrix;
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

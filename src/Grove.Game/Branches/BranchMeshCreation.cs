using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The bark of a branch: one mesh whose vertices are the corners of the branch's rings, six per
/// ring from the base to the tip. Topology and texture coordinates are fixed at initialisation;
/// each frame the corners' positions are copied in, so whatever moves the corners reshapes the bark.
/// </summary>
public sealed class BranchMeshCreation : Component
{
    private const int CornersPerRing = 6;

    public Mesh? BranchMesh;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The design names it so.")]
    private MeshRenderer? BranchMeshFilter;
    public HexUnitAttributes[] HexUnits = [];
    public List<Vector3> BranchVerticesList = new();
    public Vector3[] BranchVertices = [];
    public List<SceneObject> BranchVerticesSpheres = new();
    public int[] BranchTriangles = [];
    public List<int> BranchTrianglesList = new();
    public Material? treeMat;
    public Vector2[] BranchUv = [];

    // Corner transforms in vertex order, so the per-frame copy walks an array instead of a list.
    private Transform[] corners = [];

    // Each corner's place in its ring's space, with the local versions of the transforms between
    // the two when it was worked out. Corners rarely move within their ring (only while it opens),
    // so a frame places them with one matrix per ring instead of refreshing every corner's pose.
    private Transform[] ringOf = [];
    private Vector3[] cornerInRing = [];
    private int[] cornerStamp = [];

    // Set aside when the branch is prepared ahead, for the bark's initialisation.
    private Vector3[]? reservedVertices;
    private Vector2[]? reservedUv;
    private int[]? reservedTriangles;
    private Transform[]? reservedRingOf, reservedCorners;
    private Vector3[]? reservedCornerInRing;
    private int[]? reservedStamps;
    private Mesh? reservedMesh;
    private string? reservedMeshName, reservedMeshNameOf;

    /// <summary>Sets aside the bark's arrays for a branch prepared ahead that will have this many rings of this many corners.</summary>
    public void Reserve(int rings, int cornersPerRing)
    {
        var vertices = rings * cornersPerRing;
        if (vertices == 0) return;
        BranchVerticesList.EnsureCapacity(BranchVerticesList.Count + vertices);
        BranchVerticesSpheres.EnsureCapacity(BranchVerticesSpheres.Count + vertices);
        reservedVertices = new Vector3[vertices];
        reservedUv = new Vector2[vertices];
        reservedRingOf = new Transform[vertices];
        reservedCorners = new Transform[vertices];
        reservedCornerInRing = new Vector3[vertices];
        reservedStamps = new int[vertices];
        var triangles = Math.Max(0, rings - 1) * CornersPerRing * 6;
        BranchTrianglesList.EnsureCapacity(BranchTrianglesList.Count + triangles);
        reservedTriangles = new int[BranchTrianglesList.Count + triangles];
        reservedMesh = new Mesh(vertices, 0);
        reservedMeshNameOf = SceneObject.Name;
        reservedMeshName = MeshName(reservedMeshNameOf);
    }

    private static string MeshName(string branch) => branch + " bark";

    /// <summary>Puts on the bark look in use now, so a purchase shows on the standing tree.</summary>
    public void ShowBarkLook()
    {
        if (BranchMeshFilter != null) BranchMeshFilter.material = Alive(Runtime.Unique<Shop>()) ? Runtime.Unique<Shop>()!.Bark(treeMat) : treeMat;
    }

    public void InitiateBranchMesh()
    {
        CollectCorners();
        var toLocal = Transform.WorldToLocal;
        BranchVertices = Reserved.Take(ref reservedVertices, BranchVerticesList.Count);
        for (var v = 0; v < BranchVertices.Length; v++) BranchVertices[v] = Vector3.Transform(BranchVerticesList[v], toLocal);

        GetAllTriangles(0, HexUnits.Length - 1);

        BranchMesh = TakeMesh(BranchVertices.Length);
        BranchMeshFilter = GetComponent<MeshRenderer>()!;
        BranchMeshFilter.mesh = BranchMesh;
        ShowBarkLook();

        BranchMesh.Vertices = BranchVertices;
        BranchMesh.Triangles = BranchTriangles;
        BranchMesh.RecalculateNormals();
        CreatUvForBranchBark();
        BranchMesh.Uv = BranchUv;
        BranchMesh.RecalculateBounds();
        BranchMesh.MarkChanged();
    }

    // A mesh set aside is the mesh a fresh one would be: its arrays are new and zeroed, its name the branch's.
    private Mesh TakeMesh(int vertices)
    {
        var mesh = reservedMesh != null && reservedMesh.VertexCount == vertices ? reservedMesh : new Mesh(vertices, 0);
        reservedMesh = null;
        var name = SceneObject.Name;
        mesh.Name = reservedMeshName != null && reservedMeshNameOf == name ? reservedMeshName : MeshName(name);
        reservedMeshName = reservedMeshNameOf = null;
        mesh.Dynamic = true;
        return mesh;
    }

    private void CollectCorners()
    {
        // Sized from the ring count once, so that a growing tree's bark is not built by list doublings.
        var cornerCount = 0;
        foreach (var ring in HexUnits) cornerCount += ring.cornerSpheres.Length;
        BranchVerticesList.Capacity = Math.Max(BranchVerticesList.Capacity, BranchVerticesList.Count + cornerCount);
        BranchVerticesSpheres.Capacity = Math.Max(BranchVerticesSpheres.Capacity, BranchVerticesSpheres.Count + cornerCount);
        foreach (var ring in HexUnits)
        {
            foreach (var corner in ring.cornerSpheres)
            {
                BranchVerticesList.Add(corner.Transform.Position);
                BranchVerticesSpheres.Add(corner);
            }
        }
        ringOf = Reserved.Take(ref reservedRingOf, BranchVerticesSpheres.Count);
        var r = 0;
        foreach (var ring in HexUnits)
            foreach (var _ in ring.cornerSpheres) ringOf[r++] = ring.Transform;
        corners = Reserved.Take(ref reservedCorners, BranchVerticesSpheres.Count);
        for (var v = 0; v < corners.Length; v++) corners[v] = BranchVerticesSpheres[v].Transform;
        cornerInRing = Reserved.Take(ref reservedCornerInRing, corners.Length);
        cornerStamp = Reserved.Take(ref reservedStamps, corners.Length);
        Array.Fill(cornerStamp, -1);
    }

    /// <summary>The corner's position in the ring's space, kept until a transform between them changes.</summary>
    private Vector3 CornerInRing(int v, Transform ring)
    {
        var corner = corners[v];
        // Corner and pivot are the usual chain; anything else is read from the world pose.
        var pivot = corner.Parent;
        if (pivot == null || pivot.Parent != ring) return Vector3.Transform(corner.Position, ring.WorldToLocal);
        var stamp = corner.LocalVersion + pivot.LocalVersion;
        if (stamp != cornerStamp[v])
        {
            cornerStamp[v] = stamp;
            cornerInRing[v] = Vector3.Transform(corner.LocalPosition, pivot.LocalMatrix);
        }
        return cornerInRing[v];
    }

    // Late, so the bark shows the rings where this frame's growth, resizing and bending left them.
    protected override void OnLateUpdate()
    {
        if (BranchMesh != null) UpdateBranchMesh();
    }

    public void UpdateBranchMesh()
    {
        var toLocal = Transform.WorldToLocal;
        var vertices = BranchVertices;
        var moved = false;
        Transform? ring = null;
        var ringToLocal = Matrix4x4.Identity;
        for (var v = 0; v < vertices.Length; v++)
        {
            if (ringOf[v] != ring)
            {
                ring = ringOf[v];
                ringToLocal = ring.LocalToWorld * toLocal;
            }
            var local = Vector3.Transform(CornerInRing(v, ring), ringToLocal);
            if (local == vertices[v]) continue;
            vertices[v] = local;
            moved = true;
        }
        // A branch at rest keeps its normals and its GPU copy; the triangles and texture coordinates never change.
        if (!moved) return;

        var mesh = BranchMesh!;
        mesh.Vertices = vertices;
        mesh.Triangles = BranchTriangles;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        mesh.MarkMoved();
    }

    public void GetAllTriangles(int startIndex, int MaxCycles)
    {
        BranchTrianglesList.Capacity = Math.Max(BranchTrianglesList.Capacity, BranchTrianglesList.Count + Math.Max(0, MaxCycles) * CornersPerRing * 6);
        for (var c = 0; c < MaxCycles; c++) GetTriangles(startIndex + CornersPerRing * c, CornersPerRing);
        BranchTriangles = Reserved.Take(ref reservedTriangles, BranchTrianglesList.Count);
        BranchTrianglesList.CopyTo(BranchTriangles);
    }

    public void GetTriangles(int root, int cycleLength)
    {
        var n = cycleLength;
        for (var k = 0; k < n; k++)
        {
            var next = k < n - 1 ? k + 1 : 0;
            BranchTrianglesList.Add(root + k);
            BranchTrianglesList.Add(root + next);
            BranchTrianglesList.Add(root + n + k);

            BranchTrianglesList.Add(root + next);
            BranchTrianglesList.Add(root + n + next);
            BranchTrianglesList.Add(root + n + k);
        }
    }

    // u runs once round the ring (no seam vertex), v from the base ring to the tip ring.
    public void CreatUvForBranchBark()
    {
        var count = BranchVertices.Length;
        BranchUv = Reserved.Take(ref reservedUv, count);
        var rows = MathF.Ceiling((count - CornersPerRing) / (float)CornersPerRing);
        for (var v = 0; v < count; v++)
            BranchUv[v] = new Vector2(v % CornersPerRing / 5f, v / CornersPerRing / rows);
    }
}

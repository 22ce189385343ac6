/*
 * From copies the ring data of all branches into parallel arrays that share one running ring
 * index, and Run then rebuilds each branch's vertices and normals from them. The arrays are a
 * snapshot: Run never changes them, so every call does the same work and later movement of the
 * tree has no effect. The scene is read only while copying.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Bench;

/// <summary>
/// Only the arithmetic a frame of bark needs, on flat arrays: blend each ring's two marker
/// poses, place its six corners, write them into the branch's vertex array and recompute the
/// normals. No scene graph, no components: the floor a frame could reach.
/// </summary>
internal sealed class RingArithmetic
{
    private readonly Vector3[] position0, position1;
    private readonly Quaternion[] rotation0, rotation1;
    private readonly float[] weight, radius;
    private readonly Vector3[] cornerDirections = new Vector3[6];
    private readonly Matrix4x4[] toLocal;
    private readonly Mesh[] meshes;
    /// <summary>
    /// Branch b owns the rings from firstRing[b] up to, but not including, firstRing[b + 1], hence
    /// one entry more than there are branches. Branches of 3 and 4 rings give 0, 3, 7.
    /// </summary>
    private readonly int[] firstRing;

    private RingArithmetic(List<BranchCreationSystem> branches)
    {
        var count = 0;
        foreach (var b in branches) count += b.HexUnitsAttr.Length;
        RingCount = count;
        position0 = new Vector3[count];
        position1 = new Vector3[count];
        rotation0 = new Quaternion[count];
        rotation1 = new Quaternion[count];
        weight = new float[count];
        radius = new float[count];
        toLocal = new Matrix4x4[branches.Count];
        firstRing = new int[branches.Count + 1];
        meshes = new Mesh[branches.Count];
        // Six directions 60 degrees apart around the Y axis; Run scales them by each ring's
        // radius.
        for (var k = 0; k < 6; k++) cornerDirections[k] = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 60 * k, 0));

        var r = 0;
        for (var b = 0; b < branches.Count; b++)
        {
            var branch = branches[b];
            toLocal[b] = branch.Transform.WorldToLocal;
            // Run writes into this clone and not into the mesh the branch itself holds.
            meshes[b] = branch.branchMeshCreation!.BranchMesh!.Clone();
            firstRing[b] = r;
            foreach (var unit in branch.HexUnitsAttr)
            {
                var m0 = unit.subBone0!.Transform;
                // A ring without a second marker uses the first one twice, so its blend yields
                // that marker's pose whatever the weight.
                var m1 = unit.subBone1?.Transform ?? m0;
                position0[r] = m0.Position;
                rotation0[r] = m0.Rotation;
                position1[r] = m1.Position;
                rotation1[r] = m1.Rotation;
                weight[r] = unit.boneWeight;
                radius[r] = unit.sizeScale;
                r++;
            }
        }
        firstRing[branches.Count] = r;
    }

    public int RingCount { get; }

    public static RingArithmetic From(List<BranchCreationSystem> branches) => new(branches);

    public void Run()
    {
        for (var b = 0; b < meshes.Length; b++)
        {
            var mesh = meshes[b];
            var vertices = mesh.Vertices;
            var matrix = toLocal[b];
            var v = 0;
            for (var r = firstRing[b]; r < firstRing[b + 1]; r++)
            {
                // Weight 0 gives the first marker and 1 the second: x values 0 and 4 at weight
                // 0.25 give 1.
                var position = Vector3.Lerp(position0[r], position1[r], weight[r]);
                var rotation = MathX.Nlerp(rotation0[r], rotation1[r], weight[r]);
                for (var k = 0; k < 6; k++)
                {
                    var corner = position + Vector3.Transform(cornerDirections[k] * radius[r], rotation);
                    // Corners are placed in world space and then brought into the branch's space.
                    // As v runs on through the branch, its ring n fills vertices 6n to 6n + 5, so
                    // the mesh needs at least six vertices per ring.
                    vertices[v++] = Vector3.Transform(corner, matrix);
                }
            }
            mesh.RecalculateNormals();
        }
    }
}

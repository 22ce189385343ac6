/*
 * Checks the bark mesh that BranchMeshCreation builds over a branch's rings: its vertex, triangle
 * and texture layout, its fit to the ring corners and when it is marked as changed. Vertices come
 * six to a ring, from base to tip, so corner k of ring r is vertex 6 * r + k. The layout tests
 * read the arrays after one frame, while the others compare mesh.Version before and after
 * stepping. Version counts changes to the vertices, and LayoutVersion must stay the same while a
 * branch grows.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.Branches;

public class BranchMeshTests
{
    [Fact]
    public void Two_rings_make_one_band_of_twelve_triangles_with_the_base_on_texture_row_0_and_the_tip_on_row_1()
    {
        var s = new BranchScene();
        var branch = s.Create(BranchTemplates.Branch(new BranchLayout { Stations = [new(0, 0, 0), new(0, 1, 0)], SubSteps = 2 }));
        s.Frames(1);
        var bark = branch.GetComponent<BranchMeshCreation>()!;

        Assert.Equal(12, bark.BranchVertices.Length);
        // One band has six sides of two triangles, 6 * 2 * 3 = 36 indices.
        Assert.Equal(36, bark.BranchTriangles.Length);
        Assert.Equal([0, 1, 6, 1, 7, 6], bark.BranchTriangles[..6]);
        // The last side wraps round to corner 0, joining 5 and 11 to 0 and 6 instead of running on
        // to vertices 6 and 12.
        Assert.Equal([5, 0, 11, 0, 6, 11], bark.BranchTriangles[^6..]);
        float[] across = [0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f];
        Assert.Equal(across.Concat(across), bark.BranchUv.Select(uv => uv.X));
        Assert.Equal(Enumerable.Repeat(0f, 6).Concat(Enumerable.Repeat(1f, 6)), bark.BranchUv.Select(uv => uv.Y));
    }

    [Fact]
    public void A_branch_of_L_rings_has_6L_vertices_in_ring_and_corner_order_and_36_per_band()
    {
        var s = new BranchScene();
        var branch = s.Create(BranchTemplates.Branch(new BranchLayout { SubSteps = 5 }));
        s.Frames(1);
        var bark = branch.GetComponent<BranchMeshCreation>()!;
        var rings = bark.HexUnits;

        // Three segments of five sub-steps give 15 rings and so 14 bands between them.
        Assert.Equal(15, rings.Length);
        Assert.Equal(90, bark.BranchVertices.Length);
        Assert.Equal(36 * 14, bark.BranchTriangles.Length);
        for (var r = 0; r < rings.Length; r++)
            for (var k = 0; k < 6; k++)
                Assert.Same(rings[r].cornerSpheres[k], bark.BranchVerticesSpheres[6 * r + k]);
        // Takes corner 0 of each ring; dividing by 14, not 15, puts the tip exactly on row 1.
        Assert.Equal(Enumerable.Range(0, 15).Select(r => r / 14f), bark.BranchUv.Where((_, v) => v % 6 == 0).Select(uv => uv.Y));
    }

    [Fact]
    public void The_bark_passes_through_the_corners_whatever_the_branch_s_pose_and_scale_and_is_marked_changed_once_a_frame()
    {
        var s = new BranchScene();
        var branch = s.Create(BranchTemplates.Branch(new BranchLayout { SubSteps = 4 }), new Vector3(3, 1, -2), MathX.Euler(20, 50, -35));
        branch.Transform.LocalScale = new Vector3(0.6f);
        var growth = BranchScene.Growth(branch);
        var bark = branch.GetComponent<BranchMeshCreation>()!;
        var renderer = branch.GetComponent<MeshRenderer>()!;
        s.Frames(1);
        // Stops while the last rings are still moving, because the version check at the end needs
        // bark that changes in every frame.
        s.Until(() => growth.LastrunningHexIndexes <= 4);

        var mesh = bark.BranchMesh!;
        Assert.Same(mesh, renderer.mesh);
        Assert.Same(bark.treeMat, renderer.material);
        var toWorld = branch.Transform.LocalToWorld;
        for (var v = 0; v < mesh.Vertices.Length; v++)
        {
            var expected = bark.BranchVerticesSpheres[v].Transform.Position;
            // Mesh vertices are local to the branch, so they are taken to world space before being
            // compared with the corner objects.
            Assert.True(Vector3.Distance(expected, Vector3.Transform(mesh.Vertices[v], toWorld)) < 1e-4f, $"vertex {v}");
        }

        var version = mesh.Version;
        s.Frames(3);
        // Three frames must add exactly three, however many corners moved in each.
        Assert.Equal(version + 3, mesh.Version);
    }

    [Fact]
    public void Growth_marks_only_moved_vertices_and_a_branch_at_rest_is_not_marked_at_all()
    {
        var s = new BranchScene();
        var branch = s.Create(BranchTemplates.Branch(new BranchLayout { SubSteps = 4 }));
        var growth = BranchScene.Growth(branch);
        var bark = branch.GetComponent<BranchMeshCreation>()!;
        s.Frames(2);
        var mesh = bark.BranchMesh!;
        var layout = mesh.LayoutVersion;
        var version = mesh.Version;

        s.Until(() => growth.BoneMode);
        Assert.True(mesh.Version > version, "growing bark was never marked");
        Assert.Equal(layout, mesh.LayoutVersion);

        // The first 30 frames after bone mode begins let the branch settle; only the next 30 must
        // leave the version alone.
        s.Frames(30);
        var resting = mesh.Version;
        s.Frames(30);
        Assert.Equal(resting, mesh.Version);
    }
}

/*
 * Checks mesh geometry: the winding rule, recomputed normals and bounds, copying, and the built-in
 * primitives. The engine is left-handed here, and a triangle faces the side from which its corners
 * run clockwise. Two helpers turn a triangle's corners into a face normal and a centroid, and the
 * tests compare these with stored normals or with a known point behind the surface. The primitive
 * theories pass only a name, which Build turns into a mesh with its expected values.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Engine.Tests;

public class MeshTests
{
    /// <summary>
    /// The argument is the position of the first corner in Triangles, so callers step by three. The
    /// result is not normalised: its length is twice the triangle's area. Corners (0, 1, 0), (1,
    /// −1, 0), (−1, −1, 0) give (0, 0, −4), towards a viewer on the −z side who sees them
    /// clockwise.
    /// </summary>
    private static Vector3 FaceNormal(Mesh mesh, int triangle)
    {
        Vector3 a = mesh.Vertices[mesh.Triangles[triangle]];
        Vector3 b = mesh.Vertices[mesh.Triangles[triangle + 1]];
        Vector3 c = mesh.Vertices[mesh.Triangles[triangle + 2]];
        return Vector3.Cross(b - a, c - a);
    }

    /// <summary>
    /// Takes the same first-corner position as FaceNormal.
    /// </summary>
    private static Vector3 Centroid(Mesh mesh, int triangle) =>
        (mesh.Vertices[mesh.Triangles[triangle]] + mesh.Vertices[mesh.Triangles[triangle + 1]] + mesh.Vertices[mesh.Triangles[triangle + 2]]) / 3f;

    /// <summary>
    /// Fills only vertices and indices, so a test must call RecalculateNormals or RecalculateBounds
    /// before reading those results.
    /// </summary>
    private static Mesh Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var mesh = new Mesh(3, 3);
        mesh.Vertices[0] = a;
        mesh.Vertices[1] = b;
        mesh.Vertices[2] = c;
        mesh.Triangles[0] = 0;
        mesh.Triangles[1] = 1;
        mesh.Triangles[2] = 2;
        return mesh;
    }

    [Fact]
    public void A_triangle_clockwise_on_screen_faces_the_camera()
    {
        var camera = new Vector3(0f, 0f, -10f);
        // Top, bottom right, bottom left as the camera sees them.
        Mesh mesh = Triangle(new Vector3(0f, 1f, 0f), new Vector3(1f, -1f, 0f), new Vector3(-1f, -1f, 0f));
        // System.Numerics multiplies row vectors from the left, so the view matrix has to come
        // before the projection.
        Matrix4x4 viewProjection =
            Matrix4x4.CreateLookAtLeftHanded(camera, Vector3.Zero, Vector3.UnitY) *
            Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 3f, 1f, 0.1f, 100f);
        var screen = new Vector2[3];
        for (int i = 0; i < 3; i++)
        {
            Vector4 clip = Vector4.Transform(new Vector4(mesh.Vertices[i], 1f), viewProjection);
            // Dividing by W applies the perspective and gives screen coordinates with y pointing
            // up.
            screen[i] = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        }

        // With y up, a negative area means clockwise. The triangle gives −4 in world units, and
        // the projection scales that by a positive factor, to about −0.12, so the sign survives.
        float signedArea = (screen[1].X - screen[0].X) * (screen[2].Y - screen[0].Y) - (screen[2].X - screen[0].X) * (screen[1].Y - screen[0].Y);
        Assert.True(signedArea < 0f, "the triangle should run clockwise on screen");

        mesh.RecalculateNormals();

        foreach (Vector3 normal in mesh.Normals)
        {
            Assert.Equal(-Vector3.UnitZ, normal);
        }

        // Ties the normal to the camera itself: it must point to the side the camera is on, not
        // merely along the z axis.
        Assert.True(Vector3.Dot(mesh.Normals[0], camera - Centroid(mesh, 0)) > 0f);
    }

    [Fact]
    public void RecalculateNormals_weights_shared_vertices_by_area_and_forgets_the_old_shape()
    {
        // Vertex 0 is shared by a large triangle facing −z and a small one facing −x.
        var mesh = new Mesh(6, 6);
        int[] triangles = [0, 1, 2, 0, 3, 4];
        triangles.CopyTo(mesh.Triangles, 0);
        // This first shape only leaves normals behind. They have a y part at vertex 0, which the
        // second shape lacks, so a pass that added to old values would fail below.
        mesh.Vertices[1] = Vector3.UnitX;
        mesh.Vertices[2] = Vector3.UnitZ;
        mesh.Vertices[3] = Vector3.UnitY;
        mesh.Vertices[4] = Vector3.UnitX;
        mesh.RecalculateNormals();

        mesh.Vertices[0] = Vector3.Zero;
        mesh.Vertices[1] = new Vector3(0f, 2f, 0f);
        mesh.Vertices[2] = new Vector3(2f, 0f, 0f);
        mesh.Vertices[3] = new Vector3(0f, 0f, 1f);
        mesh.Vertices[4] = new Vector3(0f, 1f, 0f);
        mesh.RecalculateNormals();

        // The faces' cross products are (0, 0, −4) and (−1, 0, 0). Summing them before normalising
        // weights each by area; averaging unit normals would give equal x and z instead.
        Vector3 expectedShared = Vector3.Normalize(new Vector3(-1f, 0f, -4f));
        Assert.True(Vector3.Distance(expectedShared, mesh.Normals[0]) < 1e-5f, $"got {mesh.Normals[0]}");
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[1]);
        Assert.Equal(-Vector3.UnitX, mesh.Normals[3]);
        // No triangle uses vertex 5, so its sum is zero and must stay zero, not become NaN through
        // a division by its length.
        Assert.Equal(Vector3.Zero, mesh.Normals[5]);
    }

    [Fact]
    public void RecalculateBounds_spans_the_vertices()
    {
        // No single vertex holds the whole minimum or maximum, so each axis has to be compared
        // separately.
        Mesh mesh = Triangle(new Vector3(-1f, 2f, 3f), new Vector3(4f, -5f, 6f), new Vector3(0f, 0f, -7f));

        mesh.RecalculateBounds();

        Assert.Equal(new Vector3(-1f, -5f, -7f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(4f, 2f, 6f), mesh.Bounds.Max);
    }

    [Fact]
    public void MarkChanged_bumps_the_version()
    {
        var mesh = new Mesh(3, 3);
        // A new mesh must already have a version other than zero, and one call must add exactly
        // one.
        int before = mesh.Version;

        mesh.MarkChanged();

        Assert.NotEqual(0, before);
        Assert.Equal(before + 1, mesh.Version);
    }

    [Fact]
    public void Clone_copies_every_array()
    {
        Mesh original = Primitives.Cube(Vector3.One);
        // Colours are filled in because the array may be null, and the copy has to duplicate it as
        // well when it is present.
        original.Colors = [.. Enumerable.Repeat(Color.Yellow, original.VertexCount)];
        original.Dynamic = true;

        Mesh copy = original.Clone();
        // Writes go to the copy only, so an array shared with the original would show the new
        // value in the checks below.
        copy.Vertices[0] = new Vector3(9f);
        copy.Normals[0] = Vector3.Zero;
        copy.Uv[0] = new Vector2(9f);
        copy.Triangles[0] = 5;
        copy.Colors![0] = Color.Red;

        Assert.NotEqual(new Vector3(9f), original.Vertices[0]);
        Assert.NotEqual(Vector3.Zero, original.Normals[0]);
        Assert.NotEqual(new Vector2(9f), original.Uv[0]);
        Assert.NotEqual(5, original.Triangles[0]);
        Assert.Equal(Color.Yellow, original.Colors[0]);
        Assert.Equal(original.Name, copy.Name);
        Assert.True(copy.Dynamic);
        // Still equal although the copy's first vertex has moved: bounds are stored, and editing a
        // vertex does not update them.
        Assert.Equal(original.Bounds, copy.Bounds);
    }

    [Fact]
    public void Constructor_refuses_a_partial_triangle()
    {
        // Four indices make one triangle and a third of another, so the count must be a multiple
        // of three.
        Assert.Throws<ArgumentException>(() => new Mesh(3, 4));
    }

    /// <summary>
    /// Each name needs its own arm in Build, which throws for an unknown one. A name ending in
    /// "leaf" also gets the looser normal limit in the theory that checks normals.
    /// </summary>
    public static TheoryData<string> PrimitiveNames =>
    [
        "sphere", "coarse sphere", "cylinder", "cone", "flat cone", "cube", "disc", "plane",
        "capsule", "short capsule", "thin capsule", "flat leaf", "arched leaf",
    ];

    // Each primitive with a point inside it (or behind it, for the flat ones) and its expected height range.
    private static (Mesh Mesh, Vector3 Inside, float MinY, float MaxY) Build(string name) => name switch
    {
        "sphere" => (Primitives.Sphere(), Vector3.Zero, -0.5f, 0.5f),
        "coarse sphere" => (Primitives.Sphere(2f, 5, 3), Vector3.Zero, -2f, 2f),
        "cylinder" => (Primitives.Cylinder(), Vector3.Zero, -1f, 1f),
        "cone" => (Primitives.Cone(), new Vector3(0f, 0.25f, 0f), 0f, 1f),
        "flat cone" => (Primitives.Cone(2f, 0.5f, 7), new Vector3(0f, 0.1f, 0f), 0f, 0.5f),
        "cube" => (Primitives.Cube(new Vector3(1f, 2f, 3f)), Vector3.Zero, -1f, 1f),
        "disc" => (Primitives.Disc(1f, 12), -Vector3.UnitY, 0f, 0f),
        "plane" => (Primitives.Plane(2f, 3f, 4), -Vector3.UnitY, 0f, 0f),
        "capsule" => (Primitives.Capsule(), Vector3.Zero, -1f, 1f),
        "short capsule" => (Primitives.Capsule(0.5f, 1f, 8), Vector3.Zero, -0.5f, 0.5f),
        "thin capsule" => (Primitives.Capsule(0.25f, 3f, 6), Vector3.Zero, -1.5f, 1.5f),
        "flat leaf" => (Primitives.Leaf(1f, 0.5f, 0f, 0f, 3), -Vector3.UnitY, 0f, 0f),
        "arched leaf" => (Primitives.Leaf(2f, 0.5f, 0f, 0.125f, 1), -Vector3.UnitY, 0f, 0.25f),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// A face points outwards when its normal agrees with the direction from the inner point to its
    /// centroid. The point must not lie in the plane of a face, or the dot product would be zero;
    /// that is why the cones use one above their base at y = 0. For flat shapes the point lies
    /// below, so the test demands that they face up.
    /// </summary>
    [Theory]
    [MemberData(nameof(PrimitiveNames))]
    public void Primitive_triangles_are_clockwise_from_outside(string name)
    {
        (Mesh mesh, Vector3 inside, _, _) = Build(name);

        Assert.NotEmpty(mesh.Triangles);
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vector3 face = FaceNormal(mesh, t);
            // A triangle with no area has no direction, so this check comes first and gives a
            // clearer message than a failed facing test.
            Assert.True(face.Length() > 1e-6f, $"{name}: triangle {t / 3} is degenerate");
            Assert.True(Vector3.Dot(face, Centroid(mesh, t) - inside) > 0f, $"{name}: triangle {t / 3} faces inwards");
        }
    }

    [Theory]
    [MemberData(nameof(PrimitiveNames))]
    public void Primitive_vertices_have_unit_normals_along_their_faces_and_uvs_in_range(string name)
    {
        (Mesh mesh, _, float minY, float maxY) = Build(name);

        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        // Checks the indices before the loops below use them to look up corners.
        foreach (int index in mesh.Triangles)
        {
            Assert.InRange(index, 0, mesh.VertexCount - 1);
        }

        // A leaf's normals lean far out towards its rim, as a rounded leaf's would; they stay on its face's side.
        float least = name.EndsWith("leaf", StringComparison.Ordinal) ? 0.2f : 0.5f;
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            // Both vectors have length one, so the dot product below is the cosine of the angle
            // between them.
            Vector3 face = Vector3.Normalize(FaceNormal(mesh, t));
            for (int corner = 0; corner < 3; corner++)
            {
                Vector3 normal = mesh.Normals[mesh.Triangles[t + corner]];
                Assert.Equal(1f, normal.Length(), 1e-4f);
                // A limit of 0.5 allows 60 degrees between normal and face; the 0.2 for leaves
                // allows about 78.
                Assert.True(Vector3.Dot(normal, face) > least, $"{name}: a normal of triangle {t / 3} leans away from its face");
            }
        }

        foreach (Vector2 uv in mesh.Uv)
        {
            Assert.InRange(uv.X, 0f, 1f);
            Assert.InRange(uv.Y, 0f, 1f);
        }

        // Primitives must arrive with their bounds already computed, since nothing here
        // recalculates them. The ranges also fix what the sizes mean: Capsule(0.25f, 3f, 6) spans
        // −1.5 to 1.5, so its height includes the round ends.
        Assert.Equal(minY, mesh.Bounds.Min.Y, 1e-5f);
        Assert.Equal(maxY, mesh.Bounds.Max.Y, 1e-5f);
    }

    [Fact]
    public void Sphere_normals_point_along_the_radius()
    {
        Mesh sphere = Primitives.Sphere(2f, 10, 6);

        for (int i = 0; i < sphere.VertexCount; i++)
        {
            Assert.Equal(2f, sphere.Vertices[i].Length(), 1e-5f);
            // On a sphere around the origin, a vertex divided by the radius of 2 is its exact
            // normal. Normals averaged from the flat faces could miss this tolerance.
            Assert.True(Vector3.Distance(sphere.Vertices[i] / 2f, sphere.Normals[i]) < 1e-5f);
        }
    }

    [Fact]
    public void Cube_has_four_vertices_per_face_with_flat_normals()
    {
        Mesh cube = Primitives.Cube(new Vector3(2f, 4f, 6f));

        // Six faces of four vertices make 24, and two triangles per face make 36 indices. Sharing
        // the eight corners between faces would blend their normals and lose the flat look.
        Assert.Equal(24, cube.VertexCount);
        Assert.Equal(36, cube.Triangles.Length);
        // The argument is the full edge lengths, not half of them.
        Assert.Equal(new Vector3(2f, 4f, 6f), cube.Bounds.Size);
        for (int t = 0; t < cube.Triangles.Length; t += 3)
        {
            Vector3 face = Vector3.Normalize(FaceNormal(cube, t));
            for (int corner = 0; corner < 3; corner++)
            {
                Assert.Equal(face, cube.Normals[cube.Triangles[t + corner]]);
            }
        }
    }

    [Fact]
    public void Plane_and_disc_face_up()
    {
        Mesh plane = Primitives.Plane(2f, 3f, 2);
        Mesh disc = Primitives.Disc(1f, 8);

        // Two divisions a side need three rows of three vertices.
        Assert.Equal(9, plane.VertexCount);
        Assert.Equal(new Vector3(2f, 0f, 3f), plane.Bounds.Size);
        Assert.All(plane.Normals, normal => Assert.Equal(Vector3.UnitY, normal));
        Assert.All(disc.Normals, normal => Assert.Equal(Vector3.UnitY, normal));
    }

    [Fact]
    public void Leaf_is_one_layer_pointed_at_both_ends_its_halves_falling_and_lit_apart_from_the_midrib()
    {
        float fold = 30f;
        // Length 2, width 1, halves folded down by 30 degrees, no arch, four divisions.
        Mesh leaf = Primitives.Leaf(2f, 1f, fold, 0f, 4);

        Assert.Equal(16, leaf.Triangles.Length / 3);
        Assert.Equal(2f, leaf.Bounds.Size.X, 1e-5f);
        // The width may fall up to a tenth short of 1, but must not exceed it.
        Assert.InRange(leaf.Bounds.Size.Z, 0.9f, 1f);
        Assert.Equal(0f, leaf.Bounds.Max.Y, 1e-5f);
        foreach (Vector3 p in leaf.Vertices)
        {
            // Vertices at x = −1 or 1 are the tips, which must lie on the midrib for the leaf to
            // end in a point.
            if (MathF.Abs(MathF.Abs(p.X) - 1f) < 1e-5f)
            {
                Assert.Equal(0f, p.Z);
            }

            // Height falls in proportion to the distance from the midrib: at z = 0.5 it is −0.5 ×
            // tan 30°, about −0.289. The midrib stays at zero, which is why the highest point
            // above is zero.
            Assert.Equal(-MathF.Abs(p.Z) * MathF.Tan(fold * MathF.PI / 180f), p.Y, 1e-5f);
        }

        // Every triangle faces up, and its corners are lit as turned towards its own side of the midrib.
        for (int t = 0; t < leaf.Triangles.Length; t += 3)
        {
            Assert.True(FaceNormal(leaf, t).Y > 0f, $"triangle {t / 3} faces down");
            // The sign is 1 or −1 for the two halves. A triangle centred on the midrib would give
            // 0 and fail below.
            float side = MathF.Sign(Centroid(leaf, t).Z);
            for (int corner = 0; corner < 3; corner++)
            {
                Vector3 n = leaf.Normals[leaf.Triangles[t + corner]];
                // This holds for corners on the midrib too. One normal cannot lean both ways, so
                // the halves need separate vertices there.
                Assert.True(n.Z * side > 0.1f, $"triangle {t / 3}: a corner's normal {n} does not lean to its side");
            }
        }

        // Towards the rim the normals turn well past the fold, as a rounded leaf's would.
        Assert.Contains(leaf.Normals, n => n.Y < MathF.Cos(60f * MathF.PI / 180f));
    }
}

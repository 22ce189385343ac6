/*
 * Plays the shipped content without a display and checks the trees that grow from it. PlantTree
 * sets the level in a memory store, installs the shared content, taps once and steps until the
 * game reports a living tree. The tests then step on to bone mode and check phases, registry, ring
 * counts and the direction of the bark's triangles. Content is loaded once and reused, while each
 * call of PlantTree gets its own runtime and store.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.Branches;

/// <summary>The shipped game scene and trees, played headless: a tap, then the level's tree grows.</summary>
public class TreeContentTests
{
    /// <summary>
    /// Loaded on first use. Registering the game's types belongs to the same factory, so it runs
    /// before any load.
    /// </summary>
    private static readonly Lazy<ContentSet> Content = new(() =>
    {
        GameTypes.Register();
        return ContentLoader.Load(ShippedContent.Folder);
    });

    /// <summary>Starts the game on a level, throws the seed and steps until the tree is planted.</summary>
    private static (HeadlessHost Host, SceneObject Tree) PlantTree(int levelIndex)
    {
        var store = new MemoryStore();
        // The level is stored before the runtime is created, so the game finds it when it starts.
        store.SetInt("levelIndex", levelIndex);
        var runtime = new Runtime(new RuntimeOptions { CatchComponentErrors = false, Store = store, Log = Log.Null, Seed = 5, Flags = [GameShell.SkipTitleFlag] });
        ContentInstaller.Install(runtime, Content.Value);
        runtime.LoadSceneNow(0);
        var host = new HeadlessHost(runtime, 1080, 1920);
        host.Step();
        host.Tap(new Vector2(540, 700));
        // Gives up after 200 steps. Tree is then null, and the test fails at its first use of it.
        for (var i = 0; i < 200 && runtime.Unique<GameManagement>()!.currentTreeAlive == null; i++) host.Step();
        return (host, runtime.Unique<GameManagement>()!.currentTreeAlive!);
    }

    private static List<BranchCreationSystem> Branches(SceneObject tree)
    {
        var list = new List<BranchCreationSystem>();
        tree.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void A_tap_grows_the_level_1_tree_to_bone_mode_and_its_root_starts_the_tree_phase()
    {
        var (host, tree) = PlantTree(0);
        var game = host.Runtime.Unique<GameManagement>()!;
        var root = tree.GetComponent<BranchCreationSystem>()!;
        Assert.True(root.ParentTree);

        for (var i = 0; i < 60 * 30 && !game.TreeState; i++)
        {
            // Checked before every step, so bone mode may not come even one step ahead of the tree
            // phase; the assertions after the loop require both to have arrived.
            Assert.False(root.BoneMode);
            host.Step();
        }

        Assert.True(game.TreeState);
        Assert.True(root.BoneMode);
        Assert.True(game.currentFruitsOnTree > 0);
        Assert.All(root.leafObjects, f => Assert.Same(root.HexUnitsAttr[f.GetComponent<LeafAttributes>()!.indexHex].SceneObject, f.Parent));
        // The root can finish before its sub-branches, so they get three more seconds before all
        // are checked.
        host.Run(3f);
        var branches = Branches(tree);
        Assert.All(branches, b => Assert.True(b.BoneMode));
        var registry = host.Runtime.Unique<BranchesManage>()!.BranchesOfTree;
        Assert.All(branches, b => Assert.Single(registry, o => o == b.SceneObject));
    }

    /// <summary>
    /// The last two numbers are lower bounds on branches and rings, so content may grow without
    /// breaking the test but may not shrink below them.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 138)]
    [InlineData(1, 10, 198)]
    [InlineData(2, 15, 282)]
    [InlineData(3, 17, 360)]
    [InlineData(4, 20, 426)]
    public void Every_level_s_tree_grows_all_its_branches_with_bark_facing_outward(int levelIndex, int minBranches, int minRings)
    {
        var (host, tree) = PlantTree(levelIndex);
        // The wait lasts up to 40 seconds of play and collects the branches again each step,
        // because sub-branches appear along the way.
        for (var i = 0; i < 60 * 40 && !Branches(tree).All(b => b.BoneMode); i++) host.Step();

        var branches = Branches(tree);
        Assert.All(branches, b => Assert.True(b.BoneMode));
        Assert.True(branches.Count >= minBranches, $"{branches.Count} branches");
        Assert.True(branches.Sum(b => b.HexUnitsAttr.Length) >= minRings, $"{branches.Sum(b => b.HexUnitsAttr.Length)} rings");
        // One ring per sub-station, a base and a tip at least, each in place under its branch.
        Assert.All(branches, b =>
        {
            Assert.Equal(b.BranchStations.Length, b.HexUnitsAttr.Length);
            Assert.True(b.HexUnitsAttr.Length >= 2, $"{b.SceneObject.Path}: {b.HexUnitsAttr.Length} rings");
            Assert.All(b.HexUnitsAttr, r => Assert.True(Component.Alive(r)));
        });
        Assert.True(host.Runtime.Unique<GameManagement>()!.TreeState);
        foreach (var b in branches) AssertBarkFacesOutward(b);
    }

    // Each triangle's front normal, Normalize(Cross(b − a, c − a)), must point away from the axis
    // through the centres of the two rings its band joins.
    private static void AssertBarkFacesOutward(BranchCreationSystem branch)
    {
        var mesh = branch.branchMeshCreation!.BranchMesh!;
        // Mesh vertices are in the branch's own space while ring positions are in world space, so
        // the ring centres are converted before the two are compared.
        var toLocal = branch.Transform.WorldToLocal;
        var rings = branch.HexUnitsAttr;
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        for (var i = 0; i < tris.Length; i += 3)
        {
            // Two six-cornered rings are joined by six quads, which is 12 triangles or 36 indices.
            // Index 72 therefore starts band 2, between rings 2 and 3.
            var band = i / 36;
            var a = v[tris[i]];
            var b = v[tris[i + 1]];
            var c = v[tris[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable normal, as where corners coincide on a
            // ring that has shrunk to a point.
            if (face.LengthSquared() < 1e-12f) continue;
            var p = Vector3.Transform(rings[band].Transform.Position, toLocal);
            var q = Vector3.Transform(rings[band + 1].Transform.Position, toLocal);
            var centre = (a + b + c) / 3f;
            var axis = q - p;
            // Finds the point of the axis nearest the triangle's centre, kept between the two ring
            // centres. When those centres coincide, t is 0, which avoids dividing by zero.
            var t = axis.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(centre - p, axis) / axis.LengthSquared(), 0f, 1f) : 0f;
            var outward = centre - (p + t * axis);
            // The cross product is left at its full length, as only the sign of the dot product
            // matters.
            Assert.True(Vector3.Dot(face, outward) > 0, $"{branch.SceneObject.Path}: triangle {i / 3} faces inward");
            // Its corners' normals light it from outside: unit length, pointing away from the axis too.
            for (var k = 0; k < 3; k++)
            {
                var n = mesh.Normals[tris[i + k]];
                Assert.True(MathF.Abs(n.Length() - 1f) < 1e-3f, $"{branch.SceneObject.Path}: vertex {tris[i + k]} normal has length {n.Length()}");
                Assert.True(Vector3.Dot(n, outward) > 0, $"{branch.SceneObject.Path}: vertex {tris[i + k]} normal points inward");
            }
        }
    }
}

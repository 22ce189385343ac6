/*
 * Assembles scene-object hierarchies in code and wraps each in a Template, so that a test can
 * describe a branch by its layout alone. Branch does the main work: it turns a BranchLayout into
 * stations with up and down points, then attaches station-manager, growth, mesh and wave
 * components that refer to one another. It takes the parts growth uses from Ring, Fruit and
 * Cluster, and bare markers from Point, while Child does the parenting. Nothing is shared between
 * calls, since each one builds fresh objects.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.Branches;

/// <summary>Branch, ring, fruit and cluster templates built in code, shaped like the content's.</summary>
internal static class BranchTemplates
{
    public static Template Point(string name) => new(name, new SceneObject(name));

    /// <summary>Six corners under six pivots turned 60° apart about +y, as the content's ring is.</summary>
    public static Template Ring(float sizeScale = 0f)
    {
        var ring = new SceneObject("Ring");
        var corners = new SceneObject[6];
        for (var k = 0; k < 6; k++)
        {
            var pivot = Child(ring, $"P{k}", Vector3.Zero);
            // The corner lies 0.1 out along its pivot's z axis, so turning the pivot carries it
            // round the circle: k = 2 puts it at 120°.
            pivot.Transform.LocalRotation = MathX.Euler(0, 60 * k, 0);
            corners[k] = Child(pivot, "C", new Vector3(0, 0, 0.1f));
        }
        ring.AddComponent(new HexUnitAttributes { cornerSpheres = corners, sizeScale = sizeScale });
        return new Template("ring", ring);
    }

    public static Template Fruit()
    {
        var root = new SceneObject("Fruit");
        var holder = Child(root, "Mesh", Vector3.Zero);
        var body = Child(holder, "Body", new Vector3(0, -0.2f, 0));
        var hit = Child(root, "Hit", Vector3.Zero);
        var highlight = Child(root, "Highlight", Vector3.Zero);
        // Both highlight entries are the same object, so the array has two elements but a change
        // through either one shows on both.
        root.AddComponent(new LeafAttributes
        {
            leafMeshHolder = holder, orange = body, HitBox = hit, levelFruitHighlights = [highlight, highlight],
            CoinParticle = Point("coins"),
        });
        return new Template("fruit", root);
    }

    public static Template Cluster()
    {
        var root = new SceneObject("Cluster");
        var holder = Child(root, "Leaves", Vector3.Zero);
        root.AddComponent(new LeafBranchAttribute { leafBranchHolder = holder });
        return new Template("cluster", root);
    }

    public static Template Branch(BranchLayout s, string name = "Branch")
    {
        var root = new SceneObject(name);
        var stationsHolder = Child(root, "Stations", Vector3.Zero);
        var stations = new BranchStation[s.Stations.Length];
        for (var i = 0; i < stations.Length; i++)
        {
            var station = Child(stationsHolder, $"S{i}", s.Stations[i]);
            // The layout gives up and down points in the same space as the stations. The station
            // is neither turned nor scaled, so plain subtraction yields the local offset: station
            // (0, 1, 0) with an up point at (0, 1.5, 0) gives (0, 0.5, 0).
            var up = Child(station, "Up", s.Up(i) - s.Stations[i]);
            var down = Child(station, "Down", s.Down(i) - s.Stations[i]);
            stations[i] = (BranchStation)station.AddComponent(new BranchStation { Uppoint = up.Transform, DownPoint = down.Transform });
        }

        var growth = new BranchCreationSystem
        {
            HexUnit = Ring(), HexUnitsHolder = Child(root, "Rings", Vector3.Zero), currentHexScale = s.HexScale,
            subBranching = s.SubBranching, subBranchIndex = s.SubBranchIndex, subBone = Point("marker"),
            GenerateFruits = s.Fruits, leafHolderHexIndexes = s.FruitFractions, leafMesh = Fruit(),
            GenerateLeafBranch = s.Clusters, leafBranchHolderHexIndexes = s.ClusterFractions, leafBranchMesh = Cluster(),
            flipBranches = s.Flip, BranchAtAngle = s.Angle, branchCreationSpeed = s.Speed, ParentTree = s.ParentTree,
        };
        var mesh = new BranchMeshCreation { treeMat = new Material() };
        // MaxAngle 0: the wave keeps the bones where they are, so bone-mode poses stay predictable.
        var wave = new BranchWaveAnimCreation { branchCreationSystem = growth, MaxAngle = 0, animSpeed = 0 };
        // A layout without a StationsSize gets the number of stations built; setting one lets a
        // test give a size that differs from the array's length.
        var manager = new BranchStationsManager
        {
            BranchStationsSource = stations, BranchStationsSize = s.StationsSize ?? stations.Length, subSteps = s.SubSteps,
            subStation = Point("substation"), branchCreationSystem = growth, branchStationsHolder = Child(root, "SubStations", Vector3.Zero),
            bonesHolder = Child(root, "Bones", Vector3.Zero), bone = Point("bone"), BranchWaveAnimCreation = wave,
        };
        // The references form a circle: the wave and the manager take growth in their
        // initialisers, so growth has to exist first and gets its own links to mesh and manager
        // only here.
        growth.branchMeshCreation = mesh;
        growth.BranchStationsManager = manager;
        root.AddComponent(manager);
        root.AddComponent(growth);
        root.AddComponent(mesh);
        root.AddComponent(new MeshRenderer());
        root.AddComponent(wave);
        return new Template(name, root);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        // With false the child keeps its local pose instead of its world pose, and the position
        // set next is then relative to the parent.
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}

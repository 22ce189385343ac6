using System.Numerics;

namespace Grove.Game;

/// <summary>
/// One branch of a planned tree, in the tree's own frame as it will stand grown (before any wave):
/// where its bone sits, how it is turned and scaled, its stations, and its children by sub-branch slot.
/// </summary>
public sealed class BranchPlan
{
    public string Name = "";
    public int Order;
    public int SubBranchIndex;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;

    /// <summary>The turn the branch had when its stations were laid out: its bone's, before the spawner turned it.</summary>
    public Quaternion CreationRotation = Quaternion.Identity;
    public float Scale = 1f;
    public float Radius;
    public Vector3[] Stations = [];
    public int SubSteps;
    public float ChildAngle;
    public bool Flip;
    public float Speed;
    public float WaveAngle;
    public float[] Leaves = [];
    public List<int> FruitRings = new();
    public BranchPlan[] Children = [];

    public int RingCount => (Stations.Length - 1) * SubSteps;

    /// <summary>World (tree-frame) positions of the sub-stations, the rings' resting places.</summary>
    public Vector3[] SubStations = [];
}

/// <summary>A generated level's tree before it becomes templates: what it is and what grows on it.</summary>
public sealed class TreePlan
{
    public int Level;
    public ulong Seed;
    public TreeSpecies Species = new();
    public int FruitKind;
    public int LeafLook;
    public DifficultyStep Difficulty = new();
    public BranchPlan Trunk = new();

    /// <summary>Where each fruit body will hang, and its size factor.</summary>
    public List<(Vector3 Position, float Size)> Fruits = new();

    public int BranchCount { get { var n = 0; Walk(Trunk, _ => n++); return n; } }
    public int RingCount { get { var n = 0; Walk(Trunk, b => n += b.RingCount); return n; } }
    public int FruitCount => Fruits.Count;

    public static void Walk(BranchPlan branch, Action<BranchPlan> visit)
    {
        visit(branch);
        foreach (var child in branch.Children) Walk(child, visit);
    }
}

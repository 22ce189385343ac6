using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.Branches;

/// <summary>The designer values of a branch template built in code; straight handles unless given.</summary>
internal sealed class BranchLayout
{
    public Vector3[] Stations = [new(0, 0, 0), new(0, 1, 0), new(0, 2, 0), new(0, 3, 0)];
    public Vector3[]? UpHandles;
    public Vector3[]? DownHandles;
    public int? StationsSize;
    public int SubSteps = 10;
    public float HexScale = 0.3f;
    public float Speed = 6f;
    public bool ParentTree;
    public bool SubBranching;
    public int SubBranchIndex;
    public float Angle = 30f;
    public bool Flip;
    public bool Fruits;
    public float[] FruitFractions = [];
    public bool Clusters;
    public float[] ClusterFractions = [];

    /// <summary>Handles a third of the way along the neighbouring segments: the curve is then the straight chain, at even speed.</summary>
    public Vector3 Up(int i) => UpHandles?[i] ?? (i + 1 < Stations.Length ? Stations[i] + (Stations[i + 1] - Stations[i]) / 3f : Stations[i]);

    public Vector3 Down(int i) => DownHandles?[i] ?? (i > 0 ? Stations[i] - (Stations[i] - Stations[i - 1]) / 3f : Stations[i]);
}

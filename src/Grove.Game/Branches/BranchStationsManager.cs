using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Turns a branch's coarse chain of stations into the fine chain it grows along: Bézier-sampled
/// sub-stations, each turned along the curve, and a chain of bones, one per station but the last.
/// All of it happens at creation, before the branch is re-parented, scaled or started.
/// </summary>
public sealed class BranchStationsManager : Component
{
    public BranchStation[] BranchStationsSource = [];
    public int BranchStationsSize;
    public BranchStation[] BranchStations = [];
    [ValueRange(1, 1000)] public int subSteps = 1;
    public List<SceneObject> subStationsList = new();
    [Required] public Template subStation = null!;
    private float increament;
    [Required] public BranchCreationSystem branchCreationSystem = null!;
    [Required] public SceneObject branchStationsHolder = null!;
    [Required] public SceneObject bonesHolder = null!;
    [Required] public Template bone = null!;
    public SceneObject?[] bones = [];
    [Required] public BranchWaveAnimCreation BranchWaveAnimCreation = null!;

    // Set aside when the branch is prepared ahead, for the set-up at creation.
    private BranchStation[]? reservedStations;
    private SceneObject?[]? reservedBones;
    private SceneObject[]? reservedWaveBones;
    private float[]? reservedSines;
    private Transform[]? reservedPath;

    /// <summary>The stations used and the sub-stations (rings) they give, as the set-up at creation counts them.</summary>
    public (int Stations, int SubStations) Counts()
    {
        var n = Math.Min(BranchStationsSize, BranchStationsSource.Length);
        return n < 2 || subSteps < 1 ? (Math.Max(0, n), 0) : (n, (n - 1) * SamplesPerSegment(subSteps));
    }

    protected override void OnPrepare()
    {
        var (n, rings) = Counts();
        if (rings == 0) return;
        reservedStations = new BranchStation[n];
        reservedBones = new SceneObject?[n];
        reservedWaveBones = new SceneObject[n - 1];
        reservedSines = new float[n - 1];
        reservedPath = new Transform[rings];
        subStationsList.EnsureCapacity(subStationsList.Count + rings);
        branchStationsHolder?.Transform.EnsureChildCapacity(branchStationsHolder.Transform.ChildCount + rings);
        bonesHolder?.Transform.EnsureChildCapacity(bonesHolder.Transform.ChildCount + 1);
    }

    protected override void OnCreate()
    {
        if (BranchStationsSize > BranchStationsSource.Length) BranchStationsSize = BranchStationsSource.Length;
        var n = BranchStationsSize;
        BranchStations = Reserved.Take(ref reservedStations, n);
        Array.Copy(BranchStationsSource, BranchStations, n);
        increament = 1f / subSteps;

        bones = Reserved.Take(ref reservedBones, n);
        subStationsList.EnsureCapacity(subStationsList.Count + Math.Max(0, n - 1) * SamplesPerSegment(subSteps));
        BranchWaveAnimCreation.bones = Reserved.Take(ref reservedWaveBones, n - 1);
        BranchWaveAnimCreation.sineValues = Reserved.Take(ref reservedSines, n - 1);

        for (var k = 0; k < n - 1; k++)
        {
            SampleSegment(k);
            CreatBone(BranchStations[k].Transform, k);
            if (k > 0) bones[k]!.Transform.SetParent(bones[k - 1]!.Transform, true);
        }
        OrientSubStations();
    }

    // Summed in single precision, re-reading the step each time: that fixes the count per segment
    // (subSteps up to 100, one fewer above from rounding), which growth's bone and trigger arithmetic assumes.
    private void SampleSegment(int k)
    {
        var f = 0.01f;
        do
        {
            CreatSubPoints(k, k + 1, f);
            f += increament;
        }
        while (f < 1f);
    }

    /// <summary>How many sub-stations one segment gets: the count of the sampling loop above.</summary>
    public static int SamplesPerSegment(int subSteps)
    {
        var count = 0;
        var step = 1f / subSteps;
        var f = 0.01f;
        do
        {
            count++;
            f += step;
        }
        while (f < 1f);
        return count;
    }

    // Every sub-station's +y points along the branch from its predecessor; the first one carries
    // the branch's own turn, since it has no predecessor to point from.
    private void OrientSubStations()
    {
        var growth = branchCreationSystem;
        growth.BranchStations = Reserved.Take(ref reservedPath, subStationsList.Count);
        for (var i = 0; i < subStationsList.Count; i++)
        {
            var t = subStationsList[i].Transform;
            t.Rotation = i == 0
                ? Transform.Rotation
                : MathX.FromToRotation(Vector3.UnitY, t.Position - subStationsList[i - 1].Transform.Position);
            growth.BranchStations[i] = t;
        }
    }

    public void CreatSubPoints(int from, int to, float fraction)
    {
        var p0 = BranchStations[from].Transform.Position;
        var p1 = BranchStations[from].Uppoint.Position;
        var p2 = BranchStations[to].DownPoint.Position;
        var p3 = BranchStations[to].Transform.Position;

        var a = MathX.Lerp(p0, p1, fraction);
        var b = MathX.Lerp(p1, p2, fraction);
        var c = MathX.Lerp(p2, p3, fraction);
        var d = MathX.Lerp(a, b, fraction);
        var e = MathX.Lerp(b, c, fraction);
        var point = MathX.Lerp(d, e, fraction);

        var sub = Instantiate(subStation, point, Quaternion.Identity);
        sub.Transform.SetParent(branchStationsHolder.Transform, true);
        subStationsList.Add(sub);
    }

    // Every branch names its bones alike: the usual names are made once, not once per branch.
    private static readonly string[] BoneNames = Enumerable.Range(0, 64).Select(MakeBoneName).ToArray();

    private static string MakeBoneName(int i) => "bone" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string BoneName(int i) => i < BoneNames.Length ? BoneNames[i] : MakeBoneName(i);

    public void CreatBone(Transform t, int i)
    {
        var created = Instantiate(bone, t.Position, Transform.Rotation);
        bones[i] = created;
        created.Name = BoneName(i);
        created.Transform.SetParent(bonesHolder.Transform, true);
        BranchWaveAnimCreation.bones[i] = created;
    }
}

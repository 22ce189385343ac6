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
    float increament;
    [Required] public BranchCreationSystem branchCreationSystem = null!;
    [Required] public SceneObject branchStationsHolder = null!;
    [Required] public SceneObject bonesHolder = null!;
    [Required] public Template bone = null!;
    public SceneObject?[] bones = [];
    [Required] public BranchWaveAnimCreation BranchWaveAnimCreation = null!;

    protected override void OnCreate()
    {
        if (BranchStationsSize > BranchStationsSource.Length) BranchStationsSize = BranchStationsSource.Length;
        var n = BranchStationsSize;
        BranchStations = new BranchStation[n];
        Array.Copy(BranchStationsSource, BranchStations, n);
        increament = 1f / subSteps;

        bones = new SceneObject?[n];
        subStationsList.Capacity = Math.Max(subStationsList.Capacity, subStationsList.Count + Math.Max(0, n - 1) * (subSteps + 1));
        BranchWaveAnimCreation.bones = new SceneObject[n - 1];
        BranchWaveAnimCreation.sineValues = new float[n - 1];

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
    void SampleSegment(int k)
    {
        var f = 0.01f;
        do
        {
            CreatSubPoints(k, k + 1, f);
            f += increament;
        }
        while (f < 1f);
    }

    // Every sub-station's +y points along the branch from its predecessor; the first one carries
    // the branch's own turn, since it has no predecessor to point from.
    void OrientSubStations()
    {
        var growth = branchCreationSystem;
        growth.BranchStations = new Transform[subStationsList.Count];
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
    static readonly string[] BoneNames = Enumerable.Range(0, 64).Select(MakeBoneName).ToArray();

    static string MakeBoneName(int i) => "bone" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string BoneName(int i) => i < BoneNames.Length ? BoneNames[i] : MakeBoneName(i);

    public void CreatBone(Transform t, int i)
    {
        var created = Instantiate(bone, t.Position, Transform.Rotation);
        bones[i] = created;
        created.Name = BoneName(i);
        created.Transform.SetParent(bonesHolder.Transform, true);
        BranchWaveAnimCreation.bones[i] = created;
    }
}

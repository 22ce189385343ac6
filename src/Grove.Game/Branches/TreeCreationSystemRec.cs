using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// A reduced ring builder: one ring per designer station, slid out with the same release rule as
/// branch growth at a fixed 2 units and 2 radians per second. No sub-stations, bones, tip events
/// or bone mode; its rings have no owner, so they never open to their radius.
/// </summary>
public sealed class TreeCreationSystemRec : Component
{
    private const float Speed = 2f;

    public Transform[] BranchStations = [];
    [Required] public Template HexUnit = null!;
    public HexUnitAttributes[] HexUnitsAttr = [];
    [Required] public SceneObject HexUnitsHolder = null!;
    public int[] tempTar = [];
    public int LastrunningHexIndexes;
    [Required] public BranchMeshCreation branchMeshCreation = null!;

    protected override void OnStart()
    {
        InitiateBranch();
        tempTar = new int[BranchStations.Length];
        LastrunningHexIndexes = BranchStations.Length - 1;
        branchMeshCreation.InitiateBranchMesh();
    }

    protected override void OnUpdate()
    {
        for (var n = BranchStations.Length - 1; n >= 1; n--) MoveTheHex(n);
    }

    public void InitiateBranch()
    {
        var count = BranchStations.Length;
        HexUnitsAttr = new HexUnitAttributes[count];
        branchMeshCreation.HexUnits = HexUnitsAttr;
        var start = BranchStations[0];
        for (var i = 0; i < count; i++)
        {
            var attr = RingSlide.Create(this, HexUnit, start, HexUnitsHolder, i);
            HexUnitsAttr[i] = attr;
            attr.sizeScale *= RingSlide.Taper(i, count);
        }
    }

    public void MoveTheHex(int i)
    {
        if (i < LastrunningHexIndexes) return;
        var unit = HexUnitsAttr[i];
        var s = tempTar[i];
        var arrived = RingSlide.Towards(unit.Transform, BranchStations[s], DeltaTime * Speed);
        if (!arrived || s >= unit.targetStation) return;
        if (s == 1) LastrunningHexIndexes--;
        tempTar[i] = s + 1;
    }
}

using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Grows a branch: creates one ring per sub-station stacked at the base, slides them out one after
/// another so the bark extrudes, fires the tip events (sub-branches, fruits, leaf clusters) as the
/// front passes each sub-station, and then switches the branch to bone mode.
/// </summary>
public sealed class BranchCreationSystem : Component
{
    private const float RootBoneModeDelay = 2.2f;
    private const float SubBranchBoneModeDelay = 0.2f;

    public Transform[] BranchStations = [];
    [Required] public Template HexUnit = null!;
    public HexUnitAttributes[] HexUnitsAttr = [];
    [Required] public SceneObject HexUnitsHolder = null!;
    public int[] tempTar = [];
    public int LastrunningHexIndexes;
    [Required] public BranchMeshCreation branchMeshCreation = null!;
    [Required] public BranchStationsManager BranchStationsManager = null!;
    public float currentHexScale;

    // Part of the designer's record; no operation reads these two.
    public Transform[] subBranchpoints = [];
    public int[] subBranchTriggerpoints = [];

    public bool subBranching;
    public int subBranchIndex;
    [Required] public Template subBone = null!;
    public bool BoneMode;
    public float[] leafHolderHexIndexes = [];
    [Required] public Template leafMesh = null!;
    public List<SceneObject> leafObjects = new();
    public float[] leafBranchHolderHexIndexes = [];
    [Required] public Template leafBranchMesh = null!;
    public List<SceneObject> leafBranchObjects = new();
    private int leafRightSide;
    public bool GenerateFruits;
    public bool GenerateLeafBranch;
    public bool flipBranches;
    public float BranchAtAngle;
    [ValueRange(0, double.PositiveInfinity, AboveMin = true)] public float branchCreationSpeed;
    public bool ParentTree;

    // Sub-branch j is a copy of entry j (wrapping) when the list is set, so each order of a tree and
    // each place along a branch can have its own shape; empty, the level's sub-branch template serves.
    public Template[] subBranchPrefabs = [];

    // The switch to bone mode is asked for by every growth step of the waiting phase; it must run
    // once, or late runs would re-hang torn fruits and put a finished level back into its tree phase.
    private bool boneModeScheduled;

    // Set aside when the branch is prepared ahead, for its start.
    private HexUnitAttributes[]? reservedUnits;
    private int[]? reservedTargets;

    protected override void OnPrepare()
    {
        var rings = BranchStationsManager?.Counts().SubStations ?? 0;
        if (rings == 0) return;
        reservedUnits = new HexUnitAttributes[rings];
        reservedTargets = new int[rings];
        HexUnitsHolder?.Transform.EnsureChildCapacity(HexUnitsHolder.Transform.ChildCount + rings);
        leafObjects.EnsureCapacity(leafObjects.Count + leafHolderHexIndexes.Length);
        leafBranchObjects.EnsureCapacity(leafBranchObjects.Count + leafBranchHolderHexIndexes.Length);
        var corners = HexUnit?.Prototype.GetComponent<HexUnitAttributes>()?.cornerSpheres.Length ?? 0;
        branchMeshCreation?.Reserve(rings, corners);
    }

    protected override void OnStart()
    {
        if (subBranching) Runtime.Unique<BranchesManage>()!.AddMeToBranchesList(SceneObject);
        InitiateBranch();
        tempTar = Reserved.Take(ref reservedTargets, BranchStations.Length);
        LastrunningHexIndexes = BranchStations.Length - 1;
        branchMeshCreation.InitiateBranchMesh();
    }

    // Fruits and clusters hang on their rings only from bone mode on; a tree destroyed before then
    // (a restart, a reset) must not leave them floating in the scene.
    protected override void OnDestroyed()
    {
        foreach (var fruit in leafObjects)
        {
            if (!SceneObject.Alive(fruit) || fruit.Parent != null) continue;
            var record = fruit.GetComponent<LeafAttributes>();
            if (record == null || !record.FallenState) Destroy(fruit);
        }
        foreach (var cluster in leafBranchObjects)
            if (SceneObject.Alive(cluster) && cluster.Parent == null) Destroy(cluster);
    }

    protected override void OnUpdate()
    {
        if (BoneMode) return;
        for (var n = BranchStations.Length - 1; n >= 1; n--) MoveTheHex(n);
    }

    public void InitiateBranch()
    {
        var count = BranchStations.Length;
        HexUnitsAttr = Reserved.Take(ref reservedUnits, count);
        branchMeshCreation.HexUnits = HexUnitsAttr;
        var start = BranchStations[0];
        for (var i = 0; i < count; i++)
        {
            var attr = RingSlide.Create(this, HexUnit, start, HexUnitsHolder, i);
            HexUnitsAttr[i] = attr;
            attr.BranchCreationSystem = this;
            BindToBones(attr, i);
            attr.sizeScale = currentHexScale * RingSlide.Taper(i, count);
        }
    }

    // A ring hangs on the bone of the segment that holds its final sub-station, blended towards the
    // next bone by how far into the segment it lies; the last segment has no next bone.
    private void BindToBones(HexUnitAttributes attr, int i)
    {
        var manager = BranchStationsManager;
        var x = i / (float)manager.subSteps;
        var b = (int)x;
        var finalPose = manager.subStationsList[i].Transform;
        attr.affectingBone0 = manager.bones[b];
        attr.subBone0 = CreateMarker(finalPose, attr.affectingBone0!);
        var next = b + 1 < manager.bones.Length ? manager.bones[b + 1] : null;
        if (SceneObject.Alive(next))
        {
            attr.affectingBone1 = next;
            attr.boneWeight = x - b;
            attr.subBone1 = CreateMarker(finalPose, next!);
        }
        else attr.boneWeight = 0f;
    }

    private SceneObject CreateMarker(Transform pose, SceneObject onBone)
    {
        var marker = Instantiate(subBone, pose.Position, pose.Rotation);
        marker.Transform.SetParent(onBone.Transform, true);
        return marker;
    }

    public void MoveTheHex(int i)
    {
        if (i >= LastrunningHexIndexes) StepUnit(i);
        if (LastrunningHexIndexes <= 1) ScheduleBoneMode();
        else BoneMode = false;
    }

    private void StepUnit(int i)
    {
        var unit = HexUnitsAttr[i];
        unit.activated = true;
        if (i == 1) HexUnitsAttr[0].activated = true;

        var s = tempTar[i];
        unit.tempTargetStation = s;
        var arrived = RingSlide.Towards(unit.Transform, BranchStations[s], DeltaTime * branchCreationSpeed * (Runtime.Unique<Shop>() is { } shop ? shop.GrowthBoost : 1f));
        if (!arrived || s >= unit.targetStation) return;
        if (s == 1) LastrunningHexIndexes--;
        tempTar[i] = s + 1;
        if (i == BranchStations.Length - 1) TipEvents(s + 1);
    }

    private void ScheduleBoneMode()
    {
        if (boneModeScheduled) return;
        boneModeScheduled = true;
        Schedule(nameof(EnableBoneMode), ParentTree ? RootBoneModeDelay : SubBranchBoneModeDelay);
    }

    // The tip has just reached sub-station t − 1 and heads for t.
    private void TipEvents(int t)
    {
        Runtime.Audio.PlayAt("creak", Transform.Position);
        if (subBranching) SpawnSubBranches(t);
        if (GenerateFruits && subBranchIndex >= 2) CreateFruits(t);
        if (GenerateLeafBranch) CreateLeafClusters(t);
    }

    // Sub-branch j sprouts in the middle of segment j + 1, on that segment's bone, alternating sides
    // and shrinking towards the tip; the last j would lie beyond the tip and never fires.
    private void SpawnSubBranches(int t)
    {
        var manager = BranchStationsManager;
        var boneCount = manager.bones.Length - 1;
        var every = BranchStations.Length / boneCount;
        var trigger = every + every / 2;
        for (var j = 0; j < boneCount; j++)
        {
            if (trigger == t)
            {
                var left = (j % 2 == 0) != flipBranches;
                var angle = left ? -BranchAtAngle : BranchAtAngle;
                var scale = 1f - 1f / boneCount * (j + 1);
                var bone = manager.bones[j + 1]!.Transform;
                if (subBranchPrefabs.Length == 0)
                    Runtime.Unique<BranchesManage>()!.BranchInstantiatingAtDirection(j, angle, bone, currentHexScale, scale, subBranchIndex);
                else
                    Runtime.Unique<BranchesManage>()!.SpawnSubBranch(subBranchPrefabs[j % subBranchPrefabs.Length], angle, bone, currentHexScale, scale, subBranchIndex);
            }
            trigger += every;
        }
    }

    private void CreateFruits(int t)
    {
        var count = BranchStations.Length;
        var pose = BranchStationsManager.subStationsList[t].Transform;
        foreach (var v in leafHolderHexIndexes)
        {
            if (t != (int)(v * count)) continue;
            var fruit = Instantiate(leafMesh, pose.Position, pose.Rotation);
            var attr = fruit.GetComponent<LeafAttributes>()!;
            attr.leafParent = SceneObject;
            Runtime.Unique<GameManagement>()!.CountAFruitAdded();
            leafRightSide = 1 - leafRightSide;
            attr.rightLeft = leafRightSide;
            attr.leafScale = 1f + (t + 1) / (float)count * -0.5f;
            attr.indexHex = t;
            leafObjects.Add(fruit);
        }
    }

    private void CreateLeafClusters(int t)
    {
        var count = BranchStations.Length;
        var pose = BranchStationsManager.subStationsList[t].Transform;
        foreach (var v in leafBranchHolderHexIndexes)
        {
            if (t != (int)(v * count)) continue;
            var cluster = Instantiate(leafBranchMesh, pose.Position, pose.Rotation);
            cluster.GetComponent<LeafBranchAttribute>()!.indexHex = t;
            leafBranchObjects.Add(cluster);
        }
    }

    public void EnableBoneMode()
    {
        BoneMode = true;
        ReparentLeaves();
        ReparentLeafBranches();
        if (ParentTree) Runtime.Unique<GameManagement>()!.GetTreeState();
    }

    // A fruit already torn off belongs to the picking rules, not to its old ring.
    public void ReparentLeaves()
    {
        foreach (var fruit in leafObjects)
        {
            var attr = fruit.GetComponent<LeafAttributes>()!;
            if (attr.FallenState) continue;
            fruit.Transform.SetParent(HexUnitsAttr[attr.indexHex].Transform, true);
            attr.GetMyLocalRot();
        }
    }

    public void ReparentLeafBranches()
    {
        foreach (var cluster in leafBranchObjects)
        {
            var attr = cluster.GetComponent<LeafBranchAttribute>()!;
            cluster.Transform.SetParent(HexUnitsAttr[attr.indexHex].Transform, true);
        }
    }
}

using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Animates a branch's bones: bends them towards the drag while one of the branch's fruits is
/// held, tears the fruit off once the drag has drawn far enough from it, and otherwise waves the
/// grown branch with a sine that runs along the bones and dies away to an idle sway. A pulled
/// branch also makes every other branch of the tree lean with the pull.
/// </summary>
public sealed class BranchWaveAnimCreation : Component
{
    private const float TearThreshold = 1f;
    private const float BendPerLocalUnit = -0.5f;
    private const float BendFollow = 2f;
    private const float WaveFollow = 10f;
    private const float IdleIntensity = 0.05f;
    private const float IntensityDecay = 0.5f;
    // After a tear the whole tree swings, but settles within a fraction of a second, so the next
    // fruit is where the player saw it.
    private const float TearSwingDecay = 12f;
    private const float SwingIntensity = 0.5f;

    public float sinAngle;
    public float sineValue;
    public float tearSineValue;
    public float[] sineValues = [];
    public SceneObject[] bones = [];
    public float animSpeed;
    public float MaxAngle;
    public float valueOffset;
    [Required] public BranchCreationSystem branchCreationSystem = null!;
    public float intensity;
    public bool rightTension;

    // Designer value; nothing uses it.
    public float multiplier;

    public bool released;

    // Reset while not pulled; nothing reads it.
    public float DummySignValue;

    public bool MyLeafClicked;
    public bool GotClickError;
    public float clickError;
    public float TensionAngleBias;

    private float tearAtPress;
    private float intensityDecay = IntensityDecay;

    /// <summary>How close the held fruit is to tearing, 0 at the press to 1 at the tear: clamp((m − m0) / (1 − m0), 0, 1) of the tear measure m, m0 its value at the press.</summary>
    public float Tension { get; private set; }

    // How hard a fruit of this branch holds and how far the other branches lean with its pull; a tree
    // that leaves them unset keeps the values every branch has always had.
    public float tearPerLocalUnit = 0.3f;
    public float leanPerBend = 2f;

    protected override void OnStart() => animSpeed = Random.Range(0.9f * animSpeed, 1.1f * animSpeed);

    protected override void OnUpdate()
    {
        var input = Input;
        if (input.PointerPressed)
        {
            released = false;
            tearSineValue = 0f;
        }

        var picker = Runtime.Unique<RaycastingSystem>()!;
        if (input.PointerHeld && !released && MyLeafClicked && HoldsOwnFruit(picker.currentLeafAttr))
        {
            TurnSide();
            if (Component.Alive(picker.currentLeafAttr))
                MeasureDistanceFromClickDirection(picker.hitPoint, picker.currentLeafAttr!.Transform, picker.cam.GetComponent<CameraFraming>()?.Magnification ?? 1f);
            if (MyLeafClicked) Runtime.Audio.Tone("stretch", Tension);
            return;
        }

        if (branchCreationSystem.BoneMode) waveAnim();
        Tension = 0f;
        DummySignValue = 0f;
        MyLeafClicked = false;
        GotClickError = false;
        TensionAngleBias = 0f;
    }

    // The held fruit must hang on this branch: a flag left over from an earlier hold must not
    // make this branch bend for a fruit of another branch.
    private bool HoldsOwnFruit(LeafAttributes? fruit) => Component.Alive(fruit) && fruit!.leafParent == SceneObject;

    public void TurnSide()
    {
        intensity = 1f;
        intensityDecay = IntensityDecay;
        if (tearSineValue > TearThreshold) Tear();
        BendBones();
        DeterMineSwingIntensityAndDirection();
    }

    private void Tear()
    {
        var picker = Runtime.Unique<RaycastingSystem>()!;
        Runtime.Audio.PlayAt("snap", picker.currentLeafAttr!.Transform.Position);
        Runtime.Unique<LeafShaker>()?.ShakeAt(picker.currentLeafAttr!.Transform.Position + Vector3.UnitY * 0.4f);
        picker.currentLeafAttr!.FallDown();
        DeterMineSwingIntensityAndDirection();
        SwingWholeTree();
        picker.LostLeafRef();
        MyLeafClicked = false;
        picker.GotFruit = false;
        tearSineValue = 0f;
        Tension = 0f;
        picker.MakeDelayForRaycastSelecct();
    }

    private void SwingWholeTree()
    {
        var branches = Runtime.Unique<BranchesManage>()!.BranchesOfTree;
        for (var i = 0; i < branches.Count; i++)
        {
            var other = branches[i].GetComponent<BranchWaveAnimCreation>()!;
            other.sinAngle = sinAngle;
            other.intensity = 1f;
            other.intensityDecay = TearSwingDecay;
        }
    }

    private void BendBones()
    {
        var t = MathX.Clamp01(BendFollow * DeltaTime);
        for (var i = 0; i < sineValues.Length; i++)
        {
            sineValues[i] = sineValue;
            EaseBone(i, sineValues[i] * MaxAngle * intensity, t);
        }
    }

    private void EaseBone(int i, float degrees, float t)
    {
        var bone = bones[i].Transform;
        bone.LocalRotation = MathX.Nlerp(bone.LocalRotation, MathX.AngleAxis(degrees, Vector3.UnitZ), t);
    }

    /// <summary>
    /// The pull from where the fruit hangs to the pointer's point; <paramref name="magnification"/> is the
    /// camera's closing-in, so a drag of the same pixels pulls as hard however near the view has come.
    /// </summary>
    public void MeasureDistanceFromClickDirection(Vector3 hitPoint, Transform leafPos, float magnification = 1f)
    {
        Debug.DrawLine(Vector3.Zero, leafPos.Position, Color.Blue);
        var p = leafPos.InverseTransformPoint(hitPoint) * magnification;
        if (!GotClickError)
        {
            GotClickError = true;
            clickError = p.X;
            tearAtPress = tearPerLocalUnit * p.Length();
        }
        sineValue = BendPerLocalUnit * (p.X - clickError);
        tearSineValue = tearPerLocalUnit * p.Length();
        Tension = tearAtPress >= TearThreshold ? 1f : MathX.Clamp01((tearSineValue - tearAtPress) / (TearThreshold - tearAtPress));
        if (sineValue < 0f) rightTension = true;
        else if (sineValue > 0f) rightTension = false;
        LeanOtherBranches();
    }

    private void LeanOtherBranches()
    {
        var branches = Runtime.Unique<BranchesManage>()!.BranchesOfTree;
        var bias = leanPerBend * sineValue;
        for (var i = 0; i < branches.Count; i++)
            branches[i].GetComponent<BranchWaveAnimCreation>()!.TensionAngleBias = bias;
        TensionAngleBias = 0f;
    }

    public void DeterMineSwingIntensityAndDirection()
    {
        sinAngle = rightTension ? 0f : 180f;
        intensity = SwingIntensity;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The operation is named so in scene bindings and the design.")]
    public void waveAnim()
    {
        // A stopped clock (a pausing screen) holds every bone where it is: easing by nothing would only re-set them.
        if (DeltaTime <= 0f) return;
        sinAngle += DeltaTime * animSpeed;
        if (sinAngle >= 360f) sinAngle -= 360f;
        var t = MathX.Clamp01(WaveFollow * DeltaTime);
        for (var i = 0; i < sineValues.Length; i++)
        {
            var a = sinAngle + valueOffset * i;
            if (a >= 360f) a -= 360f;
            sineValue = MathF.Sin(a * MathX.Deg2Rad);
            sineValues[i] = sineValue;
            EaseBone(i, TensionAngleBias + sineValues[i] * MaxAngle * intensity, t);
        }
        intensity += (IdleIntensity - intensity) * MathF.Min(1f, intensityDecay * DeltaTime);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "Callers pass a tear value that the release does not use.")]
    public void Release(float sineAngleee, float tearValue)
    {
        sinAngle = sineAngleee;
        intensity = 1f;
    }

    public void DestroyLeaf(SceneObject go)
    {
        Destroy(go);
        Log.Write("Leaf Gone");
    }

    // Kept for the designer's bindings; a pull's reference is captured in the measurement.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Scene bindings call operations on a component instance.")]
    public void GetClickError() { }
}

using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// A leaf cluster on a branch: grows to a random size at a random turn and sways with the scene's
/// sampler. Once the tree has grown it may be turned further round its branch, or folded away, so
/// that it hides no fruit.
/// </summary>
public sealed class LeafBranchAttribute : Component
{
    private const float GrowthSpeed = 3f;
    private const float MaxRoll = 5f;

    // Degrees a second: a turn to clear a fruit reads as the canopy opening, not as a jump.
    private const float TurnSpeed = 540f;

    [Required] public SceneObject leafBranchHolder = null!;
    public float RadialAngle;
    public float targetScale;
    public int swingValueIndex;
    [Content] private float scale = 0f;
    public int indexHex;
    public SceneObject[] leafTypes = [];
    private float turnTarget;
    private bool folded;

    public float Scale => scale;

    /// <summary>Whether it has been folded away, or is shrinking to nothing.</summary>
    public bool Folded => folded;

    /// <summary>Where it turns to (degrees about its branch); its turn now while no other is asked for.</summary>
    public float TurnTarget => turnTarget;

    /// <summary>Turns it round its branch to an angle (degrees), over a moment.</summary>
    public void TurnTo(float angle) => turnTarget = angle;

    /// <summary>Shrinks it to nothing, then hides it.</summary>
    public void Fold()
    {
        folded = true;
        targetScale = 0f;
    }

    /// <summary>Puts its leaves where they will rest at an angle (degrees), unswayed, for measuring.</summary>
    public void Pose(float angle)
    {
        Holder.LocalRotation = MathX.AngleAxis(angle, Vector3.UnitY);
        Holder.LocalScale = new Vector3(targetScale);
    }

    /// <summary>Back to where it stands this frame, after measuring.</summary>
    public void Unpose()
    {
        Holder.LocalRotation = MathX.AngleAxis(RadialAngle, Vector3.UnitY);
        Holder.LocalScale = new Vector3(scale);
    }

    private Transform Holder => leafBranchHolder.Transform;

    // A copy is drawn in the frame that creates it, before its set-up: it must not show at the template's size.
    protected override void OnCreate()
    {
        if (leafBranchHolder != null) Holder.LocalScale = new Vector3(scale);
    }

    protected override void OnStart()
    {
        RadialAngle = Random.Range(0, 360);
        turnTarget = RadialAngle;
        targetScale = Random.Range(0.6f, 1f);
        swingValueIndex = Random.Range(0, Runtime.Unique<LeafBranchWaver>()!.ValueSampleCount);
        Holder.LocalRotation = MathX.AngleAxis(RadialAngle, Vector3.UnitY);
        Holder.LocalScale = Vector3.Zero;
        var look = Runtime.Unique<GameManagement>()!.LeafLookIndex;
        ShowLevelLook(look);
        // The shape is the tree's; the colours are its island's, under the leaf look in use.
        if (look >= 0 && look < leafTypes.Length) Runtime.Unique<IslandTheming>()?.CurrentTheme.DressLeaves(leafTypes[look]);
        DressInShopLook();
        Runtime.Audio.PlayAt("rustle", Transform.Position);
    }

    protected override void OnUpdate()
    {
        scale = folded ? MathF.Max(0f, scale - GrowthSpeed * DeltaTime) : scale < targetScale ? scale + GrowthSpeed * DeltaTime : targetScale;
        RadialAngle = MathX.MoveTowards(RadialAngle, turnTarget, TurnSpeed * DeltaTime);
        var holder = Holder;
        holder.LocalScale = new Vector3(scale);
        var sway = Runtime.Unique<LeafBranchWaver>()!.swingValues[swingValueIndex];
        holder.LocalRotation = MathX.Euler(0f, RadialAngle, MaxRoll * sway);
        if (folded && scale <= 0f) SceneObject.SetActive(false);
    }

    private void ShowLevelLook(int level)
    {
        for (var i = 0; i < leafTypes.Length; i++) leafTypes[i].SetActive(i == level);
    }

    /// <summary>Wears the leaf look in use, or the island's colours when none is, so a purchase shows on the standing tree.</summary>
    public void DressInShopLook()
    {
        foreach (var leaves in leafTypes)
            if (leaves.ActiveSelf) Runtime.Unique<Shop>()?.DressLeaves(leaves);
    }
}

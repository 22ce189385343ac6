using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>A leaf cluster on a branch: grows to a random size at a random turn and sways with the scene's sampler.</summary>
public sealed class LeafBranchAttribute : Component
{
    const float GrowthSpeed = 3f;
    const float MaxRoll = 5f;

    [Required] public SceneObject leafBranchHolder = null!;
    public float RadialAngle;
    public float targetScale;
    public int swingValueIndex;
    [Content] float scale = 0f;
    public int indexHex;
    public SceneObject[] leafTypes = [];

    public float Scale => scale;

    Transform Holder => leafBranchHolder.Transform;

    // A copy is drawn in the frame that creates it, before its set-up: it must not show at the template's size.
    protected override void OnCreate()
    {
        if (leafBranchHolder != null) Holder.LocalScale = new Vector3(scale);
    }

    protected override void OnStart()
    {
        RadialAngle = Random.Range(0, 360);
        targetScale = Random.Range(0.6f, 1f);
        swingValueIndex = Random.Range(0, LeafBranchWaver.instance!.ValueSampleCount);
        Holder.LocalRotation = MathX.AngleAxis(RadialAngle, Vector3.UnitY);
        Holder.LocalScale = Vector3.Zero;
        ShowLevelLook(GameManagement.instance!.LeafLookIndex);
        Runtime.Audio.PlayAt("rustle", Transform.Position);
    }

    protected override void OnUpdate()
    {
        if (scale < targetScale) scale += GrowthSpeed * DeltaTime;
        else scale = targetScale;
        var holder = Holder;
        holder.LocalScale = new Vector3(scale);
        var sway = LeafBranchWaver.instance!.swingValues[swingValueIndex];
        holder.LocalRotation = MathX.Euler(0f, RadialAngle, MaxRoll * sway);
    }

    void ShowLevelLook(int level)
    {
        for (var i = 0; i < leafTypes.Length; i++) leafTypes[i].SetActive(i == level);
        if ((uint)level < (uint)leafTypes.Length) Shop.instance?.DressLeaves(leafTypes[level]);
    }
}

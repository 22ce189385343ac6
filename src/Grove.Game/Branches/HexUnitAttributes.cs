using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// One ring of a branch's bark. While the branch grows it only sets its girth; once the branch is
/// in bone mode it takes the blended pose of its two markers, so bent bones bend the bark.
/// </summary>
public sealed class HexUnitAttributes : Component
{
    public SceneObject[] cornerSpheres = [];
    public float sizeScale;
    public int targetStation;

    // Kept for the record; nothing reads it.
    public int tempTargetStation;

    public SceneObject? affectingBone0;
    public SceneObject? affectingBone1;
    public SceneObject? subBone0;
    public SceneObject? subBone1;
    public float boneWeight;
    public BranchCreationSystem? BranchCreationSystem;
    public bool activated;

    protected override void OnStart()
    {
        foreach (var corner in cornerSpheres) corner.Transform.LocalPosition = Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        var branch = BranchCreationSystem;
        if (branch == null) return;
        if (branch.BoneMode) FollowBones();
        else ResizeCircumferance();
    }

    public void ResizeCircumferance()
    {
        if (!activated) return;
        var offset = new Vector3(0f, 0f, sizeScale);
        foreach (var corner in cornerSpheres)
        {
            var t = corner.Transform;
            // Writing an unchanged offset would still mark the corner's pose for a rebuild.
            if (t.LocalPosition != offset) t.LocalPosition = offset;
        }
    }

    public void FollowBones()
    {
        var first = subBone0!.Transform;
        Vector3 position;
        Quaternion rotation;
        if (SceneObject.Alive(subBone1))
        {
            var second = subBone1!.Transform;
            position = MathX.Lerp(first.Position, second.Position, boneWeight);
            rotation = MathX.Nlerp(first.Rotation, second.Rotation, boneWeight);
        }
        else
        {
            position = first.Position;
            rotation = first.Rotation;
        }
        Transform.SetPositionAndRotation(position, rotation);
    }
}

using Grove.Engine;

namespace Grove.Game;

/// <summary>The registry of the current tree's branches, and the spawner of sub-branches.</summary>
[Unique]
public sealed class BranchesManage : Component
{
    public List<SceneObject> BranchesOfTree = new();

    // Part of the designer's record; nothing reads it.
    public Template? BranchPrefab;
    [Required] public Template[] BranchPrefabSources = [];

    public void AddMeToBranchesList(SceneObject branch) => BranchesOfTree.Add(branch);

    /// <summary>
    /// Grows a sub-branch of the current level on a parent's bone, tilted by Angle about the bone's
    /// z axis and scaled down. Its stations and bones are laid out inside the copy, before it is
    /// moved under the bone; it starts only after this returns, so it sees the values set here.
    /// The caller's side is not read: Angle already carries it.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "Callers pass the side; Angle already carries it.")]
    public void BranchInstantiatingAtDirection(int side, float Angle, Transform thisRoot, float ParentScale, float Scale, int subBranchesIndex)
    {
        SpawnSubBranch(BranchPrefabSources[Runtime.Unique<GameManagement>()!.levelIndex], Angle, thisRoot, ParentScale, Scale, subBranchesIndex);
    }

    /// <summary>The same spawn with the branch's own template.</summary>
    public void SpawnSubBranch(Template template, float Angle, Transform thisRoot, float ParentScale, float Scale, int subBranchesIndex)
    {
        var branch = Instantiate(template, thisRoot.Position, thisRoot.Rotation);
        branch.Transform.SetParent(thisRoot, true);

        var growth = branch.GetComponent<BranchCreationSystem>()!;
        growth.subBranchIndex = subBranchesIndex - 1;
        growth.subBranching = growth.subBranchIndex > 0;
        growth.currentHexScale = ParentScale * Scale;

        branch.Transform.LocalScale = new System.Numerics.Vector3(Scale);
        branch.Transform.LocalRotation = MathX.Euler(0f, 0f, Angle);

        // A branch that spawns nothing further does not register itself at its start.
        if (!growth.subBranching) AddMeToBranchesList(branch);
    }
}

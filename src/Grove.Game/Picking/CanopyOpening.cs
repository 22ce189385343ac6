using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// When a tree has grown whole, clears its fruits of the leaves in front of them as the picking
/// camera sees them; again when it grows more leaves after all, and from any new place the camera
/// takes while the tree stands (its lens and its turn change nothing in front of a fruit, its place does).
/// </summary>
[Unique]
public sealed class CanopyOpening : Component
{
    // How far the camera moves before the tree is cleared again from there.
    private const float EyeMoved = 0.25f;

    private const int OpenAfterFrames = 2;

    private SceneObject? openedTree;
    private SceneObject? wholeTree;
    private long wholeAt;
    private int openedClusters;
    private readonly List<Vector3> eyes = new();

    protected override void OnLateUpdate()
    {
        var game = Runtime.Unique<GameManagement>();
        var cam = Runtime.Unique<RaycastingSystem>()?.cam;
        var branches = Runtime.Unique<BranchesManage>()?.BranchesOfTree;
        if (game == null || !game.TreeState || cam == null || branches == null || !SceneObject.Alive(game.currentTreeAlive)) return;
        var clusters = WholeTreeClusters(branches);
        if (clusters < 0) return;
        var tree = game.currentTreeAlive!;
        // Opened from the second frame after the tree is first seen whole: the frame its growth ends
        // in has work enough, the next one the camera measures the tree for its framing, and a late
        // twig shows by then.
        if (tree != wholeTree)
        {
            (wholeTree, wholeAt) = (tree, Time.FrameCount);
            return;
        }
        if (Time.FrameCount - wholeAt < OpenAfterFrames) return;
        var changed = tree != openedTree || clusters != openedClusters;
        if (tree != openedTree) eyes.Clear();
        var eye = cam.Transform.Position;
        if (!Seen(eye))
        {
            eyes.Add(eye);
            changed = true;
        }
        if (!changed) return;
        (openedTree, openedClusters) = (tree, clusters);
        var outcome = CanopyClearing.Open(tree, eyes);
        if (outcome.Turned + outcome.Folded > 0)
            Log.Debug($"canopy opened: {outcome.Turned} leaf clusters turned, {outcome.Folded} folded");
    }

    // A loop, not a search with a closure: this runs every frame of the tree phase and must not allocate.
    private bool Seen(Vector3 eye)
    {
        foreach (var e in eyes)
            if (Vector3.Distance(e, eye) < EyeMoved) return true;
        return false;
    }

    // How many leaf clusters the tree has grown once every branch and fruit is done; −1 before.
    private static int WholeTreeClusters(List<SceneObject> branches)
    {
        var clusters = 0;
        foreach (var b in branches)
        {
            var growth = SceneObject.Alive(b) ? b.GetComponent<BranchCreationSystem>() : null;
            if (growth == null) continue;
            if (!growth.BoneMode) return -1;
            foreach (var fruit in growth.leafObjects)
                if (fruit.GetComponent<LeafAttributes>() is { Fulfilled: false }) return -1;
            clusters += growth.leafBranchObjects.Count;
        }
        return clusters;
    }
}

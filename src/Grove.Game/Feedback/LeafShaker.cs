using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// A few leaves shaken loose when a branch whips back after its fruit tears off: one burst of
/// slowly tumbling leaves, moved to where the fruit hung.
/// </summary>
[Unique]
public sealed class LeafShaker : Component
{
    public ParticleBurst? leaves;

    public void ShakeAt(Vector3 position)
    {
        if (leaves == null) return;
        leaves.material = NearestLeaf(position) ?? leaves.material;
        leaves.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        leaves.Play();
    }

    // The leaves shaken loose are those nearest: they fall in their colour.
    private Material? NearestLeaf(Vector3 position)
    {
        Material? nearest = null;
        var best = float.MaxValue;
        foreach (var cluster in Runtime.FindAll<LeafBranchAttribute>())
        {
            var d = Vector3.DistanceSquared(cluster.Transform.Position, position);
            if (d >= best) continue;
            var leaf = cluster.leafBranchHolder.GetComponentInChildren<MeshRenderer>();
            if (leaf?.material == null) continue;
            best = d;
            nearest = leaf.material;
        }
        return nearest;
    }
}

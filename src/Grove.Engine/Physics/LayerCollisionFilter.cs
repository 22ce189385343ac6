using Jitter2.Collision;

namespace Grove.Engine;

/// <summary>
/// Decides, for every overlapping pair each step, whether two colliders touch: triggers,
/// switched-off colliders and ignored layer pairs never do. Being asked every step means a
/// change of layer or setting shows at the next step.
/// </summary>
internal sealed class LayerCollisionFilter : IBroadPhaseFilter
{
    // Bit b of ignored[a] set: layers a and b pass through each other.
    private readonly uint[] ignored = new uint[32];

    public void Ignore(int a, int b, bool ignore)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore)
        {
            ignored[a] |= 1u << b;
            ignored[b] |= 1u << a;
        }
        else
        {
            ignored[a] &= ~(1u << b);
            ignored[b] &= ~(1u << a);
        }
    }

    public bool IsIgnored(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (ignored[a] & (1u << b)) != 0;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        if (ca.isTrigger || cb.isTrigger || !ca.IsActiveAndEnabled || !cb.IsActiveAndEnabled) return false;
        return (ignored[ca.SceneObject.Layer] & (1u << cb.SceneObject.Layer)) == 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31.");
    }
}

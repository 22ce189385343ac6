using System.Diagnostics.CodeAnalysis;

namespace Grove.Engine;

public sealed partial class Runtime
{
    // Indexed by the class's slot; a slot is empty until such a component registers here and again once it is destroyed.
    private Component?[] uniques = [];

    /// <summary>This runtime's live component of a [Unique] class, or null when none lives.</summary>
    public T? Unique<T>() where T : Component
    {
        var slot = UniqueSlot<T>.Index;
        if (slot < 0) throw new InvalidOperationException($"{typeof(T).Name} is not a [Unique] component class.");
        return slot < uniques.Length ? (T?)uniques[slot] : null;
    }

    public bool TryUnique<T>([NotNullWhen(true)] out T? unique) where T : Component
    {
        unique = Unique<T>();
        return unique != null;
    }

    private void ClaimUnique(Component c, HookTable hooks)
    {
        var slot = hooks.UniqueSlot;
        if (slot >= uniques.Length) Array.Resize(ref uniques, Math.Max(slot + 1, uniques.Length * 2));
        if (hooks.KeptForRun && uniques[slot] != null)
        {
            Destroy(c.SceneObject);
            return;
        }
        uniques[slot] = c;
        if (hooks.KeptForRun) KeepAcrossLoads(c.SceneObject);
    }

    private void ReleaseUnique(Component c)
    {
        var slot = HookTable.For(c.GetType()).UniqueSlot;
        if (slot >= 0 && uniques[slot] == c) uniques[slot] = null;
    }

    private static class UniqueSlot<T>
    {
        public static readonly int Index = HookTable.For(typeof(T)).UniqueSlot;
    }
}

using System.Collections.Concurrent;
using System.Reflection;

namespace Grove.Engine;

/// <summary>
/// Which per-frame hooks a class overrides, so the loop only visits components that have work, the
/// class's place in the frame order, and, for a [Unique] class, its slot in each runtime's table of
/// unique components (-1 for others).
/// </summary>
internal readonly record struct HookTable(bool Update, bool LateUpdate, int Order, int UniqueSlot, bool KeptForRun)
{
    private static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    // Slot numbers only name a class's place; what sits in a slot belongs to each runtime.
    private static int uniqueSlots;

    public static HookTable For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var unique = t.GetCustomAttribute<UniqueAttribute>(inherit: false);
        return new HookTable(
            Overrides(t, "OnUpdate"),
            Overrides(t, "OnLateUpdate"),
            t.GetCustomAttribute<UpdateOrderAttribute>()?.Order ?? 0,
            unique == null ? -1 : Interlocked.Increment(ref uniqueSlots) - 1,
            unique?.KeptForRun ?? false);
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}

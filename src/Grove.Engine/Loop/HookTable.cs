using System.Collections.Concurrent;
using System.Reflection;

namespace Grove.Engine;

/// <summary>
/// Which per-frame hooks a class overrides, so the loop only visits components that have work, and
/// the class's place in the frame order.
/// </summary>
internal readonly record struct HookTable(bool Update, bool LateUpdate, int Order)
{
    static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    public static HookTable For(Type type) => Cache.GetOrAdd(type, static t => new HookTable(
        Overrides(t, "OnUpdate"),
        Overrides(t, "OnLateUpdate"),
        t.GetCustomAttribute<UpdateOrderAttribute>()?.Order ?? 0));

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}

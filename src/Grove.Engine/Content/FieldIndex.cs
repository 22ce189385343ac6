using System.Collections.Concurrent;
using System.Reflection;

namespace Grove.Engine;

/// <summary>The bindable fields of a class by exact name, built once per class.</summary>
internal static class FieldIndex
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> ByType = new();

    public static Dictionary<string, FieldInfo> For(Type type) => ByType.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // FieldsOf lists the most derived class first, so a field hiding an inherited one wins.
        foreach (var f in ObjectCloner.FieldsOf(t)) map.TryAdd(f.Name, f);
        return map;
    });
}

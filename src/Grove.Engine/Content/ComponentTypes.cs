using System.Reflection;

namespace Grove.Engine;

/// <summary>
/// Component classes by simple name, as content names them in "type". Names must be unique
/// across everything registered, since a scene file cannot say which assembly it means.
/// </summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Registers every concrete component class of the assembly; nothing is added when one name clashes.</summary>
    public static void Register(Assembly assembly)
    {
        var types = ComponentClassesOf(assembly);
        lock (Gate)
        {
            foreach (var t in types) ThrowIfTaken(t);
            foreach (var t in types) ByName[t.Name] = t;
        }
    }

    public static void Register(Type type)
    {
        if (!IsComponentClass(type)) throw new ArgumentException($"{type.FullName} is not a concrete component class.", nameof(type));
        lock (Gate)
        {
            ThrowIfTaken(type);
            ByName[type.Name] = type;
        }
    }

    /// <summary>Every registered class, sorted by name (the content schema lists them).</summary>
    public static IReadOnlyList<Type> All
    {
        get
        {
            lock (Gate)
            {
                var list = ByName.Values.ToList();
                list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
                return list;
            }
        }
    }

    public static bool TryGet(string name, out Type type)
    {
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var found))
            {
                type = found;
                return true;
            }
        }
        type = null!;
        return false;
    }

    private static void ThrowIfTaken(Type type)
    {
        if (ByName.TryGetValue(type.Name, out var existing) && existing != type)
            throw new InvalidOperationException(
                $"Component class name '{type.Name}' is already taken by {existing.FullName}; {type.FullName} needs another name.");
    }

    private static List<Type> ComponentClassesOf(Assembly assembly)
    {
        Type?[] all;
        try
        {
            all = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            all = e.Types;
        }
        var list = new List<Type>();
        foreach (var t in all)
            if (t != null && IsComponentClass(t)) list.Add(t);
        return list;
    }

    private static bool IsComponentClass(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t);
}

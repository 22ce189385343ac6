using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Grove.Engine;

/// <summary>Resolves a component's operation by name once per class into a fast delegate.</summary>
public static class OperationCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Cache = new();

    public static Action<Component>? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var (type, name) = key;
        MethodInfo? method = null;
        for (var t = type; t != null && method == null; t = t.BaseType)
            method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (method == null || method.ContainsGenericParameters) return null;
        var p = Expression.Parameter(typeof(Component));
        var call = Expression.Call(Expression.Convert(p, type), method);
        return Expression.Lambda<Action<Component>>(call, p).Compile();
    });

    /// <summary>The operation, or an exception that names the class and the missing operation.</summary>
    public static Action<Component> Require(Type type, string name) =>
        Find(type, name) ?? throw new MissingMethodException($"{type.Name} has no parameterless operation named '{name}'.");
}

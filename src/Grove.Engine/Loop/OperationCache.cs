using System.Collections.Concurrent;
using System.Reflection;

namespace Grove.Engine;

/// <summary>Resolves a component's operation by name once per class into a fast delegate.</summary>
public static class OperationCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Cache = new();
    private static readonly MethodInfo BindMethod = typeof(OperationCache).GetMethod(nameof(Bind), BindingFlags.Static | BindingFlags.NonPublic)!;

    public static Action<Component>? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var (type, name) = key;
        MethodInfo? method = null;
        for (var t = type; t != null && method == null; t = t.BaseType)
            method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (method == null || method.ContainsGenericParameters) return null;
        // A delegate bound to the method, not a compiled expression: compiling one costs about a
        // millisecond, and content names dozens of operations that start-up would wait for.
        return (Action<Component>)BindMethod.MakeGenericMethod(type).Invoke(null, [method])!;
    });

    // Components are classes, so every instantiation shares one body: nothing is compiled per type.
    private static Action<Component> Bind<T>(MethodInfo method) where T : Component
    {
        if (method.ReturnType == typeof(void))
        {
            var call = method.CreateDelegate<Action<T>>();
            return c => call((T)c);
        }
        // An operation that returns a value (a coroutine's enumerator, a flag) is called for its effect.
        if (!method.ReturnType.IsValueType)
        {
            var returning = method.CreateDelegate<Func<T, object?>>();
            return c => returning((T)c);
        }
        return c => method.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    /// <summary>The operation, or an exception that names the class and the missing operation.</summary>
    public static Action<Component> Require(Type type, string name) =>
        Find(type, name) ?? throw new MissingMethodException($"{type.Name} has no parameterless operation named '{name}'.");
}

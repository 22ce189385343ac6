using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Grove.Engine;

/// <summary>
/// Copies prototype hierarchies: objects, components and their designer fields. References to
/// objects, transforms and components inside the copied set are redirected to the copies;
/// assets (meshes, materials, templates) are shared; arrays, lists and [Serializable] data
/// classes are copied so that no two copies share mutable state.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> CopiedFields = new();
    private static readonly ConcurrentDictionary<Type, Action<object, object, Map>> Copiers = new();

    internal sealed class Map
    {
        /// <summary>
        /// Keyed by identity, so two separate data objects that compare equal still get a copy
        /// each.
        /// </summary>
        public readonly Dictionary<object, object> Copies = new(ReferenceEqualityComparer.Instance);
        public readonly List<SceneObject> Objects = new();
        public readonly List<Component> Components = new();
        /// <summary>
        /// Runs parallel to Components: Prototypes[i] is the source of Components[i], so both must
        /// be added to together.
        /// </summary>
        public readonly List<Component> Prototypes = new();

        // Copies of small templates are made while a tree grows: their maps are kept and reused, not remade each time.
        [ThreadStatic] private static Stack<Map>? free;

        public static Map Rent() => free is { Count: > 0 } f ? f.Pop() : new Map();

        /// <summary>
        /// The caller must be done with the map and its lists, since they are emptied here and the
        /// next Rent on this thread may hand them out again.
        /// </summary>
        public void Return()
        {
            Copies.Clear();
            Objects.Clear();
            Components.Clear();
            Prototypes.Clear();
            (free ??= new Stack<Map>()).Push(this);
        }
    }

    /// <summary>
    /// Expects an empty map. The structure of all roots is built before any field is copied, so a
    /// field under the first root can be redirected to an object under the last.
    /// </summary>
    public static List<SceneObject> Clone(IReadOnlyList<SceneObject> roots, Map map)
    {
        var copies = new List<SceneObject>(roots.Count);
        foreach (var root in roots) copies.Add(CloneStructure(root, null, map));
        for (var i = 0; i < map.Components.Count; i++) CopyObjectFields(map.Prototypes[i], map.Components[i], map);
        return copies;
    }

    /// <summary>One prototype's copy, without the list a set of roots needs.</summary>
    public static SceneObject CloneOne(SceneObject root, Map map)
    {
        var copy = CloneStructure(root, null, map);
        for (var i = 0; i < map.Components.Count; i++) CopyObjectFields(map.Prototypes[i], map.Components[i], map);
        return copy;
    }

    private static SceneObject CloneStructure(SceneObject proto, SceneObject? parent, Map map)
    {
        var copy = new SceneObject(proto.Name) { Layer = proto.Layer };
        if (!proto.ActiveSelf) copy.SetActive(false);
        var t = proto.Transform;
        copy.Transform.LocalScale = t.LocalScale;
        copy.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
        if (parent != null) copy.Transform.SetParent(parent.Transform, false);
        map.Copies[proto] = copy;
        map.Copies[t] = copy.Transform;
        map.Objects.Add(copy);
        foreach (var pc in proto.ComponentList)
        {
            var cc = Create(pc.GetType());
            copy.AttachComponent(cc);
            map.Copies[pc] = cc;
            map.Components.Add(cc);
            map.Prototypes.Add(pc);
        }
        for (var i = 0; i < t.ChildCount; i++) CloneStructure(t.GetChild(i).SceneObject, copy, map);
        return copy;
    }

    // The runtime keeps each type's constructor at hand: no compiled factory for start-up to wait for
    // (compiling one took about 0.7 ms, and the first scene holds about 80 component types).
    public static Component Create(Type type) => (Component)Activator.CreateInstance(type)!;

    private static void CopyObjectFields(object proto, object copy, Map map) =>
        Copiers.GetOrAdd(proto.GetType(), CompileCopier)(proto, copy, map);

    /// <summary>
    /// One compiled copy of a type's copied fields: value fields and strings are assigned as they
    /// are (CopyValue hands both back unchanged), with no boxing on the way; references go through
    /// CopyValue to be redirected or copied.
    /// </summary>
    private static Action<object, object, Map> CompileCopier(Type type)
    {
        var proto = Expression.Parameter(typeof(object), "proto");
        var copy = Expression.Parameter(typeof(object), "copy");
        var map = Expression.Parameter(typeof(Map), "map");
        var from = Expression.Variable(type, "from");
        var to = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(proto, type)),
            Expression.Assign(to, Expression.Convert(copy, type)),
        };
        var copyValue = typeof(ObjectCloner).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;
        foreach (var f in FieldsOf(type))
        {
            Expression value = Expression.Field(from, f);
            if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                value = Expression.Convert(Expression.Call(copyValue, value, map), f.FieldType);
            body.Add(Expression.Assign(Expression.Field(to, f), value));
        }
        return Expression.Lambda<Action<object, object, Map>>(Expression.Block([from, to], body), proto, copy, map).Compile();
    }

    /// <summary>Fields that content sets and copies carry: public instance fields and [Content] ones.</summary>
    public static FieldInfo[] FieldsOf(Type type) => CopiedFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // DeclaredOnly with a climb through the base types lists each field once and also reaches
        // private [Content] fields of base classes, which a plain query on the derived type leaves
        // out.
        for (var k = t; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                // These two attributes win over both public and [Content].
                if (f.IsDefined(typeof(RuntimeStateAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(ContentAttribute))) list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static object? CopyValue(object? value, Map map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return map.Copies.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
                {
                    var elementType = array.GetType().GetElementType()!;
                    var result = Array.CreateInstance(elementType, array.Length);
                    if (elementType.IsValueType) Array.Copy(array, result, array.Length);
                    else for (var i = 0; i < array.Length; i++) result.SetValue(CopyValue(array.GetValue(i), map), i);
                    return result;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) result.Add(CopyValue(item, map));
                    return result;
                }
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            if (map.Copies.TryGetValue(value, out var done)) return done;
            var copy = Activator.CreateInstance(type, true)!;
            map.Copies[value] = copy;
            CopyObjectFields(value, copy, map);
            return copy;
        }
        return value;
    }
}

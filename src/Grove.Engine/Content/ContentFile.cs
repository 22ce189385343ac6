/*
 * Turns the JSON of one file into a tree of SceneObjects in two passes. BuildScene or
 * BuildTemplate walks the JSON through BuildObject, which makes or copies an object, reads its own
 * properties, then its components, then recurses into its children. References met on the way wait
 * in a list until ResolvePending looks up their paths among the finished roots, and the field
 * rules are checked after that. Faults go to the shared session and building carries on with what
 * is usable, so one load can report many of them.
 */
using System.Numerics;
using System.Text.Json;

namespace Grove.Engine;

/// <summary>
/// One scene or template file being built: its objects first, then the references between them,
/// which may point forward. Errors name this file and the object path from its root.
/// </summary>
internal sealed class ContentFile
{
    private readonly ContentSession session;
    private readonly bool isTemplate;
    private readonly List<SceneObject> roots = new();
    private readonly List<PendingRef> pending = new();
    /// <summary>
    /// Components made from this file, each with the error path its fields are reported under, such
    /// as "House/Door", kept for CheckFieldRules.
    /// </summary>
    private readonly List<(Component Component, string FieldPrefix)> built = new();
    /// <summary>
    /// Places already reported, so that HasErrorAt can hold back a second line for the same fault.
    /// </summary>
    private readonly HashSet<string> erred = new(StringComparer.Ordinal);

    public ContentFile(ContentSession session, string display, bool isTemplate)
    {
        this.session = session;
        this.isTemplate = isTemplate;
        Display = display;
        Binder = new ValueBinder(this, session);
    }

    public string Display { get; }
    public ValueBinder Binder { get; }
    public int ErrorCount => session.Errors.Count;

    /// <summary>Reports an error at an object path (or field); returns false so readers can end with it.</summary>
    public bool Error(string where, string what)
    {
        erred.Add(where);
        session.Error(Display, where, what);
        return false;
    }

    public bool Mismatch(string where, string expected, JsonElement got) => Error(where, $"expected {expected}, got {JsonValues.Got(got)}");

    public void Defer(PendingRef reference) => pending.Add(reference);

    /// <summary>The properties of an object; a repeated name is an error, as only one of them could count.</summary>
    public List<JsonProperty> Properties(JsonElement obj, string where)
    {
        // obj must be a JSON object, or EnumerateObject throws. The first of two equal names is
        // kept so that reading can go on.
        var list = new List<JsonProperty>();
        foreach (var p in obj.EnumerateObject())
        {
            if (list.Exists(x => x.Name == p.Name)) Error(where, $"duplicate property '{p.Name}'");
            else list.Add(p);
        }
        return list;
    }

    public SceneObject BuildTemplate(JsonElement root, string name)
    {
        // A root that is not an object has been reported by now, and an empty object takes its
        // place so the caller still gets a root. It joins the list before ResolvePending, because
        // Find starts from it.
        var obj = BuildObject(root, null, null, 0) ?? new SceneObject(name);
        roots.Add(obj);
        ResolvePending();
        return obj;
    }

    public List<SceneObject> BuildScene(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Mismatch("", "a scene { \"objects\": [ ... ] }", root);
            return roots;
        }
        foreach (var p in Properties(root, ""))
        {
            // "$schema" points editors at the generated content schema; the loader has no use for it.
            if (p.Name == "$schema") continue;
            if (p.Name != "objects") Error("", $"a scene file has no property '{p.Name}'");
            else if (p.Value.ValueKind != JsonValueKind.Array) Mismatch("objects", "an array of objects", p.Value);
            else BuildRoots(p.Value);
        }
        // Only now do all the roots exist: a reference in the first object may name the last.
        ResolvePending();
        return roots;
    }

    private void BuildRoots(JsonElement objects)
    {
        var i = 0;
        foreach (var item in objects.EnumerateArray())
        {
            // The index counts rejected items too, so "[2]" in an error is the item's real
            // position in the array.
            var obj = BuildObject(item, null, null, i++);
            if (obj != null) roots.Add(obj);
        }
    }

    /// <summary>
    /// A null parentPath marks a root. Only a value that is not an object gives null; with a bad
    /// name or template the object is still built, so faults in its components and children show up
    /// in the same load. Without a usable name its path uses the position, as in "House/[1]" for
    /// the second child of House.
    /// </summary>
    private SceneObject? BuildObject(JsonElement value, SceneObject? parent, string? parentPath, int index)
    {
        var placeholder = parentPath == null ? $"[{index}]" : $"{parentPath}/[{index}]";
        if (value.ValueKind != JsonValueKind.Object)
        {
            Mismatch(placeholder, "an object", value);
            return null;
        }
        var name = ReadName(value, placeholder);
        var path = name == null ? placeholder : parentPath == null ? name : parentPath + "/" + name;
        var obj = CreateObject(value, path) ?? new SceneObject();
        obj.Name = name ?? "Object";
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);

        // Both are held back until the object's own properties are set, whatever their order in
        // the file. Left at default, their kind is Undefined, which BuildComponents and
        // BuildChildren take as absent.
        JsonElement components = default, children = default;
        foreach (var p in Properties(value, path))
        {
            switch (p.Name)
            {
                case "name" or "template":
                // "$schema" passes only at the root of a template; anywhere else on an object it
                // falls to the default case and is reported as unknown.
                case "$schema" when parent == null && isTemplate:
                    break;
                case "components":
                    components = p.Value;
                    break;
                case "children":
                    children = p.Value;
                    break;
                default:
                    ReadObjectProperty(obj, p, path);
                    break;
            }
        }
        BuildComponents(obj, components, path);
        BuildChildren(obj, children, path);
        return obj;
    }

    private string? ReadName(JsonElement value, string placeholder)
    {
        if (!value.TryGetProperty("name", out var name))
        {
            Error(placeholder, "object has no \"name\"");
            return null;
        }
        if (name.ValueKind == JsonValueKind.String && name.GetString()!.Length > 0) return name.GetString();
        Mismatch(placeholder + ".name", "a name", name);
        return null;
    }

    /// <summary>A fresh object, or a copy of the named template's prototype when the object is based on one.</summary>
    private SceneObject? CreateObject(JsonElement value, string path)
    {
        if (!value.TryGetProperty("template", out var template)) return null;
        if (template.ValueKind != JsonValueKind.String)
        {
            Mismatch(path + ".template", "a template name", template);
            return null;
        }
        // The prototype is cloned because other objects may be based on it too; the file's values
        // are then written over the copy.
        var source = session.TemplateForCopy(template.GetString()!, this, path);
        return source == null ? null : ObjectCloner.Clone([source.Prototype], new ObjectCloner.Map())[0];
    }

    /// <summary>
    /// A value that cannot be used leaves the default, or the template's value, in place.
    /// </summary>
    private void ReadObjectProperty(SceneObject obj, JsonProperty p, string path)
    {
        var where = path + "." + p.Name;
        var t = obj.Transform;
        object? v;
        switch (p.Name)
        {
            case "active":
                if (Binder.TryRead(p.Value, typeof(bool), where, out v)) obj.SetActive((bool)v!);
                break;
            case "layer":
                if (!Binder.TryRead(p.Value, typeof(int), where, out v)) break;
                // The cast to uint turns negatives into huge numbers, so one comparison covers
                // both ends: -1 becomes 4294967295.
                if ((uint)(int)v! > 31) Error(where, $"layers are 0 to 31, got {v}");
                else obj.Layer = (int)v;
                break;
            case "position":
                if (Binder.TryRead(p.Value, typeof(Vector3), where, out v)) t.LocalPosition = (Vector3)v!;
                break;
            case "rotation":
                if (JsonValues.TryVector3(p.Value, out var euler)) t.LocalRotation = MathX.Euler(euler);
                else Mismatch(where, "Euler degrees [x, y, z]", p.Value);
                break;
            case "scale":
                if (p.Value.ValueKind == JsonValueKind.Number) t.LocalScale = new Vector3((float)p.Value.GetDouble());
                else if (JsonValues.TryVector3(p.Value, out var scale)) t.LocalScale = scale;
                else Mismatch(where, "a number or [x, y, z]", p.Value);
                break;
            default:
                Error(path, $"an object has no property '{p.Name}'");
                break;
        }
    }

    private void BuildComponents(SceneObject obj, JsonElement components, string path)
    {
        if (components.ValueKind == JsonValueKind.Undefined) return;
        if (components.ValueKind != JsonValueKind.Array)
        {
            Mismatch(path + ".components", "an array of components", components);
            return;
        }
        foreach (var item in components.EnumerateArray()) BuildComponent(obj, item, path);
    }

    private void BuildComponent(SceneObject obj, JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            Mismatch(path + ".components", "a component { \"type\": ... }", value);
            return;
        }
        if (!value.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Error(path, "component has no \"type\"");
            return;
        }
        var name = typeName.GetString()!;
        if (!ComponentTypes.TryGet(name, out var type))
        {
            Error(path, $"unknown component class '{name}'");
            return;
        }
        var component = Create(type, path);
        if (component == null) return;
        obj.AddComponent(component);
        Binder.BindFields(value, component, path, path + "/" + name, skip: "type");
        // Added even if some fields failed to bind, so that the others still get their rules
        // checked.
        built.Add((component, path + "/" + name));
    }

    private Component? Create(Type type, string path)
    {
        if (type.GetConstructor(Type.EmptyTypes) == null)
        {
            Error(path, $"cannot create {type.Name}: it needs a public constructor without parameters");
            return null;
        }
        try
        {
            return ObjectCloner.Create(type);
        }
        catch (Exception e)
        {
            // A throwing constructor is game code's fault, but the designer still gets one line per object.
            Error(path, $"cannot create {type.Name}: {JsonValues.FirstLine(e.Message)}");
            return null;
        }
    }

    private void BuildChildren(SceneObject obj, JsonElement children, string path)
    {
        if (children.ValueKind == JsonValueKind.Undefined) return;
        if (children.ValueKind != JsonValueKind.Array)
        {
            Mismatch(path + ".children", "an array of objects", children);
            return;
        }
        var i = 0;
        // The result can be dropped, since BuildObject has already attached the child to its
        // parent.
        foreach (var item in children.EnumerateArray()) BuildObject(item, obj, path, i++);
    }

    private void ResolvePending()
    {
        // References come first, because a required one that is still unresolved would look
        // missing to the field rules. Nothing may call Defer during the loop, as a List that
        // changes while it is enumerated throws.
        foreach (var r in pending) Resolve(r);
        pending.Clear();
        CheckFieldRules();
    }

    /// <summary>Required values and ranges, once every value and reference of the file is in place.</summary>
    private void CheckFieldRules()
    {
        foreach (var (component, prefix) in built)
        {
            // A place that already has an error gets no second line. ContentProblem is asked only
            // when the component has none, and errors added by this check count.
            FieldRules.Check(component, prefix, (where, what) => HasErrorAt(where) || Error(where, what));
            if (component is IContentCheck check && !HasErrorAt(prefix) && check.ContentProblem() is { } problem) Error(prefix, problem);
        }
        built.Clear();
    }

    // A value already reported (a wrong type, a path that leads nowhere) is one fault: one line.
    private bool HasErrorAt(string where)
    {
        // A place covers its own fields and elements: "House/Door" matches "House/Door.speed" and
        // "House/Door[0]", but not "House/Doorbell" or the child "House/Door/Knob".
        foreach (var e in erred)
            if (e == where || e.StartsWith(where, StringComparison.Ordinal) && e.Length > where.Length && e[where.Length] is '[' or '.')
                return true;
        return false;
    }

    private void Resolve(PendingRef r)
    {
        var target = Find(r.Path);
        if (target == null)
        {
            Error(r.Where, $"no object at path '{r.Path}'");
            return;
        }
        // A binding is given the object itself; its component and operation are only checked by
        // name, so a misspelt one is reported at load.
        if (r.Binding != null)
        {
            r.Set(target);
            CheckOperation(r.Binding, target, r.Where, r.Path);
        }
        else if (r.FieldType == typeof(SceneObject)) r.Set(target);
        else if (r.FieldType == typeof(Transform)) r.Set(target.Transform);
        else
        {
            var component = PickComponent(target, r);
            if (component != null) r.Set(component);
        }
    }

    private Component? PickComponent(SceneObject target, PendingRef r)
    {
        // Without a class name the field's type picks the component. With one, the class is found
        // by name first and must then fit the field.
        if (r.ComponentName == null)
        {
            var first = target.GetComponent(r.FieldType);
            if (first == null) Error(r.Where, $"'{r.Path}' has no {r.FieldType.Name} component");
            return first;
        }
        var named = FindByClassName(target, r.ComponentName, r.Where, r.Path);
        if (named == null || r.FieldType.IsInstanceOfType(named)) return named;
        Error(r.Where, $"{r.ComponentName} is not a {r.FieldType.Name}");
        return null;
    }

    private void CheckOperation(OperationBinding binding, SceneObject target, string where, string path)
    {
        var component = FindByClassName(target, binding.component, where, path);
        if (component != null && OperationCache.Find(component.GetType(), binding.operation) == null)
            Error(where, $"{binding.component} has no parameterless operation '{binding.operation}'");
    }

    /// <summary>
    /// The name must equal the class's own, so a subclass does not count, and the first match wins.
    /// A failure is reported here, so callers need only stop on null. The message separates a
    /// registered class missing from the object from a name that is not registered.
    /// </summary>
    private Component? FindByClassName(SceneObject target, string className, string where, string path)
    {
        foreach (var c in target.Components)
            if (c.GetType().Name == className) return c;
        Error(where, ComponentTypes.TryGet(className, out _)
            ? $"'{path}' has no {className} component"
            : $"unknown component class '{className}'");
        return null;
    }

    /// <summary>Scene paths start at a root object's name; template paths start below the template root.</summary>
    private SceneObject? Find(string path)
    {
        if (isTemplate)
        {
            if (roots.Count == 0) return null;
            // "." is the root itself, and "./Door" means the same as "Door".
            if (path == ".") return roots[0];
            return roots[0].Find(path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path);
        }
        // "House/Door/Knob" splits into the root "House" and "Door/Knob" below it. Roots may share
        // a name, so a failed search goes on to the next root of that name.
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name != rootName) continue;
            var found = slash < 0 ? r : r.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }
}

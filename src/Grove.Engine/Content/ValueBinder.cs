/*
 * Maps JSON onto .NET values, guided by the type of the field to fill. BindFields walks an
 * object's properties and calls Bind for each; Bind sends arrays, lists and data objects to
 * methods that recurse through it, and leaves plain values to TryRead. Results travel through set
 * callbacks instead of return values, because a reference can only be resolved later:
 * BindReference and BindOperation queue a PendingRef with the file, holding the callback. Errors
 * go to the file, whose count also tells TryRead whether a nested reader has already spoken.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Grove.Engine;

/// <summary>
/// Converts JSON values into field values of one file. Plain values are set at once; references
/// by path are handed to the file to set after its whole hierarchy exists. A value in error is
/// reported and left unset, so the rest of the file is still checked.
/// </summary>
internal sealed class ValueBinder(ContentFile file, ContentSession session)
{
    /// <summary>
    /// The callback may run during this call, later, or not at all: later for a reference, not at
    /// all when the value itself is in error. Code that needs the result at once has to use
    /// TryRead.
    /// </summary>
    public void Bind(JsonElement value, Type type, string where, Action<object?> set)
    {
        // The first match wins, and the special types come first. A component class marked
        // [Serializable] could also pass IsDataClass, and would then be created anew instead of
        // being looked up in the hierarchy.
        if (type == typeof(OperationBinding)) BindOperation(value, where, set);
        else if (type == typeof(EventBinding)) BindEvent(value, where, set);
        else if (IsReferenceType(type)) BindReference(value, type, where, set);
        else if (type.IsArray) BindArray(value, type.GetElementType()!, where, set);
        else if (IsList(type)) BindList(value, type, where, set);
        else if (IsDataClass(type)) BindData(value, type, where, set);
        else if (TryRead(value, type, where, out var v)) set(v);
    }

    /// <summary>Values that need no other object of the file: numbers, vectors, colours, assets.</summary>
    public bool TryRead(JsonElement value, Type type, string where, out object? result)
    {
        result = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (value.ValueKind == JsonValueKind.Null)
        {
            // Null suits reference types and Nullable, so it succeeds with a null result for a
            // string, mesh or int?; for a plain int or Vector3 it is a mismatch. Settling it here
            // means the readers below need no null case.
            if (!type.IsValueType || underlying != null) return true;
            return file.Mismatch(where, Expected(type), value);
        }
        // From here int? is read as int. A boxed int is also what reflection accepts for an int?
        // field.
        type = underlying ?? type;
        // Has to be taken before any reader runs, since the comparison below uses it to avoid a
        // second message. For an int field, 3000000000 is reported by TryInt in its own words,
        // while "x" leaves the count alone and gets the general mismatch.
        var errorsBefore = file.ErrorCount;
        if (type.IsEnum) return TryEnum(value, type, where, out result);
        var ok = type switch
        {
            _ when type == typeof(string) => TryString(value, out result),
            _ when type == typeof(bool) => TryBool(value, out result),
            _ when type == typeof(int) => TryInt(value, where, out result),
            _ when type == typeof(float) => TryNumber(value, out var d) && Box((float)d, out result),
            _ when type == typeof(double) => TryNumber(value, out var d) && Box(d, out result),
            _ when type == typeof(Vector2) => TryVector(value, 2, out result),
            _ when type == typeof(Vector3) => TryVector(value, 3, out result),
            _ when type == typeof(Vector4) => TryVector(value, 4, out result),
            _ when type == typeof(Quaternion) => TryQuaternion(value, out result),
            _ when type == typeof(Color) => JsonValues.TryColor(value, out var c) && Box(c, out result),
            _ when type == typeof(Template) => TryNamed(value, where, "template", session.FindTemplate, out result),
            _ when type == typeof(Texture) => TryNamed(value, where, "texture", FindTexture, out result),
            _ when type == typeof(Sprite) => TryNamed(value, where, "sprite", session.FindSprite, out result),
            _ when type == typeof(Mesh) => (result = MeshReader.Read(value, where, file)) != null,
            _ when type == typeof(Material) => (result = session.Materials.Read(value, where, file)) != null,
            _ => Unsupported(type, where),
        };
        // A reader that found something more precise to say has said it already.
        if (!ok && file.ErrorCount == errorsBefore) file.Mismatch(where, Expected(type), value);
        return ok;
    }

    /// <summary>
    /// Arrays, lists, data objects and scene references also end here when passed straight to
    /// TryRead, since only Bind handles those.
    /// </summary>
    private bool Unsupported(Type type, string where)
    {
        file.Error(where, $"content cannot set a field of type {type.Name}");
        return false;
    }

    /// <summary>
    /// Lets an arm of the switch store its result and yield true in one expression. The value is
    /// boxed as exactly T, which the unboxing casts of TryRead's callers depend on.
    /// </summary>
    private static bool Box<T>(T value, out object? result)
    {
        result = value;
        return true;
    }

    private static bool TryString(JsonElement value, out object? result)
    {
        result = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        return result != null;
    }

    private static bool TryBool(JsonElement value, out object? result)
    {
        result = value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => null,
        };
        return result != null;
    }

    private static bool TryNumber(JsonElement value, out double number)
    {
        // The kind is tested first because GetDouble throws on anything but a number.
        number = value.ValueKind == JsonValueKind.Number ? value.GetDouble() : 0;
        return value.ValueKind == JsonValueKind.Number;
    }

    private bool TryInt(JsonElement value, string where, out object? result)
    {
        result = null;
        if (!TryNumber(value, out var d)) return false;
        // Wholeness is judged by value and not by spelling: 3.0 and 3e0 both pass as 3, while 2.5
        // is refused.
        if (Math.Floor(d) != d) return file.Mismatch(where, "an integer", value);
        // Both limits are exact as doubles, so int.MinValue and int.MaxValue themselves pass. The
        // test has to precede the cast, which gives no usable number outside this range.
        if (d < int.MinValue || d > int.MaxValue)
        {
            file.Error(where, $"{value.GetRawText()} is too large for an integer");
            return false;
        }
        result = (int)d;
        return true;
    }

    private bool TryEnum(JsonElement value, Type type, string where, out object? result)
    {
        result = null;
        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : null;
        // Only declared names: a number or a near-miss spelling would bind silently otherwise.
        if (text == null || !AllNamesDefined(type, text)) return file.Mismatch(where, Expected(type), value);
        // Enum.Parse combines a comma-separated list into one value, so "A, B" yields A | B once
        // both names have passed the check.
        result = Enum.Parse(type, text);
        return true;
    }

    /// <summary>
    /// Tests each comma-separated part by itself, matching case exactly. "3" fails because a string
    /// is compared with names and not with numbers, and a trailing comma fails because it leaves an
    /// empty part.
    /// </summary>
    private static bool AllNamesDefined(Type type, string text)
    {
        foreach (var part in text.Split(','))
            if (!Enum.IsDefined(type, part.Trim())) return false;
        return true;
    }

    private static bool TryVector(JsonElement value, int size, out object? result)
    {
        // Room for the largest vector. The slice below makes size both the least and the greatest
        // count TryFloats accepts, so [1, 2, 3] is refused for a Vector2.
        Span<float> v = stackalloc float[4];
        result = null;
        if (!JsonValues.TryFloats(value, v[..size], size, out _)) return false;
        result = size switch
        {
            2 => new Vector2(v[0], v[1]),
            3 => new Vector3(v[0], v[1], v[2]),
            _ => (object)new Vector4(v[0], v[1], v[2], v[3]),
        };
        return true;
    }

    private static bool TryQuaternion(JsonElement value, out object? result)
    {
        Span<float> v = stackalloc float[4];
        result = null;
        if (!JsonValues.TryFloats(value, v, 3, out var n)) return false;
        // The count decides the meaning: three numbers are angles for MathX.Euler, four are the
        // quaternion's own components.
        if (n == 3)
        {
            result = MathX.Euler(v[0], v[1], v[2]);
            return true;
        }
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        // Normalizing divides by the length, so [0, 0, 0, 0] would give NaN and becomes the
        // identity instead; [0, 0, 0, 2] becomes [0, 0, 0, 1].
        result = q.LengthSquared() > 0f ? Quaternion.Normalize(q) : Quaternion.Identity;
        return true;
    }

    /// <summary>
    /// A value that is not a string returns false in silence, leaving TryRead to add the general
    /// message. An unknown name is reported here in more detail, and TryRead then keeps quiet.
    /// </summary>
    private bool TryNamed(JsonElement value, string where, string kind, Func<string, object?> find, out object? result)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.String) return false;
        var name = value.GetString()!;
        result = find(name);
        if (result != null) return true;
        file.Error(where, kind == "sprite"
            ? $"no sprite named '{name}' in sprites.json (known: {string.Join(", ", session.Sprites.Keys)})"
            : $"no {kind} named '{name}'");
        return false;
    }

    /// <summary>
    /// Has is asked first so that an unknown name comes back as null, which TryNamed turns into an
    /// error.
    /// </summary>
    private static object? FindTexture(string name) => TextureLibrary.Has(name) ? TextureLibrary.Get(name) : null;

    private void BindReference(JsonElement value, Type type, string where, Action<object?> set)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            set(null);
            return;
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            file.Mismatch(where, "a reference { \"ref\": \"Path/To/Object\" }", value);
            return;
        }
        string? path = null, component = null;
        // With &= an earlier failure sticks while the right side still runs, so the remaining
        // properties are checked too.
        var ok = true;
        foreach (var p in file.Properties(value, where))
        {
            if (p.Name == "ref") ok &= TryStringProperty(p, where, ref path);
            else if (p.Name == "component") ok &= TryStringProperty(p, where, ref component);
            else ok = file.Error(where, $"a reference has no property '{p.Name}'");
        }
        if (!ok) return;
        // Only the form is checked here. The target may stand further down in the file, so the
        // lookup waits with the file, together with the callback that fills the field.
        if (path == null) file.Error(where, "reference has no \"ref\" path");
        else if (component != null && !typeof(Component).IsAssignableFrom(type))
            file.Error(where, "\"component\" applies only to component fields");
        else file.Defer(new PendingRef(where, path, type, component, set));
    }

    private void BindOperation(JsonElement value, string where, Action<object?> set)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            set(null);
            return;
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            file.Mismatch(where, "a binding { \"target\", \"component\", \"operation\" }", value);
            return;
        }
        string? target = null, component = null, operation = null;
        var ok = true;
        foreach (var p in file.Properties(value, where))
        {
            if (p.Name == "target") ok &= TryStringProperty(p, where, ref target);
            else if (p.Name == "component") ok &= TryStringProperty(p, where, ref component);
            else if (p.Name == "operation") ok &= TryStringProperty(p, where, ref operation);
            else ok = file.Error(where, $"a binding has no property '{p.Name}'");
        }
        if (!ok) return;
        if (target == null || component == null || operation == null)
        {
            file.Error(where, "a binding needs \"target\", \"component\" and \"operation\"");
            return;
        }
        var binding = new OperationBinding { component = component, operation = operation };
        set(binding);
        // The field already holds this binding, so the deferred callback completes it in place by
        // writing target. Until then the target is not set.
        file.Defer(new PendingRef(where, target, typeof(SceneObject), null, v => binding.target = (SceneObject?)v, binding));
    }

    private void BindEvent(JsonElement value, string where, Action<object?> set)
    {
        // Null is refused here, unlike for a single binding; an event without listeners is written
        // as an empty array.
        if (value.ValueKind != JsonValueKind.Array)
        {
            file.Mismatch(where, "an array of bindings", value);
            return;
        }
        // Sized up front so that each listener keeps its index; a null or refused entry leaves its
        // slot null.
        var listeners = new OperationBinding[value.GetArrayLength()];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            var index = i++;
            BindOperation(item, $"{where}[{index}]", v => listeners[index] = (OperationBinding)v!);
        }
        set(new EventBinding { listeners = listeners });
    }

    private void BindArray(JsonElement value, Type elementType, string where, Action<object?> set)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            file.Mismatch(where, "an array", value);
            return;
        }
        // The field gets this array before waiting references are resolved, and their callbacks
        // later write into the same instance. An element in error keeps the element type's
        // default, so the others do not shift.
        var array = Array.CreateInstance(elementType, value.GetArrayLength());
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // Each turn needs its own copy for the callback to capture. A deferred reference
            // writes its slot after the loop, when i already equals the array's length.
            var index = i++;
            Bind(item, elementType, $"{where}[{index}]", v => array.SetValue(v, index));
        }
        set(array);
    }

    private void BindList(JsonElement value, Type listType, string where, Action<object?> set)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            file.Mismatch(where, "an array", value);
            return;
        }
        var elementType = listType.GetGenericArguments()[0];
        // Fills a slot until its value arrives. A list of plain value types throws when null is
        // added through IList, so those need a default instance.
        var empty = elementType.IsValueType ? Activator.CreateInstance(elementType) : null;
        // The argument is the capacity, not the count: the list starts empty and grows by one slot
        // per element.
        var list = (IList)Activator.CreateInstance(listType, value.GetArrayLength())!;
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            var index = i++;
            // The slot has to exist before Bind runs, because assigning to list[index] throws at
            // or beyond Count. If the element fails, the filler stays and later elements keep
            // their positions.
            list.Add(empty);
            Bind(item, elementType, $"{where}[{index}]", v => list[index] = v);
        }
        set(list);
    }

    private void BindData(JsonElement value, Type type, string where, Action<object?> set)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            set(null);
            return;
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            file.Mismatch(where, $"a {type.Name} object", value);
            return;
        }
        object instance;
        try
        {
            // Runs the parameterless constructor, even a private one, so fields the JSON leaves
            // out keep the values their initializers gave them.
            instance = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
        {
            // An exception thrown inside the constructor arrives wrapped, and the inner one names
            // the real cause; a missing constructor has no inner exception and speaks for itself.
            file.Error(where, $"cannot create {type.Name}: {JsonValues.FirstLine((e.InnerException ?? e).Message)}");
            return;
        }
        // A field in error is reported and keeps its constructed value, and the object is still
        // handed on. Waiting references fill it in later through the same instance.
        BindFields(value, instance, where, where);
        set(instance);
    }

    /// <summary>Binds each JSON property to the field of that exact name on the target.</summary>
    public void BindFields(JsonElement value, object target, string owner, string fieldPrefix, string? skip = null)
    {
        // The runtime type is used, so fields are looked up on the class actually created. Errors
        // about the object as a whole name owner, while the path of each field starts with
        // fieldPrefix.
        var type = target.GetType();
        var fields = FieldIndex.For(type);
        foreach (var p in file.Properties(value, owner))
        {
            // The skipped property is passed over without an error; a null skip matches no name.
            if (p.Name == skip) continue;
            if (!fields.TryGetValue(p.Name, out var field))
            {
                file.Error(owner, $"{type.Name} has no field '{p.Name}'");
                continue;
            }
            // SetValue runs when Bind calls back, which for a reference is after this loop has
            // ended, so the callback keeps target reachable until then.
            Bind(p.Value, field.FieldType, fieldPrefix + "." + p.Name, v => field.SetValue(target, v));
        }
    }

    /// <summary>
    /// A JSON null counts as a mismatch too, so { "ref": null } is reported as not being a string.
    /// On failure the caller's variable stays as it was.
    /// </summary>
    private bool TryStringProperty(JsonProperty p, string where, ref string? into)
    {
        if (p.Value.ValueKind != JsonValueKind.String) return file.Mismatch(where + "." + p.Name, "a string", p.Value);
        into = p.Value.GetString();
        return true;
    }

    internal static bool IsReferenceType(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Accepts exactly List&lt;T&gt;, not its interfaces or subclasses. BindList relies on that for
    /// its single type argument and its cast to IList.
    /// </summary>
    internal static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    // Framework classes are marked [Serializable] too (dictionaries, …) but have no designer fields.
    internal static bool IsDataClass(Type type) =>
        type.IsClass && !type.IsAbstract && type.IsDefined(typeof(SerializableAttribute), false) &&
        !typeof(Delegate).IsAssignableFrom(type) && type.Assembly != typeof(object).Assembly;

    /// <summary>
    /// Words the forms that TryRead accepts, so a new form there needs its phrase here. Nullable is
    /// unwrapped first, which makes int? read as "an integer".
    /// </summary>
    private static string Expected(Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (underlying.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(underlying));
        return underlying switch
        {
            _ when underlying == typeof(string) => "a string",
            _ when underlying == typeof(bool) => "true or false",
            _ when underlying == typeof(int) => "an integer",
            _ when underlying == typeof(float) || underlying == typeof(double) => "a number",
            _ when underlying == typeof(Vector2) => "a Vector2 [x, y]",
            _ when underlying == typeof(Vector3) => "a Vector3 [x, y, z]",
            _ when underlying == typeof(Vector4) => "a Vector4 [x, y, z, w]",
            _ when underlying == typeof(Quaternion) => "a rotation [x, y, z] in degrees or [x, y, z, w]",
            _ when underlying == typeof(Color) => "a colour \"#RRGGBB\", \"#RRGGBBAA\", [r, g, b] or [r, g, b, a]",
            _ when underlying == typeof(Template) => "a template name",
            _ when underlying == typeof(Texture) => "a texture name",
            _ when underlying == typeof(Sprite) => "a sprite name",
            _ => "a " + underlying.Name,
        };
    }
}

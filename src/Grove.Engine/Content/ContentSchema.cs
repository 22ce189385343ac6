/*
 * Turns the registered component classes into one JSON Schema text. Generate makes a definition
 * per class, whose fields come from Fields and are translated by ValueSchema, and ApplyRules then
 * adds the limits declared by attributes. One defs object is passed down the calls, because a data
 * class met in a field adds its own definition there and is pointed to by a $ref. A JsonNode can
 * have only one parent, so the helpers build a new node on each call, and a shared one would throw
 * when added a second time.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Grove.Engine;

/// <summary>
/// A JSON schema of scene and template files, made from the registered component classes and their
/// bindable fields, so an editor completes and checks field names and it cannot drift from the code.
/// It describes shapes and the binder's required fields and ranges; references and names are checked
/// only by the content check.
/// </summary>
public static class ContentSchema
{
    public const string FileName = "content.schema.json";

    /// <summary>
    /// Fills defs first and wraps it in the root last. The scene and object shapes refuse unknown
    /// properties, and neither allows the key the other requires, so a file can satisfy just one
    /// side of the root's anyOf.
    /// </summary>
    public static string Generate()
    {
        var defs = new JsonObject();
        var components = new JsonArray();
        foreach (var type in ComponentTypes.All)
        {
            // The "component." and "data." prefixes keep class names apart from the fixed keys
            // "component", "object" and "scene". The call may also add "data." entries to the same
            // defs while it runs.
            defs["component." + type.Name] = ComponentSchema(type, defs);
            components.Add(Ref("component." + type.Name));
        }
        // The enum of names is what refuses an unknown type: such a value matches no if branch in
        // the dispatch, so without the enum the component would pass unchecked.
        defs["component"] = new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("type"),
            ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = Names(ComponentTypes.All) } },
            ["allOf"] = ComponentDispatch(),
        };
        defs["object"] = ObjectSchema();
        defs["scene"] = new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("objects"),
            ["additionalProperties"] = false,
            ["properties"] = new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string" },
                ["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
            },
        };
        var root = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = "Grove content: a scene ({ \"objects\": [...] }) or a template (one object)",
            ["anyOf"] = new JsonArray(Ref("scene"), Ref("object")),
            ["$defs"] = defs,
        };
        // The indented writer may use the platform's line ending, so endings are normalised to
        // keep the text identical on every system.
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }).ReplaceLineEndings("\n") + "\n";
    }

    /// <summary>
    /// One if/then pair per class: when type equals the class name, that class's definition applies
    /// too. A component with a known type therefore gets messages about its own fields, not about
    /// every class it failed to match.
    /// </summary>
    private static JsonArray ComponentDispatch()
    {
        var list = new JsonArray();
        foreach (var type in ComponentTypes.All)
            list.Add(new JsonObject
            {
                ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = type.Name } } },
                ["then"] = Ref("component." + type.Name),
            });
        return list;
    }

    private static JsonArray Names(IReadOnlyList<Type> types)
    {
        var names = new JsonArray();
        foreach (var t in types) names.Add(t.Name);
        return names;
    }

    /// <summary>
    /// Points into $defs by key. The key need not exist yet, since a $ref is resolved by whoever
    /// reads the finished schema; this lets objects hold children of their own kind.
    /// </summary>
    private static JsonObject Ref(string def) => new() { ["$ref"] = "#/$defs/" + def };

    /// <summary>
    /// The shape shared by template files, scene objects and children. Only name is required, and
    /// because other properties are refused, a key added to the object format must be added here as
    /// well or editors will flag it.
    /// </summary>
    private static JsonObject ObjectSchema()
    {
        // Used for position alone: scale calls Numbers again because this node gets a parent as
        // soon as it is placed.
        var vector3 = Numbers(3, 3);
        return new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("name"),
            ["additionalProperties"] = false,
            ["properties"] = new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string" },
                ["name"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 },
                ["template"] = new JsonObject { ["type"] = "string", ["description"] = "copy this template (its path under templates/, without .json)" },
                ["active"] = new JsonObject { ["type"] = "boolean" },
                ["layer"] = new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 },
                ["position"] = vector3,
                ["rotation"] = Numbers(3, 3, "Euler degrees [x, y, z]"),
                ["scale"] = new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "number" }, Numbers(3, 3)) },
                ["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") },
                ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
            },
        };
    }

    /// <summary>
    /// Refuses any property that is not type or a bindable field, which is how a misspelt field
    /// name shows up in an editor. The required list starts with type and grows as ApplyRules meets
    /// marked fields.
    /// </summary>
    private static JsonObject ComponentSchema(Type type, JsonObject defs)
    {
        var properties = new JsonObject { ["type"] = new JsonObject { ["const"] = type.Name } };
        var required = new JsonArray("type");
        foreach (var (name, field) in Fields(type))
        {
            var schema = ValueSchema(field.FieldType, defs);
            // Changes schema and required in place, so it needs the schema node itself and not a
            // $ref or a copy of it.
            ApplyRules(field, schema, required, name);
            properties[name] = schema;
        }
        return new JsonObject
        {
            ["type"] = "object",
            ["additionalProperties"] = false,
            ["required"] = required,
            ["properties"] = properties,
        };
    }

    /// <summary>
    /// Sorts by ordinal name, since the order of the index comes from reflection and is no stable
    /// basis for a generated text. Capitals come first: "Speed" is listed before "angle".
    /// </summary>
    private static List<(string Name, FieldInfo Field)> Fields(Type type)
    {
        var list = new List<(string, FieldInfo)>();
        foreach (var (name, field) in FieldIndex.For(type)) list.Add((name, field));
        list.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list;
    }

    /// <summary>The binder's own rules, where they have landed on the field: required values and ranges.</summary>
    private static void ApplyRules(FieldInfo field, JsonObject schema, JsonArray required, string name)
    {
        if (field.GetCustomAttribute<RequiredAttribute>() is { } req)
        {
            // Demands that the key is present. LastIndexField is not expressed here, because it
            // depends on another field's value; FieldRules checks it on the built component.
            required.Add(name);
            if (schema["type"]?.GetValue<string>() == "array") schema["minItems"] = req.MinCount;
        }
        if (field.GetCustomAttribute<ValueRangeAttribute>() is { } range)
        {
            // A range on a list limits its entries, not the list, so the bounds go to the items
            // schema. For a float array with a range above 0 and no upper end, items becomes {
            // type: number, exclusiveMinimum: 0 }. A nullable number has its anyOf wrapper as
            // target, where a bound still works because minimum and maximum ignore a null.
            var target = schema["type"]?.GetValue<string>() == "array" && schema["items"] is JsonObject items ? items : schema;
            // An open end (infinity) has no bound in the schema.
            if (double.IsFinite(range.Min)) target[range.AboveMin ? "exclusiveMinimum" : "minimum"] = range.Min;
            if (double.IsFinite(range.Max)) target["maximum"] = range.Max;
        }
    }

    /// <summary>
    /// Maps a field's type to the JSON accepted for it, calling itself for nullable, array and list
    /// contents. The first match wins, so the two binding types are tested before the broader shape
    /// tests. Types that may be left empty are wrapped by OrNull; arrays, lists and plain values
    /// are not. A float? becomes anyOf [number, null].
    /// </summary>
    private static JsonObject ValueSchema(Type type, JsonObject defs)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) return OrNull(ValueSchema(underlying, defs));
        if (type == typeof(OperationBinding)) return OrNull(Binding());
        if (type == typeof(EventBinding)) return new JsonObject { ["type"] = "array", ["items"] = Binding() };
        if (ValueBinder.IsReferenceType(type)) return OrNull(Reference(type));
        if (type.IsArray) return Array(ValueSchema(type.GetElementType()!, defs));
        if (ValueBinder.IsList(type)) return Array(ValueSchema(type.GetGenericArguments()[0], defs));
        if (ValueBinder.IsDataClass(type)) return OrNull(DataClass(type, defs));
        // Enum values are written by their exact member names; a number does not match.
        if (type.IsEnum) return new JsonObject { ["enum"] = new JsonArray(Enum.GetNames(type).Select(n => (JsonNode)n!).ToArray()) };
        // A type without a case ends at the empty schema, which accepts any value, so an unlisted
        // type loses checking but causes no false errors.
        return type switch
        {
            _ when type == typeof(string) => OrNull(new JsonObject { ["type"] = "string" }),
            _ when type == typeof(bool) => new JsonObject { ["type"] = "boolean" },
            _ when type == typeof(int) => new JsonObject { ["type"] = "integer" },
            _ when type == typeof(float) || type == typeof(double) => new JsonObject { ["type"] = "number" },
            _ when type == typeof(Vector2) => Numbers(2, 2),
            _ when type == typeof(Vector3) => Numbers(3, 3),
            _ when type == typeof(Vector4) => Numbers(4, 4),
            _ when type == typeof(Quaternion) => Numbers(3, 4, "Euler degrees [x, y, z] or a quaternion [x, y, z, w]"),
            _ when type == typeof(Color) => new JsonObject
            {
                ["anyOf"] = new JsonArray(
                    new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" },
                    Numbers(3, 4)),
            },
            _ when type == typeof(Template) => Named("a template: its path under templates/, without .json"),
            _ when type == typeof(Texture) => Named("a procedural texture's name"),
            _ when type == typeof(Sprite) => Named("a sprite named in sprites.json"),
            _ when type == typeof(Material) => OrNull(new JsonObject { ["anyOf"] = new JsonArray(Named("a material of materials.json"), new JsonObject { ["type"] = "object" }) }),
            _ when type == typeof(Mesh) => OrNull(new JsonObject { ["type"] = "object", ["description"] = "{ \"primitive\": \"sphere\", ... } or a procedural mesh" }),
            _ => new JsonObject(),
        };
    }

    private static JsonObject Named(string description) => OrNull(new JsonObject { ["type"] = "string", ["description"] = description });

    /// <summary>
    /// Takes the schema as a child, so it must not have a parent yet. The result has no type key of
    /// its own, which is why ApplyRules does not see an array through this wrapper.
    /// </summary>
    private static JsonObject OrNull(JsonObject schema) => new() { ["anyOf"] = new JsonArray(schema, new JsonObject { ["type"] = "null" }) };

    private static JsonObject Array(JsonObject items) => new() { ["type"] = "array", ["items"] = items };

    /// <summary>
    /// An array of numbers with a length from least to most, both included. Equal ends fix the
    /// length: 3, 3 takes just [x, y, z], while 3, 4 takes three or four numbers.
    /// </summary>
    private static JsonObject Numbers(int least, int most, string? description = null)
    {
        var schema = new JsonObject
        {
            ["type"] = "array",
            ["items"] = new JsonObject { ["type"] = "number" },
            ["minItems"] = least,
            ["maxItems"] = most,
        };
        if (description != null) schema["description"] = description;
        return schema;
    }

    /// <summary>
    /// A reference needs ref; component may be left out.
    /// </summary>
    private static JsonObject Reference(Type type) => new()
    {
        ["type"] = "object",
        ["description"] = "a " + type.Name + " by path: { \"ref\": \"Path/To/Object\" }",
        ["required"] = new JsonArray("ref"),
        ["additionalProperties"] = false,
        ["properties"] = new JsonObject
        {
            ["ref"] = new JsonObject { ["type"] = "string" },
            ["component"] = new JsonObject { ["type"] = "string" },
        },
    };

    /// <summary>
    /// One call to a component's operation, where all three parts are required. An event field
    /// holds an array of these, a single operation field holds one or null.
    /// </summary>
    private static JsonObject Binding() => new()
    {
        ["type"] = "object",
        ["required"] = new JsonArray("target", "component", "operation"),
        ["additionalProperties"] = false,
        ["properties"] = new JsonObject
        {
            ["target"] = new JsonObject { ["type"] = "string" },
            ["component"] = new JsonObject { ["type"] = "string" },
            ["operation"] = new JsonObject { ["type"] = "string" },
        },
    };

    /// <summary>
    /// Defines a data class once in defs and returns a new $ref on each call, so a class used by
    /// many fields is described in one place. For a class Node with a Node field, the inner call
    /// finds "data.Node" already present and returns at once, which ends the recursion.
    /// </summary>
    private static JsonObject DataClass(Type type, JsonObject defs)
    {
        var key = "data." + type.Name;
        if (!defs.ContainsKey(key))
        {
            // Placed before its fields are made, so a class that holds itself refers to itself.
            var schema = new JsonObject { ["type"] = "object", ["additionalProperties"] = false };
            defs[key] = schema;
            var properties = new JsonObject();
            var required = new JsonArray();
            foreach (var (name, field) in Fields(type))
            {
                var fieldSchema = ValueSchema(field.FieldType, defs);
                ApplyRules(field, fieldSchema, required, name);
                properties[name] = fieldSchema;
            }
            // The schema already sits in defs, so filling it here completes the definition that
            // earlier $refs point to.
            schema["properties"] = properties;
            if (required.Count > 0) schema["required"] = required;
        }
        return Ref(key);
    }
}

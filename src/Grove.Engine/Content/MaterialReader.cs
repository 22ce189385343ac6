/*
 * Turns JSON into Material objects, either a table of named ones or a single value in a field.
 * ReadNamed fills the name table, so it has to run before Read is asked for a name; Read looks a
 * string up there and builds an object's material itself. Both go through ReadProperties, which
 * converts each value with the file's binder and reports errors to the file. Inline materials sit
 * in a second table keyed by their property values, so equal descriptions yield one instance for
 * as long as this reader lives.
 */
using System.Globalization;
using System.Text.Json;

namespace Grove.Engine;

/// <summary>Named materials from materials.json and inline ones from fields; identical inline materials share one.</summary>
internal sealed class MaterialReader
{
    private readonly Dictionary<string, Material> named = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> inline = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Material> Named => named;

    public void ReadNamed(JsonElement root, ContentFile file)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            file.Mismatch("", "an object of named materials", root);
            return;
        }
        foreach (var p in file.Properties(root, ""))
        {
            // A flawed material still gets its name, so uses of it do not report a second, misleading error.
            var material = ReadProperties(p.Value, p.Name, file, out _) ?? new Material();
            material.Name = p.Name;
            // A name already present gets the new material, while holders of the earlier instance
            // keep theirs.
            named[p.Name] = material;
        }
    }

    public Material? Read(JsonElement value, string where, ContentFile file)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                var name = value.GetString()!;
                if (named.TryGetValue(name, out var m)) return m;
                file.Error(where, $"no material named '{name}'");
                return null;
            case JsonValueKind.Object:
                var material = ReadProperties(value, where, file, out var key);
                if (material == null) return null;
                // The material just built is dropped when an equal one exists, so a later change
                // to the shared instance shows in each field that uses it.
                if (inline.TryGetValue(key, out var existing)) return existing;
                inline[key] = material;
                return material;
            default:
                file.Mismatch(where, "a material name or { \"color\": ... }", value);
                return null;
        }
    }

    private static Material? ReadProperties(JsonElement value, string where, ContentFile file, out string key)
    {
        key = "";
        if (value.ValueKind != JsonValueKind.Object)
        {
            file.Mismatch(where, "a material { \"color\": ... }", value);
            return null;
        }
        var material = new Material { Name = "inline" };
        // The &= below does not short-circuit: the remaining properties are still read after a
        // failure, and one pass reports all of a material's errors.
        var ok = true;
        foreach (var p in file.Properties(value, where))
            ok &= ReadProperty(material, p, where, file);
        if (!ok) return null;
        var c = material.Color;
        // Each property that ReadProperty can set has to appear here, or two materials differing
        // only in that property would be merged. The R format keeps nearby floats distinct, and
        // the invariant culture keeps decimal points apart from the separating commas. Opaque red,
        // unlit, with no texture and the other flags off, starts "1,0,0,1||FalseTrueFalseFalse|".
        key = string.Create(CultureInfo.InvariantCulture,
            $"{c.R:R},{c.G:R},{c.B:R},{c.A:R}|{material.Texture?.Name}|{material.DoubleSided}{material.Unlit}{material.Transparent}{material.VertexColors}|{material.Specular:R}|{material.Rim:R}");
        if (material.Texture != null) material.Name = material.Texture.Name;
        return material;
    }

    /// <summary>
    /// Returns false once the error has been reported. The casts rely on TryRead boxing exactly the
    /// type it was asked for.
    /// </summary>
    private static bool ReadProperty(Material material, JsonProperty p, string owner, ContentFile file)
    {
        var binder = file.Binder;
        var where = owner + "." + p.Name;
        object? v;
        switch (p.Name)
        {
            case "color":
                if (!binder.TryRead(p.Value, typeof(Color), where, out v)) return false;
                material.Color = (Color)v!;
                return true;
            case "texture":
                if (!binder.TryRead(p.Value, typeof(Texture), where, out v)) return false;
                // A JSON null gets through TryRead as a null texture, so it clears the texture;
                // the bool and float properties refuse null.
                material.Texture = (Texture?)v;
                return true;
            case "doubleSided":
                if (!binder.TryRead(p.Value, typeof(bool), where, out v)) return false;
                material.DoubleSided = (bool)v!;
                return true;
            case "unlit":
                if (!binder.TryRead(p.Value, typeof(bool), where, out v)) return false;
                material.Unlit = (bool)v!;
                return true;
            case "transparent":
                if (!binder.TryRead(p.Value, typeof(bool), where, out v)) return false;
                material.Transparent = (bool)v!;
                return true;
            case "vertexColors":
                if (!binder.TryRead(p.Value, typeof(bool), where, out v)) return false;
                material.VertexColors = (bool)v!;
                return true;
            case "rim":
                if (!binder.TryRead(p.Value, typeof(float), where, out v)) return false;
                material.Rim = (float)v!;
                return true;
            case "specular":
                if (!binder.TryRead(p.Value, typeof(float), where, out v)) return false;
                material.Specular = (float)v!;
                return true;
            default:
                file.Error(owner, $"material has no property '{p.Name}'");
                return false;
        }
    }
}

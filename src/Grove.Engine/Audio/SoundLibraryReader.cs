/*
 * Turns parsed JSON into a SoundLibrary, reporting each mistake to the error callback with its
 * place and then carrying on, so the caller gets a library even from bad input and learns of
 * trouble only through that callback. Read sends each section to ReadMap or ReadThemes, which
 * build an object with its class defaults and let Bind fill its public fields by reflection.
 * Layers and names don't go through Bind: the calling code reads them itself and lists them as
 * skipped where they appear as properties. Range checks run after Bind, so they see defaults for
 * omitted fields.
 */
using System.Reflection;
using System.Text.Json;

namespace Grove.Engine;

/// <summary>
/// Reads sounds.json: { "falloffDistance", "effects": { name: { "peak", "layers": [ ... ] } },
/// "tones": { name: { ... } }, "themes": [ { "name", ... } ] }. Field names are those of the
/// classes with a lower-case first letter; each mistake is one line naming the place.
/// </summary>
public static class SoundLibraryReader
{
    /// <summary>
    /// Places are built as paths, such as "effects.pluck.layers[0].duration"; the root itself is
    /// the empty string.
    /// </summary>
    public static SoundLibrary Read(JsonElement root, Action<string, string> error)
    {
        var library = new SoundLibrary();
        if (root.ValueKind != JsonValueKind.Object)
        {
            error("", $"expected an object, got {JsonValues.Got(root)}");
            return library;
        }
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "effects":
                    ReadMap(p.Value, "effects", error, (name, v, where) =>
                    {
                        var effect = new SoundEffect { Name = name };
                        // Bind has no case for a list of layers and would report "layers" as
                        // unknown, so it is skipped here and read below.
                        Bind(effect, v, where, error, "layers");
                        // TryGetProperty throws on anything but an object; Bind has already
                        // reported that case.
                        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("layers", out var layers))
                            effect.Layers = ReadLayers(layers, where + ".layers", error);
                        // Also reached when "layers" is missing or not an array; the latter then
                        // gives two errors.
                        if (effect.Layers.Count == 0) error(where, "an effect needs at least one layer");
                        // A repeated name replaces the earlier entry.
                        library.Effects[name] = effect;
                    });
                    break;
                case "tones":
                    ReadMap(p.Value, "tones", error, (name, v, where) =>
                    {
                        var tone = new ToneSpec { Name = name };
                        Bind(tone, v, where, error);
                        library.Tones[name] = tone;
                    });
                    break;
                case "themes":
                    // Themes are appended in file order, which matters to SoundExport: its mix
                    // uses the first two.
                    ReadThemes(p.Value, library, error);
                    break;
                case "falloffDistance":
                    // The current value goes in as the fallback, so a wrong kind leaves the
                    // default in place.
                    library.FalloffDistance = Number(p.Value, p.Name, error, library.FalloffDistance);
                    break;
                case "falloffFloor":
                    library.FalloffFloor = Number(p.Value, p.Name, error, library.FalloffFloor);
                    break;
                case "panWidth":
                    library.PanWidth = Number(p.Value, p.Name, error, library.PanWidth);
                    break;
                default:
                    error(p.Name, "unknown field");
                    break;
            }
        }
        return library;
    }

    private static void ReadMap(JsonElement v, string where, Action<string, string> error, Action<string, JsonElement, string> read)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            error(where, $"expected an object of named entries, got {JsonValues.Got(v)}");
            return;
        }
        foreach (var p in v.EnumerateObject()) read(p.Name, p.Value, $"{where}.{p.Name}");
    }

    private static List<SoundLayer> ReadLayers(JsonElement v, string where, Action<string, string> error)
    {
        var layers = new List<SoundLayer>();
        if (v.ValueKind != JsonValueKind.Array)
        {
            error(where, $"expected an array of layers, got {JsonValues.Got(v)}");
            return layers;
        }
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            var layer = new SoundLayer();
            // The index advances for bad items too, so it matches the position in the array.
            var at = $"{where}[{i++}]";
            Bind(layer, item, at, error);
            // Zero is refused and exactly 10 passes. A value out of range is reported but stays in
            // the layer.
            if (!(layer.Duration > 0f) || layer.Duration > 10f) error(at + ".duration", $"expected a length between 0 and 10 seconds, got {layer.Duration}");
            if (!(layer.Frequency > 0f)) error(at + ".frequency", $"expected a positive frequency, got {layer.Frequency}");
            // NaN is the field's default and Number accepts only finite values, so NaN here means
            // the property was not set.
            if (!float.IsNaN(layer.FrequencyEnd) && !(layer.FrequencyEnd > 0f)) error(at + ".frequencyEnd", $"expected a positive frequency, got {layer.FrequencyEnd}");
            if (layer.Delay < 0f) error(at + ".delay", $"expected a delay of 0 or more, got {layer.Delay}");
            // Added even after errors, so a faulty layer doesn't also trigger the "at least one
            // layer" message.
            layers.Add(layer);
        }
        return layers;
    }

    private static void ReadThemes(JsonElement v, SoundLibrary library, Action<string, string> error)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            error("themes", $"expected an array of themes, got {JsonValues.Got(v)}");
            return;
        }
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            var where = $"themes[{i++}]";
            // Falls back to an empty name when the item is not an object or its name is missing or
            // not a string, and the next line reports it.
            var name = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            if (name.Length == 0) error(where + ".name", "every theme needs a name");
            var theme = new SoundTheme { Name = name };
            Bind(theme, item, where, error, "name");
            // Tempo and bars together set the music's length in Soundscape.MusicFrames, bars * 4 *
            // 60 / tempo seconds: 1 second for 1 bar at 240, 512 seconds for 64 bars at 30.
            if (!(theme.Tempo is >= 30f and <= 240f)) error(where + ".tempo", $"expected 30 to 240 beats a minute, got {theme.Tempo}");
            if (theme.Bars is < 1 or > 64) error(where + ".bars", $"expected 1 to 64 bars, got {theme.Bars}");
            if (!(theme.AmbienceLength is >= 2f and <= 60f)) error(where + ".ambienceLength", $"expected 2 to 60 seconds, got {theme.AmbienceLength}");
            // Soundscape uses degree - 1 as an index into the scale, so 0 would give -1. An empty
            // array passes, and the music then stays on degree 1.
            foreach (var c in theme.Chords)
                if (c is < 1 or > 7) error(where + ".chords", $"expected scale degrees 1 to 7, got {c}");
            library.Themes.Add(theme);
        }
    }

    private static float Number(JsonElement v, string where, Action<string, string> error, float fallback)
    {
        // The kind is tested first because TryGetSingle throws on other kinds. A number too large
        // for a float, such as 1e39, is refused as well.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        error(where, $"expected a number, got {JsonValues.Got(v)}");
        return fallback;
    }

    /// <summary>Sets the public fields of target from the object's properties by name.</summary>
    private static void Bind(object target, JsonElement v, string where, Action<string, string> error, params string[] skip)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            error(where, $"expected an object, got {JsonValues.Got(v)}");
            return;
        }
        var type = target.GetType();
        foreach (var p in v.EnumerateObject())
        {
            // The match is exact, including case.
            if (Array.IndexOf(skip, p.Name) >= 0) continue;
            var at = $"{where}.{p.Name}";
            var field = FindField(type, p.Name);
            if (field == null)
            {
                error(at, "unknown field");
                continue;
            }
            var value = p.Value;
            var ft = field.FieldType;
            // On a bad value Number hands back the field's present value, so the write changes
            // nothing.
            if (ft == typeof(float)) field.SetValue(target, Number(value, at, error, (float)field.GetValue(target)!));
            else if (ft == typeof(int))
            {
                // TryGetInt32 fails for fractions such as 8.5 and for values outside the int
                // range; the field then keeps its default.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n)) field.SetValue(target, n);
                else error(at, $"expected a whole number, got {JsonValues.Got(value)}");
            }
            else if (ft == typeof(bool))
            {
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) field.SetValue(target, value.GetBoolean());
                else error(at, $"expected true or false, got {JsonValues.Got(value)}");
            }
            else if (ft.IsEnum)
            {
                // TryParse also accepts digits in a string, whatever the number, so IsDefined is
                // needed to refuse values without a member.
                if (value.ValueKind == JsonValueKind.String && Enum.TryParse(ft, value.GetString(), ignoreCase: true, out var e) && Enum.IsDefined(ft, e!))
                    field.SetValue(target, e);
                else error(at, $"expected one of {string.Join(", ", Enum.GetNames(ft).Select(s => s.ToLowerInvariant()))}, got {JsonValues.Got(value)}");
            }
            else if (ft == typeof(int[]))
            {
                // One bad element rejects the whole array and keeps the default; an empty array is
                // accepted.
                if (value.ValueKind == JsonValueKind.Array && value.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number && x.TryGetInt32(out _)))
                    field.SetValue(target, value.EnumerateArray().Select(x => x.GetInt32()).ToArray());
                else error(at, $"expected an array of whole numbers, got {JsonValues.Got(value)}");
            }
            else error(at, "unknown field");
        }
    }

    private static FieldInfo? FindField(Type type, string jsonName)
    {
        // Gives each field a single spelling: "attack" finds Attack, while "Attack" is unknown.
        // The length test guards the index that follows.
        if (jsonName.Length == 0 || !char.IsLower(jsonName[0])) return null;
        var name = char.ToUpperInvariant(jsonName[0]) + jsonName[1..];
        // Finds fields only, so computed properties such as End and Length can't be set from JSON.
        var f = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        // Name is refused because the callers set it, from the entry's key or the theme's own
        // check.
        return f == null || f.IsInitOnly || f.Name == "Name" ? null : f;
    }
}

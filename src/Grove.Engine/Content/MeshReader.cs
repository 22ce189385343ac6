/*
 * Turns a JSON object that names a primitive into a mesh. Read finds the primitive in Shapes,
 * ReadParameters lays the given values over that shape's defaults, and Shared returns the mesh
 * stored under the resulting key or has Build make one. The parameter order in Shapes binds these
 * steps together, since Build casts by position and Key writes by position. The mesh table is
 * static, guarded by a lock, and nothing here removes entries, so a stored mesh lives as long as
 * the process.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Grove.Engine;

/// <summary>
/// Builds primitive meshes from content; identical descriptions share one mesh, across loads too,
/// so that a reload finds the renderer's copies of its meshes already on the GPU.
/// </summary>
internal static class MeshReader
{
    /// <summary>
    /// A new shape needs an entry here and an arm in Build with the same parameters in the same
    /// order and types. Unboxing needs the exact type, so a parameter declared Int here but cast to
    /// float there would throw InvalidCastException.
    /// </summary>
    private static readonly Dictionary<string, MeshParameter[]> Shapes = new(StringComparer.Ordinal)
    {
        ["sphere"] = [Float("radius", 0.5f), Int("segments", 24), Int("rings", 16)],
        ["cylinder"] = [Float("radius", 0.5f), Float("height", 2f), Int("segments", 24)],
        ["cone"] = [Float("radius", 0.5f), Float("height", 1f), Int("segments", 24)],
        ["cube"] = [new MeshParameter("size", typeof(Vector3), Vector3.One)],
        ["disc"] = [Float("radius", 0.5f), Int("segments", 24)],
        ["plane"] = [Float("width", 1f), Float("depth", 1f), Int("subdivisions", 1)],
        ["capsule"] = [Float("radius", 0.5f), Float("height", 2f), Int("segments", 24)],
        ["leaf"] = [Float("length", 1f), Float("width", 0.5f), Float("fold", 15f), Float("arch", 0.06f), Int("segments", 4)],
    };

    // Primitive meshes are never written after they are built, so every load may hand out the same one.
    private static readonly Dictionary<string, Mesh> SharedMeshes = new(StringComparer.Ordinal);

    public static Mesh? Read(JsonElement value, string where, ContentFile file)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            file.Mismatch(where, "a mesh { \"primitive\": \"sphere\", ... }", value);
            return null;
        }
        if (!value.TryGetProperty("primitive", out var kindValue) || kindValue.ValueKind != JsonValueKind.String)
        {
            file.Error(where, "mesh has no \"primitive\" name");
            return null;
        }
        var kind = kindValue.GetString()!;
        if (!Shapes.TryGetValue(kind, out var parameters))
        {
            file.Error(where, $"unknown primitive '{kind}' (expected {string.Join(", ", Shapes.Keys)})");
            return null;
        }
        var values = ReadParameters(value, kind, parameters, where, file);
        return values == null ? null : Shared(kind, values, where, file);
    }

    private static object[]? ReadParameters(JsonElement value, string kind, MeshParameter[] parameters, string where, ContentFile file)
    {
        var values = new object[parameters.Length];
        // Defaults go in first, so leaving a parameter out and writing its default give the same
        // values and the same mesh: a bare sphere and one with "radius": 0.5 both end as 0.5, 24,
        // 16.
        for (var i = 0; i < parameters.Length; i++) values[i] = parameters[i].Default;
        // Reading goes on after an error so that one pass reports them all; the flag then
        // withholds the values.
        var ok = true;
        foreach (var p in file.Properties(value, where))
        {
            if (p.Name == "primitive") continue;
            var index = Array.FindIndex(parameters, x => x.Name == p.Name);
            if (index < 0)
            {
                file.Error(where, $"{kind} has no parameter '{p.Name}'");
                ok = false;
            }
            else if (file.Binder.TryRead(p.Value, parameters[index].Type, where + "." + p.Name, out var v)) values[index] = v!;
            else ok = false;
        }
        return ok ? values : null;
    }

    private static Mesh? Shared(string kind, object[] values, string where, ContentFile file)
    {
        var key = Key(kind, values);
        // The lock covers the lookup only. Build runs outside it, so a slow mesh does not hold up
        // other threads.
        lock (SharedMeshes)
            if (SharedMeshes.TryGetValue(key, out var known)) return known;
        Mesh mesh;
        try
        {
            mesh = Build(kind, values);
        }
        catch (ArgumentException e)
        {
            // An ArgumentException from Build, or a derived one such as
            // ArgumentOutOfRangeException, becomes a content error at this place; other exceptions
            // go on to the caller. Nothing is stored, so another use of the same values builds and
            // reports again.
            file.Error(where, $"bad {kind}: {JsonValues.FirstLine(e.Message)}");
            return null;
        }
        lock (SharedMeshes)
        {
            // Another thread may have stored this key during the build. The first mesh stored wins
            // and this one is dropped, so callers with equal values hold the same instance.
            if (SharedMeshes.TryGetValue(key, out var known)) return known;
            SharedMeshes[key] = mesh;
        }
        return mesh;
    }

    /// <summary>
    /// The last arm serves "capsule", the one name in Shapes without its own arm; Read has already
    /// refused names that are not in the table.
    /// </summary>
    private static Mesh Build(string kind, object[] v) => kind switch
    {
        "sphere" => Primitives.Sphere((float)v[0], (int)v[1], (int)v[2]),
        "cylinder" => Primitives.Cylinder((float)v[0], (float)v[1], (int)v[2]),
        "cone" => Primitives.Cone((float)v[0], (float)v[1], (int)v[2]),
        "cube" => Primitives.Cube((Vector3)v[0]),
        "disc" => Primitives.Disc((float)v[0], (int)v[1]),
        "plane" => Primitives.Plane((float)v[0], (float)v[1], (int)v[2]),
        "leaf" => Primitives.Leaf((float)v[0], (float)v[1], (float)v[2], (float)v[3], (int)v[4]),
        _ => Primitives.Capsule((float)v[0], (float)v[1], (int)v[2]),
    };

    /// <summary>
    /// Writes the name and then each value in table order: a default sphere gives
    /// "sphere|0.5|24|16" and a default cube "cube|1,1,1". The invariant culture keeps a decimal
    /// comma from blurring into the commas between vector components.
    /// </summary>
    private static string Key(string kind, object[] values)
    {
        var key = new StringBuilder(kind);
        foreach (var v in values)
        {
            key.Append('|');
            if (v is Vector3 s) key.Append(CultureInfo.InvariantCulture, $"{s.X:R},{s.Y:R},{s.Z:R}");
            else key.Append(CultureInfo.InvariantCulture, $"{v}");
        }
        return key.ToString();
    }

    private static MeshParameter Float(string name, float value) => new(name, typeof(float), value);
    private static MeshParameter Int(string name, int value) => new(name, typeof(int), value);
}

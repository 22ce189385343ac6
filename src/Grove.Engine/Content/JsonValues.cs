using System.Numerics;
using System.Text.Json;

namespace Grove.Engine;

/// <summary>Small readers and describers of JSON values shared by the content readers.</summary>
internal static class JsonValues
{
    private const int MaxShown = 40;

    /// <summary>What a value was, for "expected …, got …": scalars verbatim (shortened), containers by kind.</summary>
    public static string Got(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                return "an object";
            case JsonValueKind.Array:
                return "an array";
            default:
                var text = value.GetRawText();
                return text.Length <= MaxShown ? text : text[..(MaxShown - 3)] + "...";
        }
    }

    /// <summary>An array of numbers whose length is one of the allowed ones; the count says which.</summary>
    public static bool TryFloats(JsonElement value, Span<float> into, int minCount, out int count)
    {
        count = 0;
        if (value.ValueKind != JsonValueKind.Array) return false;
        var length = value.GetArrayLength();
        if (length < minCount || length > into.Length) return false;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return false;
            into[count++] = (float)item.GetDouble();
        }
        return true;
    }

    public static bool TryColor(JsonElement value, out Color color)
    {
        color = default;
        if (value.ValueKind == JsonValueKind.String) return Color.TryParse(value.GetString(), out color);
        Span<float> c = stackalloc float[4];
        if (!TryFloats(value, c, 3, out var n)) return false;
        color = new Color(c[0], c[1], c[2], n == 4 ? c[3] : 1f);
        return true;
    }

    public static bool TryVector3(JsonElement value, out Vector3 vector)
    {
        Span<float> v = stackalloc float[3];
        var ok = TryFloats(value, v, 3, out _);
        vector = ok ? new Vector3(v[0], v[1], v[2]) : default;
        return ok;
    }

    /// <summary>Messages from the framework may span lines; an error line must not.</summary>
    public static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}

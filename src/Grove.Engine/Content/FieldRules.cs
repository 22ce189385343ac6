using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Grove.Engine;

/// <summary>
/// A designer value the game cannot run without: a reference or template that must be set, or a list
/// that must hold entries (each of them set). Checked once when content loads, so `check-content` and the
/// game refuse the same files with the same line, and the code may treat the field as always present.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute
{
    /// <summary>The least number of entries of a list or array.</summary>
    public int MinCount { get; init; } = 1;

    /// <summary>An int field of the same component naming the last index the list must reach (count = value + 1).</summary>
    public string? LastIndexField { get; init; }
}

/// <summary>The sound range of a number set by content (int, float or double, or arrays of them). Never NaN or infinite.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValueRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    /// <summary>True when the value must lie strictly above <see cref="Min"/> (a speed of 0 that never moves).</summary>
    public bool AboveMin { get; init; }
}

/// <summary>Checks the <see cref="RequiredAttribute"/> and <see cref="ValueRangeAttribute"/> fields of built components.</summary>
internal static class FieldRules
{
    private sealed record Rule(FieldInfo Field, RequiredAttribute? Required, ValueRangeAttribute? Range);

    private static readonly ConcurrentDictionary<Type, Rule[]> ByType = new();

    private static Rule[] For(Type type) => ByType.GetOrAdd(type, static t =>
    {
        var rules = new List<Rule>();
        foreach (var f in FieldIndex.For(t).Values)
        {
            var required = f.GetCustomAttribute<RequiredAttribute>();
            var range = f.GetCustomAttribute<ValueRangeAttribute>();
            if (required != null || range != null) rules.Add(new Rule(f, required, range));
        }
        rules.Sort(static (a, b) => string.CompareOrdinal(a.Field.Name, b.Field.Name));
        return rules.ToArray();
    });

    /// <summary>Reports each broken rule of <paramref name="component"/> as one line at "path/Type.field".</summary>
    public static void Check(object component, string fieldPrefix, Func<string, string, bool> error)
    {
        foreach (var rule in For(component.GetType()))
        {
            var where = fieldPrefix + "." + rule.Field.Name;
            var value = rule.Field.GetValue(component);
            if (rule.Required != null && CheckRequired(component, rule, value, where, error) is false) continue;
            if (rule.Range != null) CheckRange(rule.Range, value, where, error);
        }
    }

    private static bool CheckRequired(object component, Rule rule, object? value, string where, Func<string, string, bool> error)
    {
        if (value == null || value is Component c && !c.IsAlive) return error(where, "must be set: the game cannot run without it");
        if (value is string s) return s.Length > 0 || error(where, "must not be empty");
        if (value is not IList list) return true;
        var least = rule.Required!.MinCount;
        var reason = least == 1 ? "needs at least one entry" : $"needs at least {least} entries";
        if (rule.Required.LastIndexField is { } lastField && FieldIndex.For(component.GetType()).TryGetValue(lastField, out var f) && f.GetValue(component) is int last && last + 1 > least)
        {
            least = last + 1;
            reason = $"needs {least} entries, one for each index up to {lastField} {last.ToString(CultureInfo.InvariantCulture)}";
        }
        if (list.Count < least) return error(where, $"{reason}, has {list.Count.ToString(CultureInfo.InvariantCulture)}");
        for (var i = 0; i < list.Count; i++)
            if (list[i] == null) return error($"{where}[{i.ToString(CultureInfo.InvariantCulture)}]", "must be set: the list may not have holes");
        return true;
    }

    private static void CheckRange(ValueRangeAttribute range, object? value, string where, Func<string, string, bool> error)
    {
        if (value is IList list)
        {
            for (var i = 0; i < list.Count; i++) CheckNumber(range, list[i], $"{where}[{i.ToString(CultureInfo.InvariantCulture)}]", error);
            return;
        }
        CheckNumber(range, value, where, error);
    }

    private static void CheckNumber(ValueRangeAttribute range, object? value, string where, Func<string, string, bool> error)
    {
        double? number = value switch
        {
            int i => i,
            float f => f,
            double d => d,
            _ => null,
        };
        if (number is not { } n) return;
        var inside = double.IsFinite(n) && (range.AboveMin ? n > range.Min : n >= range.Min) && n <= range.Max;
        if (inside) return;
        var low = Format(range.Min);
        var high = double.IsPositiveInfinity(range.Max) || range.Max >= float.MaxValue ? null : Format(range.Max);
        var wanted = high == null
            ? (range.AboveMin ? $"above {low}" : $"at least {low}")
            : (range.AboveMin ? $"above {low} and at most {high}" : $"from {low} to {high}");
        error(where, $"must be {wanted}, got {Format(n)}");
    }

    private static string Format(double d) => double.IsFinite(d) ? d.ToString("0.####", CultureInfo.InvariantCulture) : d.ToString(CultureInfo.InvariantCulture);
}

using System.Collections.Concurrent;
using System.Reflection;

namespace Grove.Engine;

/// <summary>The player-facing texts objects hold: their [PlayerText] fields, and what a label shows before code sets it.</summary>
public static class PlayerTexts
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    /// <summary>Every text under the objects that a language's table should have.</summary>
    public static IEnumerable<string> Under(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var components = new List<Component>();
        root.GetComponentsInChildren(components, includeInactive: true);
        foreach (var c in components)
            foreach (var text in Of(c))
                yield return text;
    }

    /// <summary>The component's texts that need a translation: words, not numbers or symbols alone.</summary>
    public static IEnumerable<string> Of(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is UiText { translate: false }) yield break;
        foreach (var text in TextsOf(component, inRecord: false))
            yield return text;
    }

    // A component's own texts and those of the records it lists (a catalog's items).
    private static IEnumerable<string> TextsOf(object holder, bool inRecord)
    {
        foreach (var field in FieldsOf(holder.GetType()))
            if (field.GetValue(holder) is string text && NeedsTranslation(text))
                yield return text;
        if (inRecord) yield break;
        foreach (var field in ListsOf(holder.GetType()))
            if (field.GetValue(holder) is Array records)
                foreach (var record in records)
                    if (record != null)
                        foreach (var text in TextsOf(record, inRecord: true))
                            yield return text;
    }

    /// <summary>A text with a letter in it; "0", "+" and "" read the same in every language.</summary>
    public static bool NeedsTranslation(string text)
    {
        foreach (var c in text)
            if (char.IsLetter(c)) return true;
        return false;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ListsByType = new();

    // Arrays of plain records ([Serializable] classes) that hold texts of their own.
    private static FieldInfo[] ListsOf(Type type) =>
        ListsByType.GetOrAdd(type, static t => t
            .GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType.IsArray && f.FieldType.GetElementType() is { IsClass: true } e
                && e.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(Component).IsAssignableFrom(e) && FieldsOf(e).Count > 0)
            .ToArray());

    public static IReadOnlyList<FieldInfo> FieldsOf(Type type) =>
        FieldsByType.GetOrAdd(type, static t => t
            .GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(string) && f.IsDefined(typeof(PlayerTextAttribute), inherit: true))
            .ToArray());
}

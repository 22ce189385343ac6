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
        foreach (var field in FieldsOf(component.GetType()))
            if (field.GetValue(component) is string text && NeedsTranslation(text))
                yield return text;
    }

    /// <summary>A text with a letter in it; "0", "+" and "" read the same in every language.</summary>
    public static bool NeedsTranslation(string text)
    {
        foreach (var c in text)
            if (char.IsLetter(c)) return true;
        return false;
    }

    public static IReadOnlyList<FieldInfo> FieldsOf(Type type) =>
        FieldsByType.GetOrAdd(type, static t => t
            .GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(string) && f.IsDefined(typeof(PlayerTextAttribute), inherit: true))
            .ToArray());
}

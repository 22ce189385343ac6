namespace Grove.Engine;

/// <summary>
/// Marks a component's string field as words the player reads (a label, a row's title): content
/// checking asks every language's table for the texts content gives it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PlayerTextAttribute : Attribute;

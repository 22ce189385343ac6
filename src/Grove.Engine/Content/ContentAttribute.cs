namespace Grove.Engine;

/// <summary>Marks a non-public field as a designer value: content may set it and copies carry it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentAttribute : Attribute;

/// <summary>Marks a public field as run-time state that content may not set and copies do not carry.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute;

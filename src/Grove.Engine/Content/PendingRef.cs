namespace Grove.Engine;

/// <summary>
/// A reference by path that waits until its file's whole hierarchy exists, since it may point
/// forward. With a binding, the path is its target and the operation is checked too.
/// </summary>
internal sealed record PendingRef(
    string Where,
    string Path,
    Type FieldType,
    string? ComponentName,
    Action<object?> Set,
    OperationBinding? Binding = null);

namespace Grove.Engine;

/// <summary>
/// A component class of which each runtime holds one, found with <see cref="Runtime.Unique{T}"/>:
/// the newest registered, until it is destroyed. Two runtimes in one process never see each other's.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class UniqueAttribute : Attribute
{
    /// <summary>
    /// The first one stays for the whole run: it is kept across scene loads, and a copy made by a
    /// later load removes its own object at the end of the frame (its hooks still run until then).
    /// </summary>
    public bool KeptForRun { get; init; }
}

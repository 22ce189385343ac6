namespace Grove.Engine;

/// <summary>Content that could not be loaded; Errors holds every problem found, one line each.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<string> errors)
        : base(Describe(errors)) => Errors = errors;

    public IReadOnlyList<string> Errors { get; }

    private static string Describe(IReadOnlyList<string> errors) =>
        (errors.Count == 1 ? "1 content error:" : $"{errors.Count} content errors:") + Environment.NewLine +
        string.Join(Environment.NewLine, errors);
}

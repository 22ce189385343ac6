using Grove.Engine;

namespace com.quorvane.SDK;

/// <summary>The answer to a graph query: an error text (null when none), the result fields, and for picture queries the picture.</summary>
public sealed class GraphResult
{
    private static readonly IReadOnlyDictionary<string, object?> NoFields = new Dictionary<string, object?>();

    public string? Error { get; init; }

    public IReadOnlyDictionary<string, object?> ResultDictionary { get; init; } = NoFields;

    public Picture? Picture { get; init; }

    public static GraphResult Fail(string error) => new() { Error = error };

    public static GraphResult Fields(IReadOnlyDictionary<string, object?> fields) => new() { ResultDictionary = fields };

    public static GraphResult WithPicture(Picture picture) => new() { Picture = picture };
}

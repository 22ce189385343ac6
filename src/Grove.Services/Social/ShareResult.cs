namespace com.quorvane.SDK;

/// <summary>The answer to a share: cancelled, an error text, or posted (with a post ID when the network gives one).</summary>
public sealed class ShareResult
{
    public bool Cancelled { get; init; }

    public string? Error { get; init; }

    public string? PostId { get; init; }

    public static ShareResult Cancel() => new() { Cancelled = true };

    public static ShareResult Fail(string error) => new() { Error = error };

    public static ShareResult Posted(string? postId = null) => new() { PostId = postId };
}

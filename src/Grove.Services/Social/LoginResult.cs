namespace com.quorvane.SDK;

/// <summary>The answer to a log-in: cancelled, failed with an error text, or a token.</summary>
public sealed class LoginResult
{
    public bool Cancelled { get; init; }

    public string? Error { get; init; }

    public AccessToken? AccessToken { get; init; }

    public static LoginResult Cancel() => new() { Cancelled = true };

    public static LoginResult Fail(string error) => new() { Error = error };

    public static LoginResult LoggedIn(AccessToken token) => new() { AccessToken = token };
}

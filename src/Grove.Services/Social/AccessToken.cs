namespace com.quorvane.SDK;

/// <summary>A log-in's token: who logged in and what they granted.</summary>
public sealed class AccessToken
{
    public AccessToken(string tokenString, string userId, IReadOnlyList<string> permissions)
    {
        TokenString = tokenString;
        UserId = userId;
        Permissions = permissions;
    }

    /// <summary>The secret itself; the game never stores or logs it.</summary>
    public string TokenString { get; }

    public string UserId { get; }

    /// <summary>Granted permissions, in the SDK's order.</summary>
    public IReadOnlyList<string> Permissions { get; }

    // Keeps the secret out of anything that formats the token.
    public override string ToString() => $"access token of user {UserId}";
}

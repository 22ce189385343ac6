namespace com.quorvane.SDK;

/// <summary>The player the offline social SDK logs in as.</summary>
public sealed class LocalProfile
{
    public string UserId { get; set; } = "";

    public string Name { get; set; } = "";

    /// <summary>Empty for an account without an e-mail address.</summary>
    public string Email { get; set; } = "";

    /// <summary>What this player grants when asked; a log-in gets the asked ones found here.</summary>
    public List<string> Permissions { get; set; } = ["public_profile", "email", "user_friends"];

    internal void FillNulls()
    {
        UserId ??= "";
        Name ??= "";
        Email ??= "";
        Permissions ??= [];
    }

    /// <summary>Used when the settings file says nothing about a profile, so log-in works out of the box.</summary>
    public static LocalProfile Default() => new()
    {
        UserId = "1000000000000001",
        Name = "Grove Player",
        Email = "player@grove.local",
    };
}

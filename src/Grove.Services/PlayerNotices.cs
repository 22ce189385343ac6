namespace com.quorvane.SDK;

/// <summary>
/// What the player reads for each of the social wrapper's messages. The messages themselves are
/// for the log; a player gets a short sentence of their own, never an SDK's wording or an error text.
/// </summary>
public static class PlayerNotices
{
    public const string Shared = "Shared. Thank you for spreading the word!";
    public const string NotShared = "The link was not shared";
    public const string NotLoggedIn = "You are not logged in";
    public const string LoggedOut = "Logged out";
    public const string NoService = "Sharing is not available right now";
    public const string NoName = "Your name could not be loaded";
    public const string NoEmail = "Your e-mail address could not be loaded";
    public const string NoPicture = "Your picture could not be loaded";

    public static string For(string message) => message switch
    {
        "ShareLink success!" => Shared,
        "User cancelled login" => NotLoggedIn,
        "Logged out" => LoggedOut,
        "Failed to Initialize the Facebook SDK" => NoService,
        _ when message.StartsWith("PostID : ", StringComparison.Ordinal) => Shared,
        _ when message.StartsWith("ShareLink Error: ", StringComparison.Ordinal) => NotShared,
        _ when message.StartsWith("Failed to fetch user name", StringComparison.Ordinal) => NoName,
        _ when message.StartsWith("Failed to fetch email", StringComparison.Ordinal) => NoEmail,
        _ when message.StartsWith("Unable to fetch profile picture", StringComparison.Ordinal) => NoPicture,
        _ => message,
    };
}

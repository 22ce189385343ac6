using System.Globalization;
using System.Text;
using Grove.Engine;

namespace com.quorvane.SDK;

/// <summary>
/// The game's wrapper around the social-network SDK: initialises and activates it, logs the
/// player in, keeps their ID, name, e-mail and picture, shows them, and shares the app's link.
/// One lives for the whole run; a copy made by a later scene load removes its own object.
/// </summary>
[Unique(KeptForRun = true)]
public sealed class FacebookManager : Component
{
    private const string NameQuery = "/me?fields=name";
    private const string EmailQuery = "/me?fields=email";
    private const string PictureQuery = "me/picture?type=square&height=128&width=128";

    public UiImage? userProfilePicture;
    public UiText? userID;
    public UiText? userName;
    public UiText? userEmail;
    public UiText? userPermission;
    public UiText? errorDisplay;
    public EventBinding OnFacebookLoggedInSuccessful = new();
    public EventBinding OnFacebookLoggedInFailed = new();
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1707", Justification = "Scene content binds the sharing link by this name.")]
    public string appURL_Android = "";
    public EventBinding OnFacebookShare = new();

    private string appURL = "";
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Each field is named as the save key it holds.")]
    private readonly string FACEBOOK_USER_ACCESS_TOKEN = "FACEBOOK_USER_ACCESS_TOKEN";
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Each field is named as the save key it holds.")]
    private readonly string FACEBOOK_USER_NAME = "FACEBOOK_USER_NAME";
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Each field is named as the save key it holds.")]
    private readonly string FACEBOOK_USER_EMAIL = "FACEBOOK_USER_EMAIL";
    private readonly List<string> perms = ["public_profile", "email", "user_friends"];
    private readonly string userFacebookProfilePicture = "userFacebookProfilePicture.png";
    private readonly string userFacebookInfoFolderName = "userFacebookInfoFolder";
    private string userFacebookInfoFolder = "";

    private ISocialSdk sdk = null!;

    protected override void OnCreate()
    {
        sdk = Sdks.SocialFor(Runtime);
        appURL = appURL_Android;
        if (Store.TryGetString(ProfilePanel.NameKey, out var typed) && typed.Length > 0) NameProfile(typed);
        // A copy from a later load still activates: each load counts as an app activation.
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Init(InitCallback, OnGameShown);
    }

    public void LogInFacebook() => sdk.LogInWithReadPermissions(perms, AuthCallback);

    public void ShareOnFacebook()
    {
        if (!ShareLinks.TryParse(appURL, out var link))
        {
            Log.Warn($"ShareOnFacebook: \"{appURL}\" is not an absolute http or https link; nothing is shared.");
            return;
        }

        sdk.ShareLink(link, "", "", null, OnShareCallback);
    }

    public bool IsFacebookLoggedIn() => sdk.IsLoggedIn;

    /// <summary>
    /// The name the player typed becomes the offline profile's name, so a log-in stores it under
    /// the service's key; a log-in of this run asks again at once. An empty name keeps the profile's own.
    /// </summary>
    public void UseProfileName(string name)
    {
        if (name.Length == 0) return;
        NameProfile(name);
        if (sdk.IsLoggedIn) sdk.GraphQuery(NameQuery, GraphMethod.Get, StoreUserName);
    }

    private void NameProfile(string name)
    {
        var profile = Sdks.SettingsFor(Runtime).Profile;
        if (profile != null) profile.Name = name;
    }

    /// <summary>Logged in now, or by a log-in stored in an earlier run (the user's ID is kept until a log-out).</summary>
    public bool IsLogInRemembered() => sdk.IsLoggedIn || GetUserAccessToken().Length > 0;

    /// <summary>Logs out: forgets the SDK's user and clears what the log-in stored (ID, name, e-mail, picture).</summary>
    public void LogOutFacebook()
    {
        sdk.LogOut();
        Store.DeleteKey(FACEBOOK_USER_ACCESS_TOKEN);
        Store.DeleteKey(FACEBOOK_USER_NAME);
        Store.DeleteKey(FACEBOOK_USER_EMAIL);
        TryDelete(Path.Combine(Runtime.DataDirectory, userFacebookInfoFolderName, userFacebookProfilePicture));
        Show(userID, "");
        Show(userName, "");
        Show(userEmail, "");
        Show(userPermission, "");
        if (Alive(userProfilePicture)) userProfilePicture!.sprite = null;
        LoggedOut?.Invoke();
        Report("Logged out");
    }

    /// <summary>Raised after a log-out, so the panel can put back its empty look.</summary>
    public event Action? LoggedOut;

    public string GetUserAccessToken() => Store.GetString(FACEBOOK_USER_ACCESS_TOKEN);

    public string GetUserName() => Store.GetString(FACEBOOK_USER_NAME);

    public string GetUsereEmail() => Store.GetString(FACEBOOK_USER_EMAIL);

    /// <summary>The stored picture as a sprite; null when there is no readable picture file.</summary>
    public Sprite? GetUserProfilePicture()
    {
        var path = Path.Combine(Runtime.DataDirectory, userFacebookInfoFolderName, userFacebookProfilePicture);
        try
        {
            return Sprite.FromPicture(Picture.DecodePng(File.ReadAllBytes(path)), userFacebookProfilePicture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    private void InitCallback()
    {
        if (!sdk.IsInitialized)
        {
            Report("Failed to Initialize the Facebook SDK");
            return;
        }

        sdk.ActivateApp();
        // A log-in kept from an earlier run already has its e-mail stored; only name and picture are refreshed.
        if (!sdk.IsLoggedIn) return;
        sdk.GraphQuery(NameQuery, GraphMethod.Get, StoreUserName);
        sdk.GraphQuery(PictureQuery, GraphMethod.Get, StoreUserProfilePicture);
    }

    // The SDK's own state decides, not the answer: an answer can claim success for a log-in that did not stick.
    private void AuthCallback(LoginResult result)
    {
        var token = sdk.CurrentAccessToken;
        if (!sdk.IsLoggedIn || token == null)
        {
            Report("User cancelled login");
            OnFacebookLoggedInFailed.Invoke();
            return;
        }

        // The user's ID goes under this key, never the token itself.
        Store.SetString(FACEBOOK_USER_ACCESS_TOKEN, token.UserId);
        Log.Write(token.UserId);
        Show(userID, token.UserId);
        Show(userPermission, PermissionText(token.Permissions));
        sdk.GraphQuery(NameQuery, GraphMethod.Get, StoreUserName);
        sdk.GraphQuery(EmailQuery, GraphMethod.Get, StoreUserEmail);
        sdk.GraphQuery(PictureQuery, GraphMethod.Get, StoreUserProfilePicture);
        OnFacebookLoggedInSuccessful.Invoke();
        Log.Write("Login Successful");
    }

    private string PermissionText(IReadOnlyList<string> permissions)
    {
        var text = new StringBuilder();
        foreach (var permission in permissions)
        {
            Log.Write(permission);
            text.Append(permission).Append(',');
        }

        return text.ToString();
    }

    private void StoreUserName(GraphResult result)
    {
        if (result.Error != null)
        {
            Log.Write("Failed to fetch user name : " + result.Error);
            Show(errorDisplay, "Failed fetch user name : " + result.Error);
            Runtime.Notices.Show(Runtime.Strings[PlayerNotices.NoName]);
            return;
        }

        StoreField(result, "name", FACEBOOK_USER_NAME, userName);
    }

    private void StoreUserEmail(GraphResult result)
    {
        if (result.Error != null)
        {
            Report("Failed to fetch email : {0}", result.Error);
            return;
        }

        StoreField(result, "email", FACEBOOK_USER_EMAIL, userEmail);
    }

    private void StoreField(GraphResult result, string field, string key, UiText? display)
    {
        if (!result.ResultDictionary.TryGetValue(field, out var value) || value == null) return;
        var text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        Store.SetString(key, text);
        Show(display, text);
    }

    private void StoreUserProfilePicture(GraphResult result)
    {
        if (result.Error != null || result.Picture == null)
        {
            Report("Unable to fetch profile picture : {0}", result.Error);
            return;
        }

        userFacebookInfoFolder = Path.Combine(Runtime.DataDirectory, userFacebookInfoFolderName);
        if (!TryWritePicture(result.Picture)) return;
        if (Alive(userProfilePicture)) userProfilePicture!.sprite = GetUserProfilePicture();
    }

    // Written beside the target and renamed over it, so a crash leaves the old picture or the new one, never half of one.
    private bool TryWritePicture(Picture picture)
    {
        var target = Path.Combine(userFacebookInfoFolder, userFacebookProfilePicture);
        var temporary = Path.Combine(userFacebookInfoFolder, $"{userFacebookProfilePicture}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(userFacebookInfoFolder);
            File.WriteAllBytes(temporary, picture.EncodePng());
            File.Move(temporary, target, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not store the profile picture in {userFacebookInfoFolder}: {e.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the next write uses a fresh name.
        }
    }

    private void OnShareCallback(ShareResult result)
    {
        if (result.Cancelled || !string.IsNullOrEmpty(result.Error))
        {
            Report("ShareLink Error: {0}", result.Error);
        }
        else if (!string.IsNullOrEmpty(result.PostId))
        {
            Report("PostID : {0}", result.PostId);
        }
        else
        {
            OnFacebookShare.Invoke();
            Report("ShareLink success!");
        }
    }

    // Pausing and resuming need nothing from this wrapper.
    private void OnGameShown(bool isGameShown)
    {
    }

    // Messages go to the log (and a designer's message label, if any); the player reads a notice of their own.
    private void Report(string message)
    {
        Log.Write(message);
        Show(errorDisplay, message);
        Runtime.Notices.Show(Runtime.Strings[PlayerNotices.For(message)]);
    }

    private void Report(string template, string? detail) =>
        Report(string.Format(CultureInfo.InvariantCulture, template, detail ?? ""));

    private static void Show(UiText? display, string text)
    {
        if (Alive(display)) display!.text = text;
    }
}

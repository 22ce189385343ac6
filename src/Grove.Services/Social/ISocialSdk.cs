namespace com.quorvane.SDK;

/// <summary>
/// What the wrappers need of a social-network SDK. Every answer arrives as a callback on the
/// frame-loop thread, possibly before the call returns.
/// </summary>
public interface ISocialSdk
{
    public bool IsInitialized { get; }

    public bool IsLoggedIn { get; }

    /// <summary>The logged-in user's token, or null when nobody is logged in.</summary>
    public AccessToken? CurrentAccessToken { get; }

    /// <summary>Starts the SDK; <paramref name="onGameShown"/> hears when the game is hidden (false) or shown again (true).</summary>
    public void Init(Action onInitComplete, Action<bool> onGameShown);

    public void ActivateApp();

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback);

    /// <summary>Forgets the logged-in user.</summary>
    public void LogOut();

    public void GraphQuery(string path, GraphMethod method, Action<GraphResult> callback);

    public void ShareLink(Uri contentUrl, string title, string description, Uri? photoUrl, Action<ShareResult> callback);

    /// <summary>Fire and forget: nothing about the delivery comes back.</summary>
    public void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object?>? parameters = null);
}

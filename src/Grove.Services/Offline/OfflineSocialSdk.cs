/*
 * Answers social calls from a profile and a journal passed in at construction. Init has to run
 * before a log-in can succeed, and a successful log-in sets CurrentAccessToken, which then decides
 * both IsLoggedIn and whether graph queries get data. GraphQuery hands over to Answer, which picks
 * the reply by query text and builds it through Fields, EmailAnswer or the picture maker. Shares,
 * activation and app events check neither Init nor log-in and go to the journal.
 */
namespace com.quorvane.SDK;

/// <summary>
/// The social SDK without a network: log-in against the local profile of the settings file,
/// graph answers from that profile, and app events, activation and shares written to the event
/// journal. Answers come back at once, on the caller's thread.
/// </summary>
public sealed class OfflineSocialSdk : ISocialSdk
{
    /// <summary>
    /// Answer compares the whole text of these queries, so a reordered parameter or an added
    /// leading slash ends in the "unknown query" failure.
    /// </summary>
    public const string NameQuery = "/me?fields=name";
    public const string EmailQuery = "/me?fields=email";
    public const string PictureQuery = "me/picture?type=square&height=128&width=128";
    public const string ActivateRecord = "sdk.activateApp";
    public const string ShareRecord = "sdk.shareLink";

    /// <summary>
    /// Null means no local player: log-in reports a cancel and graph queries fail.
    /// </summary>
    private readonly LocalProfile? profile;
    private readonly EventJournal journal;

    public OfflineSocialSdk(LocalProfile? profile, EventJournal journal)
    {
        this.profile = profile;
        this.journal = journal;
    }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => CurrentAccessToken != null;

    public AccessToken? CurrentAccessToken { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onGameShown)
    {
        // Set before the callback, so a log-in started inside onInitComplete passes the
        // initialisation check.
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => journal.Append(ActivateRecord, null, null);

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback)
    {
        if (!IsInitialized)
        {
            callback(LoginResult.Fail("the SDK is not initialised"));
            return;
        }

        if (profile == null || profile.UserId.Length == 0)
        {
            callback(LoginResult.Cancel());
            return;
        }

        // The grants are fixed here for the token's lifetime. The token is stored before the
        // callback runs, so the callback can query the graph at once.
        CurrentAccessToken = new AccessToken(Guid.NewGuid().ToString("N"), profile.UserId, Granted(permissions, profile));
        callback(LoginResult.LoggedIn(CurrentAccessToken));
    }

    /// <summary>
    /// IsInitialized stays true, so the next log-in needs no new Init.
    /// </summary>
    public void LogOut() => CurrentAccessToken = null;

    public void GraphQuery(string path, GraphMethod method, Action<GraphResult> callback) =>
        callback(Answer(path, method));

    public void ShareLink(Uri contentUrl, string title, string description, Uri? photoUrl, Action<ShareResult> callback)
    {
        // Checked before the journal write: a refused link leaves no record, and AbsoluteUri would
        // throw on a relative one.
        if (!ShareLinks.IsShareable(contentUrl))
        {
            callback(ShareResult.Fail("only absolute http and https links can be shared"));
            return;
        }

        journal.Append(ShareRecord, null, new Dictionary<string, object?> { ["link"] = contentUrl.AbsoluteUri });
        callback(ShareResult.Posted());
    }

    public void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object?>? parameters = null) =>
        journal.Append(name, valueToSum, parameters);

    /// <summary>
    /// Keeps the asked order and drops what the profile lacks without failing: asking for "email"
    /// and "user_birthday" against the default permissions grants only "email".
    /// </summary>
    private static List<string> Granted(IReadOnlyList<string> asked, LocalProfile profile)
    {
        var granted = new List<string>();
        foreach (var p in asked)
            if (profile.Permissions.Contains(p)) granted.Add(p);
        return granted;
    }

    private GraphResult Answer(string path, GraphMethod method)
    {
        var token = CurrentAccessToken;
        // EmailAnswer relies on this null check when it reads profile.
        if (token == null || profile == null) return GraphResult.Fail("no user is logged in");
        if (method != GraphMethod.Get) return GraphResult.Fail($"{method} is not answered offline");
        return path switch
        {
            NameQuery => Fields(("id", profile.UserId), ("name", profile.Name)),
            EmailQuery => EmailAnswer(token),
            PictureQuery => GraphResult.WithPicture(ProfilePictureMaker.Make(profile.UserId)),
            _ => GraphResult.Fail($"unknown query {path}"),
        };
    }

    // An account without an address, or a log-in that did not grant it, answers without the field.
    private GraphResult EmailAnswer(AccessToken token) =>
        profile!.Email.Length > 0 && Contains(token.Permissions, "email")
            ? Fields(("id", profile.UserId), ("email", profile.Email))
            : Fields(("id", profile.UserId));

    /// <summary>
    /// The comparison is case-sensitive: "Email" does not match "email".
    /// </summary>
    private static bool Contains(IReadOnlyList<string> list, string value)
    {
        foreach (var item in list)
            if (item == value) return true;
        return false;
    }

    private static GraphResult Fields(params (string Key, object? Value)[] fields)
    {
        var dictionary = new Dictionary<string, object?>();
        foreach (var (key, value) in fields) dictionary[key] = value;
        return GraphResult.Fields(dictionary);
    }
}

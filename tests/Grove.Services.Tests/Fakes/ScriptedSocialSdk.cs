/*
 * Lets a test play the social service by hand. Init and log-in call back at once, using the fields
 * the test has set, while graph queries and shares only store their callback, so no answer arrives
 * until the test gives one. Answer does that for a query, found by its path; a share is answered
 * by invoking the callback in its list entry. The lists also show what was asked and in which
 * order.
 */
using com.quorvane.SDK;

namespace Grove.Services.Tests;

/// <summary>A social SDK whose state the test sets and whose answers the test gives by hand.</summary>
internal sealed class ScriptedSocialSdk : ISocialSdk
{
    public bool InitSucceeds = true;
    public int InitCount;
    public int ActivateCount;
    public AccessToken? NextLogin;
    public readonly List<IReadOnlyList<string>> Logins = [];
    public readonly List<(string Path, GraphMethod Method, Action<GraphResult> Callback)> Queries = [];
    public readonly List<(Uri Link, string Title, string Description, Uri? Photo, Action<ShareResult> Callback)> Shares = [];
    public readonly List<(string Name, float? Value, IReadOnlyDictionary<string, object?>? Parameters)> AppEvents = [];

    public bool IsInitialized { get; set; }

    public bool IsLoggedIn => CurrentAccessToken != null;

    public AccessToken? CurrentAccessToken { get; set; }

    public IEnumerable<string> QueryPaths => Queries.Select(q => q.Path);

    public void Init(Action onInitComplete, Action<bool> onGameShown)
    {
        InitCount++;
        // The completion callback runs after a failed start too, so the caller has to read
        // IsInitialized to learn the outcome.
        IsInitialized = InitSucceeds;
        onInitComplete();
    }

    public void ActivateApp() => ActivateCount++;

    /// <summary>Logs in as <see cref="NextLogin"/>, or cancels when it is null.</summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback)
    {
        Logins.Add(permissions.ToList());
        // Set before the callback runs, so code inside it already sees the new state. A cancelled
        // log-in also clears an earlier token.
        CurrentAccessToken = NextLogin;
        callback(NextLogin == null ? LoginResult.Cancel() : LoginResult.LoggedIn(NextLogin));
    }

    public void LogOut() => CurrentAccessToken = null;

    public void GraphQuery(string path, GraphMethod method, Action<GraphResult> callback) => Queries.Add((path, method, callback));

    public void Answer(string path, GraphResult result)
    {
        // Single throws unless exactly one query has this path, and an answered query stays in the
        // list.
        var query = Queries.Single(q => q.Path == path);
        query.Callback(result);
    }

    public void ShareLink(Uri contentUrl, string title, string description, Uri? photoUrl, Action<ShareResult> callback) =>
        Shares.Add((contentUrl, title, description, photoUrl, callback));

    public void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object?>? parameters = null) =>
        AppEvents.Add((name, valueToSum, parameters));
}

/*
 * Runs FacebookManager against a scripted SDK that records logins, queries and shares and answers
 * them only when the test says so. Results are checked where the manager leaves them: the
 * key-value store, the text labels, the log, the raised events and the picture file. Most tests
 * begin from LoggedIn, which leaves the queries of a login open so that Answer can complete them
 * one by one. The scripted SDK is installed in the constructor, before any manager exists, because
 * the manager initialises it as it starts.
 */
using com.quorvane.SDK;
using Grove.Engine;

namespace Grove.Services.Tests;

public sealed class FacebookManagerTests : IDisposable
{
    /// <summary>
    /// These three strings must equal the paths the manager sends, character for character, since
    /// queries are compared and answered by path.
    /// </summary>
    private const string NameQuery = "/me?fields=name";
    private const string EmailQuery = "/me?fields=email";
    private const string PictureQuery = "me/picture?type=square&height=128&width=128";

    private readonly ServiceFixture fx = new();
    private readonly ScriptedSocialSdk sdk;

    public FacebookManagerTests() => sdk = fx.UseScriptedSocial();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The token text and the user id are clearly different, so a test can tell which of the two
    /// was stored or logged.
    /// </summary>
    private static AccessToken Token(params string[] permissions) => new("SECRET-TOKEN-STRING", "u-4711", permissions);

    [Fact]
    public void StartWithKeptLoginQueriesNameAndPictureButNotEmail()
    {
        // The kept token lacks the email permission, which is why no email query is expected
        // below.
        sdk.CurrentAccessToken = Token("public_profile");

        fx.CreateFacebookManager();

        Assert.Equal(1, sdk.InitCount);
        Assert.Equal(1, sdk.ActivateCount);
        Assert.Equal([NameQuery, PictureQuery], sdk.QueryPaths);
        Assert.All(sdk.Queries, q => Assert.Equal(GraphMethod.Get, q.Method));
    }

    [Fact]
    public void StartWithoutKeptLoginSendsNoQueries()
    {
        fx.CreateFacebookManager();

        Assert.Equal(1, sdk.ActivateCount);
        // No token was set, so the SDK is activated but nothing is asked of it.
        Assert.Empty(sdk.Queries);
    }

    [Fact]
    public void InitialisationFailureIsReportedAndSendsNothing()
    {
        sdk.InitSucceeds = false;
        // A kept login is present too; without the failed start it would have led to queries, so
        // their absence means something.
        sdk.CurrentAccessToken = Token("public_profile");

        var manager = fx.CreateFacebookManager();

        Assert.Contains("Failed to Initialize the Facebook SDK", fx.LogLines);
        Assert.Equal("Failed to Initialize the Facebook SDK", manager.errorDisplay!.text);
        Assert.Equal(0, sdk.ActivateCount);
        Assert.Empty(sdk.Queries);
    }

    [Fact]
    public void LoginStoresTheUserIdShowsPermissionsAndQueriesInOrder()
    {
        var manager = fx.CreateFacebookManager();
        var raised = new List<string>();
        manager.OnFacebookLoggedInSuccessful.AddListener(() => raised.Add("success"));
        manager.OnFacebookLoggedInFailed.AddListener(() => raised.Add("failed"));
        // Only two of the three permissions asked for are granted, so asked and granted cannot be
        // confused in the checks.
        sdk.NextLogin = Token("public_profile", "email");

        manager.LogInFacebook();

        Assert.Equal(["public_profile", "email", "user_friends"], sdk.Logins.Single());
        // A comma follows each permission, the last one included.
        Assert.Equal("public_profile,email,", manager.userPermission!.text);
        Assert.Equal("u-4711", manager.userID!.text);
        // What is kept under this key is the user id, not the token.
        Assert.Equal("u-4711", fx.Store.GetString("FACEBOOK_USER_ACCESS_TOKEN"));
        Assert.Equal("u-4711", manager.GetUserAccessToken());
        Assert.True(manager.IsFacebookLoggedIn());
        Assert.Equal([NameQuery, EmailQuery, PictureQuery], sdk.QueryPaths);
        Assert.Equal(["success"], raised);
        // The complete log in order: the id, one line for each granted permission, then the
        // result.
        Assert.Equal(["u-4711", "public_profile", "email", "Login Successful"], fx.LogLines);
    }

    [Fact]
    public void TheTokenItselfIsNeitherStoredNorLogged()
    {
        var manager = fx.CreateFacebookManager();
        sdk.NextLogin = Token("public_profile", "email");

        manager.LogInFacebook();

        Assert.DoesNotContain(fx.LogLines, l => l.Contains("SECRET-TOKEN-STRING"));
        foreach (var key in new[] { "FACEBOOK_USER_ACCESS_TOKEN", "FACEBOOK_USER_NAME", "FACEBOOK_USER_EMAIL" })
            Assert.DoesNotContain("SECRET-TOKEN-STRING", fx.Store.GetString(key));
    }

    [Fact]
    public void CancelledLoginReportsRaisesFailureAndStoresNothing()
    {
        // NextLogin is left unset, which the scripted SDK treats as a login the user cancelled.
        var manager = fx.CreateFacebookManager();
        var failed = 0;
        var succeeded = 0;
        manager.OnFacebookLoggedInFailed.AddListener(() => failed++);
        manager.OnFacebookLoggedInSuccessful.AddListener(() => succeeded++);

        manager.LogInFacebook();

        Assert.Equal(["User cancelled login"], fx.LogLines);
        Assert.Equal("User cancelled login", manager.errorDisplay!.text);
        Assert.Equal((1, 0), (failed, succeeded));
        Assert.False(fx.Store.HasKey("FACEBOOK_USER_ACCESS_TOKEN"));
        Assert.Empty(sdk.Queries);
    }

    /// <summary>
    /// The logged and the shown text for the name differ by a word, so each row gives both. An
    /// empty error still counts as a failure and leaves the message ending after its colon.
    /// </summary>
    [Theory]
    [InlineData(NameQuery, "rate limited", "Failed to fetch user name : rate limited", "Failed fetch user name : rate limited")]
    [InlineData(NameQuery, "", "Failed to fetch user name : ", "Failed fetch user name : ")]
    [InlineData(EmailQuery, "rate limited", "Failed to fetch email : rate limited", "Failed to fetch email : rate limited")]
    public void FailedQueryLogsAndShowsItsMessagesAndStoresNothing(string path, string error, string logged, string shown)
    {
        var manager = LoggedIn();
        // Marker texts: if a failed query cleared or overwrote a label, the last check would see
        // it.
        manager.userName!.text = "kept";
        manager.userEmail!.text = "kept";
        fx.Log.ClearCapture();

        sdk.Answer(path, GraphResult.Fail(error));

        Assert.Equal([logged], fx.LogLines);
        Assert.Equal(shown, manager.errorDisplay!.text);
        Assert.False(fx.Store.HasKey("FACEBOOK_USER_NAME"));
        Assert.False(fx.Store.HasKey("FACEBOOK_USER_EMAIL"));
        Assert.Equal(("kept", "kept"), (manager.userName.text, manager.userEmail.text));
    }

    [Fact]
    public void AnsweredFieldsAreStoredAndShownAndAMissingFieldChangesNothing()
    {
        var manager = LoggedIn();

        sdk.Answer(NameQuery, GraphResult.Fields(new Dictionary<string, object?> { ["id"] = "u-4711", ["name"] = "Ada" }));
        // This answer succeeds but has no email field, so nothing may be stored under the email
        // key and the label stays empty.
        sdk.Answer(EmailQuery, GraphResult.Fields(new Dictionary<string, object?> { ["id"] = "u-4711" }));

        Assert.Equal("Ada", fx.Store.GetString("FACEBOOK_USER_NAME"));
        Assert.Equal("Ada", manager.GetUserName());
        Assert.Equal("Ada", manager.userName!.text);
        Assert.False(fx.Store.HasKey("FACEBOOK_USER_EMAIL"));
        Assert.Equal("", manager.userEmail!.text);
        // Asking for an address that was never stored gives an empty string, not null.
        Assert.Equal("", manager.GetUsereEmail());
    }

    [Fact]
    public void EmailAnswerIsStoredAndShown()
    {
        var manager = LoggedIn();

        sdk.Answer(EmailQuery, GraphResult.Fields(new Dictionary<string, object?> { ["email"] = "ada@example.com" }));

        Assert.Equal("ada@example.com", manager.GetUsereEmail());
        Assert.Equal("ada@example.com", manager.userEmail!.text);
    }

    [Fact]
    public void PictureAnswerWithoutPictureOrErrorShowsTheBareMessageAndWritesNoFile()
    {
        var manager = LoggedIn();

        // Neither a picture nor an error: this still counts as a failure, with nothing after the
        // colon.
        sdk.Answer(PictureQuery, new GraphResult());

        Assert.Equal("Unable to fetch profile picture : ", manager.errorDisplay!.text);
        Assert.Contains("Unable to fetch profile picture : ", fx.LogLines);
        Assert.False(File.Exists(fx.PicturePath));
        Assert.Null(manager.userProfilePicture!.sprite);
    }

    [Fact]
    public void PictureGoesThroughThePngFileAndBackIntoTheSprite()
    {
        var manager = LoggedIn();
        var first = Pattern(128, 128, seed: 1);
        var second = Pattern(128, 128, seed: 2);

        sdk.Answer(PictureQuery, GraphResult.WithPicture(first));
        // Drops the first login's queries, so the next Answer can only meet the picture query of
        // the second login.
        sdk.Queries.Clear();
        manager.LogInFacebook();
        sdk.Answer(PictureQuery, GraphResult.WithPicture(second));

        // PNG keeps pixels exactly, so equality shows that the second picture replaced the first
        // in the file.
        Assert.Equal(second.Pixels, Picture.DecodePng(File.ReadAllBytes(fx.PicturePath)).Pixels);
        var shown = manager.userProfilePicture!.sprite!.Picture!;
        Assert.Equal((128, 128), (shown.Width, shown.Height));
        Assert.Equal(second.Pixels, shown.Pixels);
        // The picture must be the only file in its folder: no second copy and no leftover from
        // writing.
        Assert.Equal([fx.PicturePath], Directory.GetFiles(Path.GetDirectoryName(fx.PicturePath)!));
    }

    [Fact]
    public void StoredPictureReadsBackWithItsOwnSizeAndAMissingOrBrokenFileGivesNone()
    {
        var manager = LoggedIn();
        Assert.Null(manager.GetUserProfilePicture());

        // The query asks for 128 by 128, but the size of the sprite has to come from the stored
        // file.
        sdk.Answer(PictureQuery, GraphResult.WithPicture(Pattern(40, 30, seed: 3)));
        var sprite = manager.GetUserProfilePicture()!;
        Assert.Equal((40, 30), (sprite.Picture!.Width, sprite.Picture.Height));

        // Three bytes cannot be a whole PNG; reading them must give null instead of throwing.
        File.WriteAllBytes(fx.PicturePath, [0x89, 0x50, 0x4E]);
        Assert.Null(manager.GetUserProfilePicture());
    }

    /// <summary>
    /// The rows fix the order of the checks: cancelled or a non-empty error wins even when a post
    /// id is present, then a post id is reported without the event, and only then comes success.
    /// Empty strings count as absent.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, "ShareLink Error: ", false)]
    [InlineData(false, "no network", null, "ShareLink Error: no network", false)]
    [InlineData(true, null, "post-9", "ShareLink Error: ", false)]
    [InlineData(false, null, "post-9", "PostID : post-9", false)]
    [InlineData(false, "", "", "ShareLink success!", true)]
    public void ShareOutcomes(bool cancelled, string? error, string? postId, string message, bool raised)
    {
        var manager = fx.CreateFacebookManager("https://example.com/grove");
        var events = new List<string>();
        // Records the label's text at the moment of the event, which shows whether the message was
        // set before or after it.
        manager.OnFacebookShare.AddListener(() => events.Add("share:" + manager.errorDisplay!.text));

        manager.ShareOnFacebook();
        var share = sdk.Shares.Single();
        share.Callback(new ShareResult { Cancelled = cancelled, Error = error, PostId = postId });

        // Only the link is filled in; title and description are empty and there is no photo.
        Assert.Equal((new Uri("https://example.com/grove"), "", "", (Uri?)null), (share.Link, share.Title, share.Description, share.Photo));
        Assert.Equal(message, manager.errorDisplay!.text);
        Assert.Equal(message, fx.LogLines[^1]);
        // Raised before the success message is shown, and only on success.
        Assert.Equal(raised ? ["share:"] : [], events);
    }

    /// <summary>
    /// Being absolute is not enough: file, script and ftp links are absolute too, and on Unix a
    /// path with a leading slash parses as a file link.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a link")]
    [InlineData("/tmp/relative")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/grove")]
    public void ShareIsNotStartedForAnythingButAnAbsoluteWebLink(string appUrl)
    {
        var manager = fx.CreateFacebookManager(appUrl);

        manager.ShareOnFacebook();

        Assert.Empty(sdk.Shares);
    }

    [Fact]
    public void SecondSceneLoadKeepsTheFirstManagerAndActivatesAgain()
    {
        // Each load brings another manager, which has to give way to the one that came first.
        fx.Runtime.AddScene(SceneDefinition.FromCode("game", roots =>
        {
            var o = new SceneObject("Managers");
            o.AddComponent(new FacebookManager { appURL_Android = "https://example.com/grove" });
            roots.Add(o);
        }));

        fx.Runtime.LoadSceneNow(0);
        var first = fx.Runtime.Unique<FacebookManager>();
        fx.Runtime.Step(1 / 60f);
        fx.Runtime.LoadSceneNow(0);
        fx.Runtime.Step(1 / 60f);

        Assert.NotNull(first);
        Assert.Same(first, fx.Runtime.Unique<FacebookManager>());
        Assert.True(first!.SceneObject.IsAlive);
        Assert.Same(first, Assert.Single(fx.Runtime.FindAll<FacebookManager>()));
        // The newcomer's whole object must go, not just its component.
        Assert.Single(fx.Runtime.Roots, r => r.Name == "Managers");
        Assert.Equal(1, sdk.InitCount);
        // The second load activates the SDK again but does not initialise it a second time.
        Assert.Equal(2, sdk.ActivateCount);
    }

    /// <summary>
    /// Returns a manager whose login is done and whose name, email and picture queries are still
    /// open. The log is cleared so that tests see only their own lines.
    /// </summary>
    private FacebookManager LoggedIn()
    {
        var manager = fx.CreateFacebookManager();
        sdk.NextLogin = Token("public_profile", "email");
        manager.LogInFacebook();
        fx.Log.ClearCapture();
        return manager;
    }

    private static Picture Pattern(int width, int height, int seed)
    {
        var picture = new Picture(width, height);
        // The cast keeps the low eight bits: with seed 1, index 0 gives 31 and index 40 gives 311,
        // stored as 55. Another seed shifts every byte by 31, so the patterns in use differ
        // throughout.
        for (var i = 0; i < picture.Pixels.Length; i++) picture.Pixels[i] = (byte)(i * 7 + seed * 31);
        return picture;
    }
}

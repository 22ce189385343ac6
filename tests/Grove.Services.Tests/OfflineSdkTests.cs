/*
 * Checks the offline services that Sdks hands out for a runtime: log-in against a local profile,
 * graph queries, sharing, and the journal that records events. Where a test needs its own settings
 * it writes them before asking for the SDK. Callbacks are captured in locals and asserted straight
 * after the call, so the tests hold the offline SDK to answering synchronously. Runtime, data
 * directory and log come from a ServiceFixture, new for each test because xUnit builds a new class
 * instance per test.
 */
using System.Text.Json;
using com.quorvane.SDK;
using Grove.Engine;

namespace Grove.Services.Tests;

public sealed class OfflineSdkTests : IDisposable
{
    private readonly ServiceFixture fx = new();

    public void Dispose() => fx.Dispose();

    private ISocialSdk Social() => Sdks.SocialFor(fx.Runtime);

    private ISocialSdk InitialisedSocial()
    {
        var sdk = Social();
        sdk.Init(() => { }, _ => { });
        return sdk;
    }

    [Fact]
    public void LoginAgainstTheLocalProfileAnswersTheThreeQueries()
    {
        fx.WriteSettings("""
            {
              // comments and trailing commas are fine in a hand-edited file
              "profile": { "userId": "42", "name": "Ada", "email": "ada@example.com", "permissions": ["email", "public_profile"], },
            }
            """);
        var sdk = InitialisedSocial();
        LoginResult? login = null;

        sdk.LogInWithReadPermissions(["public_profile", "email", "user_friends"], r => login = r);

        Assert.True(sdk.IsLoggedIn);
        Assert.Equal("42", login!.AccessToken!.UserId);
        // The grant is the overlap of request and profile, in the order of the request: the
        // profile lists email first, and user_friends drops out because the profile lacks it.
        Assert.Equal(["public_profile", "email"], sdk.CurrentAccessToken!.Permissions);
        Assert.Equal("Ada", Query(sdk, "/me?fields=name").ResultDictionary["name"]);
        Assert.Equal("ada@example.com", Query(sdk, "/me?fields=email").ResultDictionary["email"]);
        var picture = Query(sdk, "me/picture?type=square&height=128&width=128").Picture!;
        Assert.Equal((128, 128), (picture.Width, picture.Height));
        // A field the offline profile does not serve gives an error, even though the user is
        // logged in.
        Assert.NotNull(Query(sdk, "/me?fields=birthday").Error);
    }

    [Fact]
    public void LoginWithoutAProfileIsCancelled()
    {
        // The explicit null matters: with no settings file the built-in profile would log in.
        fx.WriteSettings("""{ "profile": null }""");
        var sdk = InitialisedSocial();
        LoginResult? login = null;

        sdk.LogInWithReadPermissions(["public_profile"], r => login = r);

        Assert.True(login!.Cancelled);
        Assert.False(sdk.IsLoggedIn);
        Assert.NotNull(Query(sdk, "/me?fields=name").Error);
    }

    [Fact]
    public void ProfileWithoutEmailAnswersTheEmailQueryWithoutTheField()
    {
        fx.WriteSettings("""{ "profile": { "userId": "7", "name": "Bo" } }""");
        var sdk = InitialisedSocial();
        sdk.LogInWithReadPermissions(["public_profile", "email"], _ => { });

        var answer = Query(sdk, "/me?fields=email");

        Assert.Null(answer.Error);
        // Missing profile data is a successful answer without the key, so a caller has to look for
        // the key before reading it.
        Assert.False(answer.ResultDictionary.ContainsKey("email"));
    }

    [Theory]
    [InlineData("ftp://example.com/grove")]
    [InlineData("file:///etc/passwd")]
    [InlineData("mailto:someone@example.com")]
    public void ShareIsRefusedForANonWebLinkAndNotJournaled(string link)
    {
        var sdk = InitialisedSocial();
        ShareResult? answer = null;

        // The links are all valid absolute URIs, so the refusal comes from ShareLink and not from
        // the Uri constructor.
        sdk.ShareLink(new Uri(link), "", "", null, r => answer = r);

        Assert.False(string.IsNullOrEmpty(answer!.Error));
        Assert.Empty(fx.JournalLines());
    }

    [Fact]
    public void AnotherRuntimeGetsOfflineServicesOfItsOwnOverItsDataDirectoryAndNotTheFirstOnesFakes()
    {
        var first = InitialisedSocial();
        var scripted = fx.UseScriptedAttribution();
        var otherDir = Directory.CreateTempSubdirectory("grove-services-other-").FullName;
        using var other = new Runtime(new RuntimeOptions { DataDirectory = otherDir, Log = Log.Null });

        var otherSocial = Sdks.SocialFor(other);
        otherSocial.Init(() => { }, _ => { });
        otherSocial.ShareLink(new Uri("https://example.com/grove"), "", "", null, _ => { });

        // Services belong to one runtime: the fake registered for the fixture's runtime must not
        // turn up in a lookup for another.
        Assert.NotSame(first, otherSocial);
        Assert.NotSame(scripted, Sdks.AttributionFor(other));
        Assert.Same(scripted, Sdks.AttributionFor(fx.Runtime));
        // One line here and none in the fixture's journal shows that the share went to the data
        // directory of its own runtime.
        Assert.Single(File.ReadAllLines(Path.Combine(otherDir, EventJournal.FileName)));
        Assert.Empty(fx.JournalLines());
        Directory.Delete(otherDir, recursive: true);
    }

    [Fact]
    public void ShareOfAWebLinkIsJournaledAndPosted()
    {
        var sdk = InitialisedSocial();
        ShareResult? answer = null;

        sdk.ShareLink(new Uri("https://example.com/grove"), "", "", null, r => answer = r);

        Assert.Null(answer!.Error);
        Assert.False(answer.Cancelled);
        // Single also proves that Init writes no record, as the share is the only line.
        var record = JsonDocument.Parse(fx.JournalLines().Single()).RootElement;
        Assert.Equal(OfflineSocialSdk.ShareRecord, record.GetProperty("name").GetString());
        Assert.Equal("https://example.com/grove", record.GetProperty("parameters").GetProperty("link").GetString());
    }

    [Fact]
    public void BrokenSettingsFallBackToTheBuiltInOnesWithOneWarningThatQuotesNothing()
    {
        // The JSON breaks off after a readable key, so a warning that quoted the text it failed on
        // would give the key away.
        fx.WriteSettings("""{ "attribution": { "developerKey": "leaky-key-77" """);

        var settings = Sdks.SettingsFor(fx.Runtime);

        Assert.Equal("", settings.Attribution.DeveloperKey);
        Assert.NotNull(settings.Profile);
        var warning = Assert.Single(fx.LogLines);
        Assert.StartsWith("warning: ", warning);
        Assert.DoesNotContain("leaky-key-77", warning);
    }

    [Fact]
    public void ManagerLogsInOfflineAndStoresNameEmailAndPicture()
    {
        // No settings are written, so the name and address expected below come from the built-in
        // profile.
        var manager = fx.CreateFacebookManager();

        manager.LogInFacebook();

        Assert.Equal("Grove Player", manager.GetUserName());
        Assert.Equal("player@grove.local", manager.GetUsereEmail());
        // The text has a comma after every permission, the last included.
        Assert.Equal("public_profile,email,user_friends,", manager.userPermission!.text);
        var shown = manager.userProfilePicture!.sprite!.Picture!;
        // Compares decoded pixels, so the sprite on show has to match the saved PNG whatever its
        // encoding.
        Assert.Equal(Picture.DecodePng(File.ReadAllBytes(fx.PicturePath)).Pixels, shown.Pixels);
        var names = fx.JournalLines().Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        // Comparing the whole list shows that the log-in leaves no record of its own, only the
        // activation.
        Assert.Equal([OfflineSocialSdk.ActivateRecord], names);
    }

    /// <summary>
    /// Works only because the offline SDK calls back before GraphQuery returns; with a later
    /// callback the result would be null.
    /// </summary>
    private static GraphResult Query(ISocialSdk sdk, string path)
    {
        GraphResult? answer = null;
        sdk.GraphQuery(path, GraphMethod.Get, r => answer = r);
        return answer!;
    }
}

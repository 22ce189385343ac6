using System.Numerics;
using com.quorvane.SDK;
using Grove.Engine;

namespace Grove.Services.Tests;

/// <summary>The shipped profile panel template, loaded into a one-scene content folder and tapped through the pointer.</summary>
public sealed class ProfilePanelContentTests : IDisposable
{
    private readonly ServiceFixture fx = new();
    private readonly string contentDir;

    public ProfilePanelContentTests()
    {
        ComponentTypes.Register(typeof(FacebookManager).Assembly);
        contentDir = Path.Combine(fx.DataDirectory, "content");
        Directory.CreateDirectory(Path.Combine(contentDir, "templates", "ui"));
        Directory.CreateDirectory(Path.Combine(contentDir, "scenes"));
        File.Copy(ShippedContent.PathOf("templates/ui/profile_panel.json"), Path.Combine(contentDir, "templates", "ui", "profile_panel.json"));
        File.Copy(ShippedContent.PathOf("sprites.json"), Path.Combine(contentDir, "sprites.json"));
        File.WriteAllText(Path.Combine(contentDir, "scenes.json"), """["game"]""");
        File.WriteAllText(Path.Combine(contentDir, "scenes", "game.json"),
            """{ "objects": [ { "name": "Profile", "template": "ui/profile_panel" } ] }""");
    }

    public void Dispose() => fx.Dispose();

    [Fact]
    public void TemplateLoadsWithoutErrors() => Assert.Empty(ContentLoader.Check(contentDir));

    [Fact]
    public void PanelOpensLogsInShowsTheProfileSharesAndCloses()
    {
        LoadGame();
        var manager = fx.Runtime.Unique<FacebookManager>()!;
        var panel = fx.Runtime.Find("Profile/Panel")!;
        Assert.False(panel.ActiveInHierarchy);

        Tap("Profile/ProfileButton");
        Assert.True(panel.ActiveInHierarchy);
        Tap("Profile/Panel/Card/LogIn");
        Tap("Profile/Panel/Card/Share");

        Assert.Equal("Grove Player", manager.userName!.text);
        Assert.Equal("player@grove.local", manager.userEmail!.text);
        Assert.NotNull(manager.userProfilePicture!.sprite!.Picture);
        // The wrapper's message is the log's; the player reads a sentence of their own, and no ID or permission list shows.
        Assert.Equal(PlayerNotices.Shared, fx.Runtime.Notices.Current);
        Assert.Contains(fx.Log.Captured, l => l.Contains("ShareLink success!"));
        foreach (var text in fx.Runtime.FindAll<UiText>())
            Assert.False(text.text.Contains("1000000000000001") || text.text.Contains("public_profile"), $"{text.SceneObject.Name} shows \"{text.text}\"");
        Assert.Contains(fx.JournalLines(), l => l.Contains(OfflineSocialSdk.ShareRecord) && l.Contains("https://quorvane.com/grove"));

        // A press on the panel's empty part is the panel's, not a tap for the game.
        Press(ScreenRect("Profile/Panel/Card/Title").Center);
        Assert.True(fx.Runtime.Input.PressTakenByUi);
        Release(ScreenRect("Profile/Panel/Card/Title").Center);
        Assert.Equal("Log out", fx.Runtime.Find("Profile/Panel/Card/LogIn/Label")!.GetComponent<UiText>()!.text);
        Tap("Profile/Panel/Card/Close");
        Assert.False(panel.ActiveInHierarchy);

        // Log-out clears what the log-in stored and turns the button back.
        Tap("Profile/ProfileButton");
        Tap("Profile/Panel/Card/LogIn");
        foreach (var key in new[] { "FACEBOOK_USER_ACCESS_TOKEN", "FACEBOOK_USER_NAME", "FACEBOOK_USER_EMAIL" })
            Assert.False(fx.Runtime.Store.HasKey(key), key);
        Assert.False(File.Exists(Path.Combine(fx.DataDirectory, "userFacebookInfoFolder", "userFacebookProfilePicture.png")));
        Assert.Equal("Not logged in", manager.userName!.text);
        fx.Runtime.Step(1 / 60f);
        Assert.Equal("Log in", fx.Runtime.Find("Profile/Panel/Card/LogIn/Label")!.GetComponent<UiText>()!.text);
    }

    [Fact]
    public void ReloadKeepsOnePanelWithTheFirstManager()
    {
        LoadGame();
        var first = fx.Runtime.Unique<FacebookManager>();
        fx.Runtime.LoadSceneNow(0);
        fx.Runtime.Step(1 / 60f);

        Assert.Same(first, fx.Runtime.Unique<FacebookManager>());
        Assert.Single(fx.Runtime.Roots, r => r.Name == "Profile");
    }

    private void LoadGame()
    {
        ContentInstaller.Install(fx.Runtime, ContentLoader.Load(contentDir));
        fx.Runtime.LoadSceneNow(0);
        fx.Runtime.Step(1 / 60f);
    }

    private UiRect ScreenRect(string path) => fx.Runtime.Find(path)!.GetComponent<UiElement>()!.ScreenRect;

    private void Tap(string path)
    {
        var point = ScreenRect(path).Center;
        Press(point);
        Release(point);
    }

    private void Press(Vector2 point)
    {
        fx.Runtime.Input.SetPointer(true, point);
        fx.Runtime.Step(1 / 60f);
    }

    private void Release(Vector2 point)
    {
        fx.Runtime.Input.SetPointer(false, point);
        fx.Runtime.Step(1 / 60f);
    }
}

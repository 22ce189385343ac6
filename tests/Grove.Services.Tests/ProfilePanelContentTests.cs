/*
 * Drives the shipped profile panel the way a player does and checks what it shows, stores and
 * writes to disk. The constructor builds a small content folder inside the fixture's data
 * directory, and LoadGame installs it and loads its scene. Tests that need an earlier save or kept
 * pictures put them in place before LoadGame. After that, input goes through Tap, Press and
 * Release, which step the runtime after each change so that the panel has handled it before the
 * next assertion.
 */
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
        // Makes the component types of the services assembly known by name, which the loader needs
        // to build the template's components.
        ComponentTypes.Register(typeof(FacebookManager).Assembly);
        contentDir = Path.Combine(fx.DataDirectory, "content");
        Directory.CreateDirectory(Path.Combine(contentDir, "templates", "ui"));
        Directory.CreateDirectory(Path.Combine(contentDir, "scenes"));
        // The template and sprite list are copied from the shipped content, so a mistake in them
        // fails here; only the scene list and the scene are written for the test.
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
        // Held in a local because the same object is checked again after it has been opened and
        // closed.
        var panel = fx.Runtime.Find("Profile/Panel")!;
        Assert.False(panel.ActiveInHierarchy);

        Tap("Profile/ProfileButton");
        Assert.True(panel.ActiveInHierarchy);
        Tap("Profile/Panel/Card/LogIn");
        Tap("Profile/Panel/Card/Share");

        // The log-in stores the service's name; the offline stand-in's name is not the player's, so the field asks for one.
        Assert.Equal("Grove Player", fx.Runtime.Store.GetString("FACEBOOK_USER_NAME"));
        // Shows the two names parting: the store keeps the service's name while the field still
        // shows its prompt.
        Assert.Equal("Type your name", Text("Profile/Panel/Card/Name/Label"));
        Assert.Equal("player@grove.local", manager.userEmail!.text);
        Assert.Equal("avatar_fox", fx.Runtime.Find("Profile/Panel/Card/Picture")!.GetComponent<UiImage>()!.sprite!.Name);
        // The wrapper's message is the log's; the player reads a sentence of their own, and no ID or permission list shows.
        Assert.Contains(fx.Runtime.Notices.Shown, n => n.Text == PlayerNotices.Shared);
        Assert.Contains(fx.Log.Captured, l => l.Contains("ShareLink success!"));
        foreach (var text in fx.Runtime.FindAll<UiText>())
            Assert.False(text.text.Contains("1000000000000001") || text.text.Contains("public_profile"), $"{text.SceneObject.Name} shows \"{text.text}\"");
        // Both texts must be in the same journal line, so the link belongs to the share record and
        // not to some other event.
        Assert.Contains(fx.JournalLines(), l => l.Contains(OfflineSocialSdk.ShareRecord) && l.Contains("https://quorvane.com/grove"));

        // A press on the panel's empty part is the panel's, not a tap for the game.
        Press(ScreenRect("Profile/Panel/Card/Title").Center);
        // Read between press and release, while the pointer is still down.
        Assert.True(fx.Runtime.Input.PressTakenByUi);
        Release(ScreenRect("Profile/Panel/Card/Title").Center);
        Assert.Equal("Log out", fx.Runtime.Find("Profile/Panel/Card/LogIn/Label")!.GetComponent<UiText>()!.text);
        Tap("Profile/Panel/Card/Close");
        Assert.False(panel.ActiveInHierarchy);

        // Log-out clears what the log-in stored and turns the button back.
        Tap("Profile/ProfileButton");
        // The same button logs out when a user is logged in; its label was checked above as "Log
        // out".
        Tap("Profile/Panel/Card/LogIn");
        foreach (var key in new[] { "FACEBOOK_USER_ACCESS_TOKEN", "FACEBOOK_USER_NAME", "FACEBOOK_USER_EMAIL" })
            Assert.False(fx.Runtime.Store.HasKey(key), key);
        Assert.False(File.Exists(Path.Combine(fx.DataDirectory, "userFacebookInfoFolder", "userFacebookProfilePicture.png")));
        // One more frame lets the panel bring its texts in line with the cleared state before they
        // are read.
        fx.Runtime.Step(1 / 60f);
        Assert.Equal("", manager.userEmail!.text);
        Assert.Equal("Log in", fx.Runtime.Find("Profile/Panel/Card/LogIn/Label")!.GetComponent<UiText>()!.text);
    }

    [Fact]
    public void ReloadKeepsOnePanelWithTheFirstManager()
    {
        LoadGame();
        var first = fx.Runtime.Unique<FacebookManager>();
        // Loads the same scene a second time, which brings a second copy of the template into
        // play.
        fx.Runtime.LoadSceneNow(0);
        fx.Runtime.Step(1 / 60f);

        // The surviving manager has to be the first instance, not a new one that replaced it; the
        // root count then shows that no duplicate panel is left beside it.
        Assert.Same(first, fx.Runtime.Unique<FacebookManager>());
        Assert.Single(fx.Runtime.Roots, r => r.Name == "Profile");
    }

    [Fact]
    public void The_typed_name_is_the_name_a_log_in_stores_and_name_and_avatar_stay_after_a_log_out()
    {
        LoadGame();
        Tap("Profile/ProfileButton");
        Tap("Profile/Panel/Card/Name");
        // Characters are queued without a frame between them; the single step below lets the field
        // take them together.
        foreach (var c in "Ada Lovelace") fx.Runtime.Input.TypeChar(c);
        fx.Runtime.Step(1 / 60f);
        // Enter commits the text, and the name is looked for in the store only after that.
        Press(Grove.Engine.Key.Enter);
        Assert.Equal("Ada Lovelace", fx.Runtime.Store.GetString(ProfilePanel.NameKey));

        Tap("Profile/Panel/Card/LogIn");
        Assert.Equal("Ada Lovelace", fx.Runtime.Store.GetString("FACEBOOK_USER_NAME"));
        // Renamed while logged in: the service is asked again and stores the new name.
        Tap("Profile/Panel/Card/Name");
        // The field opens with the current name and the caret at its end: Backspace turns "Ada
        // Lovelace" into "Ada Lovelac", and typing "e!" gives "Ada Lovelace!".
        Press(Grove.Engine.Key.Backspace);
        foreach (var c in "e!") fx.Runtime.Input.TypeChar(c);
        fx.Runtime.Step(1 / 60f);
        Press(Grove.Engine.Key.Enter);
        Assert.Equal("Ada Lovelace!", fx.Runtime.Store.GetString("FACEBOOK_USER_NAME"));

        Tap("Profile/Panel/Card/AvatarNext");
        Tap("Profile/Panel/Card/AvatarNext");
        Tap("Profile/Panel/Card/AvatarBack");
        Tap("Profile/Panel/Card/AvatarBack");
        Tap("Profile/Panel/Card/AvatarBack");
        // Two steps forward and three back from the first avatar go 0, 1, 2, 1, 0 and then below
        // zero, which wraps round to the last index, 5.
        Assert.Equal(5, fx.Runtime.Store.GetInt(ProfilePanel.AvatarKey));
        Assert.Equal("avatar_sun", fx.Runtime.Find("Profile/Panel/Card/Picture")!.GetComponent<UiImage>()!.sprite!.Name);

        // This tap logs out, as the user is still logged in. Closing and reopening the panel then
        // makes it show its stored state again.
        Tap("Profile/Panel/Card/LogIn");
        Tap("Profile/Panel/Card/Close");
        Tap("Profile/ProfileButton");
        Assert.Equal("Ada Lovelace!", Text("Profile/Panel/Card/Name/Label"));
        Assert.Equal("avatar_sun", fx.Runtime.Find("Profile/Panel/Card/Picture")!.GetComponent<UiImage>()!.sprite!.Name);
    }

    [Theory]
    // A save from before the typed name shows the name its log-in stored; the offline stand-in's is no one's.
    [InlineData(null, "Anna", "Anna")]
    [InlineData(null, "Grove Player", "Type your name")]
    [InlineData("Mo", "Anna", "Mo")]
    public void The_field_shows_the_typed_name_else_a_real_name_an_earlier_log_in_stored(string? typed, string stored, string shown)
    {
        // The store is filled before LoadGame because the panel has to pick these values up as it
        // starts. A null case leaves the key unset, as in a save without a typed name.
        if (typed != null) fx.Runtime.Store.SetString(ProfilePanel.NameKey, typed);
        fx.Runtime.Store.SetString("FACEBOOK_USER_NAME", stored);
        fx.Runtime.Store.SetInt(ProfilePanel.AvatarKey, 3);
        LoadGame();
        // The button in play wears the avatar before the panel is ever opened.
        Assert.Equal("avatar_frog", fx.Runtime.Find("Profile/ProfileButton")!.GetComponent<UiImage>()!.sprite!.Name);
        Tap("Profile/ProfileButton");
        Assert.Equal(shown, Text("Profile/Panel/Card/Name/Label"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Share_shares_the_link_and_leaves_a_card_of_the_latest_tree_level_and_name_and_copies_a_text(bool keptPicture)
    {
        var trees = Path.Combine(fx.DataDirectory, "trees");
        Directory.CreateDirectory(trees);
        if (keptPicture)
        {
            // The older picture is blue and the newer red, so the colour in the finished card
            // tells which of them was chosen.
            File.WriteAllBytes(Path.Combine(trees, "level2-20270101-101010.png"), Picture.Solid(90, 160, new Color(0, 0, 1)).EncodePng());
            // Both files are written within moments of each other, so the older one is dated back
            // an hour to give the write times a clear order that agrees with the names.
            File.SetLastWriteTimeUtc(Path.Combine(trees, "level2-20270101-101010.png"), DateTime.UtcNow.AddHours(-1));
            File.WriteAllBytes(Path.Combine(trees, "level3-20270101-111010.png"), Picture.Solid(90, 160, new Color(1, 0, 0)).EncodePng());
        }
        // The stored index counts from zero: 2 here becomes "level 3" in the copied text below.
        fx.Runtime.Store.SetInt("levelIndexDisplayed", 2);
        fx.Runtime.Store.SetString(ProfilePanel.NameKey, "Zoë");
        LoadGame();
        Tap("Profile/ProfileButton");
        Tap("Profile/Panel/Card/Share");

        Assert.Contains(fx.JournalLines(), l => l.Contains(OfflineSocialSdk.ShareRecord));
        var path = Path.Combine(fx.DataDirectory, ShareCard.FileName);
        var card = Picture.DecodePng(File.ReadAllBytes(path));
        // Width and height are taken from ShareCard, so the test follows a change of card size,
        // but the sample point below has fixed offsets and has to be moved by hand if the layout
        // changes.
        Assert.Equal((ShareCard.Width, ShareCard.Height), (card.Width, card.Height));
        // The middle of the picture's box: the newest kept tree (red), else the painted stand-in's green crown.
        var middle = card.GetPixel(ShareCard.Width / 2, 190 + 960 * 2 / 5);
        // The three channel differences together must stay below 0.02, which leaves room for
        // rounding to eight bits: 0.35 is stored as 89/255, about 0.349.
        Assert.Equal(keptPicture ? new Color(1, 0, 0) : new Color(0.35f, 0.62f, 0.3f), middle, (a, b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.02f);
        Assert.Equal("I am growing trees on level 3 of Grove! https://quorvane.com/grove", fx.Runtime.Display.ClipboardRequest);
        Assert.Contains(fx.Runtime.Notices.Shown, n => n.Text.Contains(path, StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives the text as the player sees it, resolved through the runtime's strings, where the raw
    /// text field may differ.
    /// </summary>
    private string Text(string path) => fx.Runtime.Find(path)!.GetComponent<UiText>()!.Shown(fx.Runtime.Strings);

    /// <summary>
    /// Key down and key up each get a frame of their own, so the runtime sees both states.
    /// </summary>
    private void Press(Key key)
    {
        fx.Runtime.Input.KeyDown(key);
        fx.Runtime.Step(1 / 60f);
        fx.Runtime.Input.KeyUp(key);
        fx.Runtime.Step(1 / 60f);
    }

    /// <summary>
    /// The content must be installed before scene 0 can be loaded, and the one frame after it lets
    /// the new objects start before a test looks at them.
    /// </summary>
    private void LoadGame()
    {
        ContentInstaller.Install(fx.Runtime, ContentLoader.Load(contentDir));
        fx.Runtime.LoadSceneNow(0);
        fx.Runtime.Step(1 / 60f);
    }

    private UiRect ScreenRect(string path) => fx.Runtime.Find(path)!.GetComponent<UiElement>()!.ScreenRect;

    private void Tap(string path)
    {
        // Taken once, before the press, so the release lands on the same point even if the press
        // moves or hides the element.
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

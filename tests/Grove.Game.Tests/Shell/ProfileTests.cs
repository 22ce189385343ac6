/*
 * Tests the profile panel opened from the title: logging in, typing a name, picking an avatar and
 * the figures of the player's record. What the panel keeps is read from the MemoryStore, which the
 * first test hands to a second game to stand for a new start. The second test seeds the store
 * before the game is built, then works by keys alone once the panel is open.
 */
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Shell;

public sealed class ProfileTests
{
    [Fact]
    public void The_log_in_is_remembered_across_starts_and_the_title_and_escape_open_and_close_the_panel()
    {
        var store = new MemoryStore();
        // Both games get the same folder as well as the same store, and the finally block removes
        // it even when an assertion fails.
        var dir = Directory.CreateTempSubdirectory("grove-profile-").FullName;
        try
        {
            using (var g = new ShellGame(store, dataDir: dir))
            {
                g.Tap("Shell/Title/Profile");
                Assert.True(g.Shown("Profile/Panel"));
                g.Tap("Profile/Panel/Card/LogIn");
                Assert.NotEqual("", store.GetString("FACEBOOK_USER_NAME"));
                g.Key(Key.Escape);
                Assert.False(g.Shown("Profile/Panel"));
                // Escape closed the panel only: the title stays, no question is asked.
                Assert.True(g.Shown("Shell/Title"));
                Assert.False(g.Shown("Shell/Confirm"));
            }

            // Declared inside the try, so this game is disposed before the finally block deletes
            // its folder.
            using var again = new ShellGame(store, dataDir: dir);
            again.Tap("Shell/Title/Profile");
            again.Host.Step();
            // Nothing was pressed to log in this time, so the label must come from what the first
            // game kept.
            Assert.Equal("Log out", again.Runtime.Find("Profile/Panel/Card/LogIn/Label")!.GetComponent<UiText>()!.text);
            Assert.Equal("player@grove.local", again.Runtime.Find("Profile/Panel/Card/UserEmail")!.GetComponent<UiText>()!.text);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Keys_walk_the_profile_type_the_name_without_muting_or_closing_and_the_record_shows_the_save()
    {
        var store = new MemoryStore();
        store.SetInt("levelIndexDisplayed", 6);
        store.SetInt(com.quorvane.SDK.PlayerRecord.FruitsPickedKey, 31);
        store.SetInt(com.quorvane.SDK.PlayerRecord.CoinsEarnedKey, 1234);
        using var g = new ShellGame(store);
        g.Tap("Shell/Title/Profile");
        Assert.Equal("6", g.Runtime.Find("Profile/Panel/Card/Levels/Value")!.GetComponent<UiText>()!.text);
        Assert.Equal("31", g.Runtime.Find("Profile/Panel/Card/Fruits/Value")!.GetComponent<UiText>()!.text);
        Assert.Equal("1234", g.Runtime.Find("Profile/Panel/Card/Coins/Value")!.GetComponent<UiText>()!.text);
        // No count of trees was seeded, and the card must show 0 for it.
        Assert.Equal("0", g.Runtime.Find("Profile/Panel/Card/Trees/Value")!.GetComponent<UiText>()!.text);

        // The focus starts on the name; Enter begins the typing, and M, Space and Escape are the typing's.
        g.Key(Key.Enter);
        // TypeChar delivers text and Key delivers a key press. M is sent both ways, to show that
        // while typing the key does not also reach the mute.
        foreach (var c in "Mia M") g.Runtime.Input.TypeChar(c);
        g.Key(Key.M);
        g.Key(Key.Space);
        Assert.False(g.Runtime.Audio.Muted);
        // While typing, Escape drops the text and leaves the panel open, so no name is stored.
        g.Key(Key.Escape);
        Assert.True(g.Shown("Profile/Panel"));
        Assert.False(store.HasKey(com.quorvane.SDK.ProfilePanel.NameKey));

        // Typing starts again without moving, which shows the focus stayed on the name.
        g.Key(Key.Enter);
        foreach (var c in "Mia") g.Runtime.Input.TypeChar(c);
        g.Key(Key.Enter);
        Assert.Equal("Mia", store.GetString(com.quorvane.SDK.ProfilePanel.NameKey));
        Assert.True(g.Shown("Profile/Panel"));

        // Down to the avatar arrows, Right to the next one, Enter picks.
        g.Key(Key.Down);
        g.Key(Key.Right);
        g.Key(Key.Enter);
        // The first avatar counts as 0, so one step to the right stores 1.
        Assert.Equal(1, store.GetInt(com.quorvane.SDK.ProfilePanel.AvatarKey));
        // With no typing under way, the same key now closes the panel.
        g.Key(Key.Escape);
        Assert.False(g.Shown("Profile/Panel"));
        Assert.True(g.Shown("Shell/Title"));
    }
}

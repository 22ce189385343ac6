using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Shell;

public sealed class ProfileTests
{
    [Fact]
    public void The_log_in_is_remembered_across_starts_and_the_title_and_escape_open_and_close_the_panel()
    {
        var store = new MemoryStore();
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

            using var again = new ShellGame(store, dataDir: dir);
            again.Tap("Shell/Title/Profile");
            again.Host.Step();
            Assert.Equal(store.GetString("FACEBOOK_USER_NAME"), again.Runtime.Find("Profile/Panel/Card/UserName")!.GetComponent<UiText>()!.text);
            Assert.Equal("Log out", again.Runtime.Find("Profile/Panel/Card/LogIn/Label")!.GetComponent<UiText>()!.text);
            Assert.NotNull(again.Runtime.Find("Profile/Panel/Card/Picture")!.GetComponent<UiImage>()!.sprite!.Picture);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/*
 * Plays a full ShellGame through taps and keys, then reads back which ScreenPanel is active, what
 * is drawn and where the focus lies. Reach turns a route name into the taps that open a screen
 * from the title, and the theories check that screen or press one more key. Each test builds and
 * disposes its own game, so no state passes between them. Shell.Top gives the screen in front, and
 * play with no screen over it shows as an OpenCount of 0.
 */
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Shell;

/// <summary>One screen at a time: each whole over what lies under it, Escape one step back, the keys walking it as the eye would.</summary>
public sealed class OneScreenTests
{
    // How a player reaches each screen, from the title or from play.
    private static void Reach(ShellGame g, string screen)
    {
        // The names are routes, not screens: Settings can be opened from the title or from pause,
        // so PauseSettings needs a case of its own and the theories pass the expected screen
        // separately.
        switch (screen)
        {
            case "Title": break;
            case "Pause": g.Tap("Shell/Title/Play"); g.Key(Key.Escape); break;
            case "PauseSettings": g.Tap("Shell/Title/Play"); g.Key(Key.Escape); g.Tap("Shell/Pause/Settings"); break;
            case "Settings": g.Tap("Shell/Title/Settings"); break;
            case "Explore": g.Tap("Shell/Title/Explore"); break;
            case "Gallery": g.Tap("Shell/Title/Explore"); g.Tap("Shell/Explore/Trees"); break;
            case "Confirm": g.Tap("Shell/Title/Quit"); break;
            case "Progress": g.Tap("Shell/Title/Progress"); break;
            case "Shop": g.Tap("Shell/Title/Progress"); g.Tap("Shell/Progress/Shop"); break;
            // A misspelt route throws here; falling through would leave the title up and test the
            // wrong screen.
            default: throw new ArgumentException(screen);
        }
        g.Host.Step(2);
    }

    [Theory]
    [InlineData("Title", "Title")]
    [InlineData("Pause", "Pause")]
    [InlineData("PauseSettings", "Settings")]
    [InlineData("Settings", "Settings")]
    [InlineData("Explore", "Explore")]
    [InlineData("Gallery", "Gallery")]
    [InlineData("Confirm", "Confirm")]
    [InlineData("Progress", "Progress")]
    [InlineData("Shop", "Shop")]
    public void An_open_screen_stands_on_its_own_opaque_ground_and_nothing_of_another_is_drawn_over_it(string reach, string screen)
    {
        using var g = new ShellGame();
        Reach(g, reach);
        var panel = g.Runtime.Find("Shell/" + screen)!.GetComponent<ScreenPanel>()!;
        Assert.Same(panel, g.Shell.Top);
        var backdrop = panel.backdrop!;
        Assert.True(backdrop.IsShown);
        // Exactly 1, since any lower alpha would let what lies beneath show through.
        Assert.Equal(1f, backdrop.color.A);

        var elements = g.Runtime.Ui.Elements;
        // The list is read as draw order, later over earlier. With the backdrop at index 12 the
        // scan below starts at 13; were it missing, from would stay -1 and the scan would cover
        // the whole list.
        var from = -1;
        for (var i = 0; i < elements.Count; i++)
            if (elements[i] == backdrop) from = i;
        // Paths are gathered instead of failing on the first, so the failure message names the
        // elements that intrude.
        var intruders = new List<string>();
        for (var i = from + 1; i < elements.Count; i++)
        {
            var e = elements[i];
            // Hidden elements cannot cover anything, and the panel's own children are meant to be
            // drawn over its backdrop.
            if (e.IsShown && !Within(e.SceneObject, panel.SceneObject)) intruders.Add(e.SceneObject.Path);
        }
        Assert.Empty(intruders);

        // Nor is any other screen, or the level's interface, shown at all beneath it.
        foreach (var other in g.Runtime.FindAll<ScreenPanel>())
            if (other != panel) Assert.False(other.SceneObject.ActiveInHierarchy, other.Name + " shows under " + screen);
        Assert.False(g.Shown("Canvas"));
    }

    /// <summary>
    /// Climbs the parents from o until it meets root or runs out. An object counts as within
    /// itself.
    /// </summary>
    private static bool Within(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    [Theory]
    [InlineData("Title", "Confirm")]
    [InlineData("Confirm", "Title")]
    [InlineData("Settings", "Title")]
    [InlineData("Explore", "Title")]
    [InlineData("Gallery", "Explore")]
    [InlineData("Progress", "Title")]
    [InlineData("Shop", "Progress")]
    [InlineData("PauseSettings", "Pause")]
    [InlineData("Pause", null)]
    public void Escape_goes_back_one_step_and_shows_that_screen_whole_again(string reach, string? back)
    {
        using var g = new ShellGame();
        Reach(g, reach);
        g.Key(Key.Escape);
        if (back == null)
        {
            // A null back stands for play itself, where there is no panel to look up.
            Assert.Equal(0, g.Shell.OpenCount);
            Assert.True(g.Shown("Canvas"));
            return;
        }
        var panel = g.Runtime.Find("Shell/" + back)!.GetComponent<ScreenPanel>()!;
        Assert.Same(panel, g.Shell.Top);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        // Together with the Top check, a count of one proves that the screen just left is no
        // longer active.
        Assert.Equal(1, g.Runtime.FindAll<ScreenPanel>().Count(p => p.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Escape_on_the_path_after_a_level_continues_to_the_next_one()
    {
        using var g = new ShellGame();
        g.Tap("Shell/Title/Play");
        g.PlayUntil(() => g.Button("Canvas/LevelComplete/Board/NextLevel").IsShown);
        g.Tap("Canvas/LevelComplete/Board/NextLevel");
        // This flag sets the path apart from the one opened on the title, where Escape leads back
        // to the title and not onward.
        Assert.True(g.Shell.ProgressAfterLevel);

        g.Key(Key.Escape);
        Assert.Equal(0, g.Shell.OpenCount);
        Assert.False(g.Runtime.Unique<RootPositionChanging>()!.GotDestination, "the glide to the next island has begun");
        Assert.False(g.Shown("Canvas/LevelComplete"));
    }

    [Fact]
    public void The_focus_frame_follows_the_last_chosen_button_and_comes_back_to_it()
    {
        using var g = new ShellGame();
        var title = g.Runtime.Find("Shell/Title")!.GetComponent<ScreenPanel>()!;
        g.Tap("Shell/Title/Explore");
        g.Key(Key.Escape);
        Assert.Equal("Explore", title.Focused!.Name);
        var ring = title.focusRing!.ScreenRect;
        // Centres are compared and not whole rectangles, so the ring may be larger than its
        // button.
        Assert.Equal(g.Button("Shell/Title/Explore").ScreenRect.Center, ring.Center);

        // A shop row chosen by the pointer keeps the frame, bought or refused.
        g.Tap("Shell/Title/Progress");
        g.Tap("Shell/Progress/Shop");
        var shop = g.Shell.Top!;
        // Looked up only now because a row is found by being active, which needs the shop open.
        var flowers = ProgressAndShopTests.ShopRowPath(g, "flowers");
        g.Tap(flowers);
        Assert.Equal(flowers, "Shell/Shop/" + shop.Focused!.Name);
    }

    [Theory]
    [InlineData("Confirm", "No", Key.Left, "Yes")]
    [InlineData("Confirm", "No", Key.Right, "No")]
    [InlineData("Progress", "Shop", Key.Right, "Done")]
    [InlineData("Progress", "Done", Key.Left, "Shop")]
    [InlineData("Title", "Play", Key.Right, "Play")]
    public void Left_and_right_step_between_buttons_side_by_side(string reach, string from, Key key, string to)
    {
        using var g = new ShellGame();
        Reach(g, reach);
        // Down is pressed until the starting button has the focus. The loop has no limit, so from
        // must name a button that Down can reach. Where from and to are equal, as with Play and
        // Right, the key has no neighbour to go to and the focus must stay.
        var panel = g.Shell.Top!;
        while (panel.Focused!.Name != from) g.Key(Key.Down);
        g.Key(key);
        Assert.Equal(to, panel.Focused!.Name);
    }
}

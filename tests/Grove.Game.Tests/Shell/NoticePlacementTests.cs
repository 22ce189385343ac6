/*
 * Checks that three stacked notices fit the view and hide nothing the player needs, for many
 * screens, window sizes, languages and text sizes. Each case starts a game with its settings
 * stored, taps its way to the screen, lays it out at the given size and shows the notices. It then
 * measures their texts, asks NoticeLayout.Place for the slots and tests each slot against the
 * view, the interface elements and the slot before it. MustStayClear decides which elements count,
 * and Covered finds one that a slot overlaps.
 */
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Shell;

public sealed class NoticePlacementTests
{
    [Theory]
    [InlineData("Play", 540, 960, "en", 100)]
    [InlineData("Play", 1280, 720, "en", 100)]
    [InlineData("Title", 540, 960, "en", 100)]
    [InlineData("Title", 1280, 720, "en", 100)]
    [InlineData("Title", 1920, 1080, "en", 100)]
    [InlineData("Settings", 540, 960, "en", 100)]
    [InlineData("Settings", 1280, 720, "en", 100)]
    [InlineData("Settings", 1920, 1080, "en", 100)]
    [InlineData("Shop", 540, 960, "en", 100)]
    [InlineData("Shop", 1280, 720, "en", 100)]
    [InlineData("Progress", 540, 960, "en", 100)]
    [InlineData("Progress", 1920, 1080, "en", 100)]
    [InlineData("Pause", 540, 960, "en", 100)]
    [InlineData("Explore", 1280, 720, "en", 100)]
    [InlineData("Confirm", 540, 960, "en", 100)]
    [InlineData("Play", 540, 960, "de", 150)]
    [InlineData("Play", 1280, 720, "de", 150)]
    [InlineData("Title", 540, 960, "de", 150)]
    [InlineData("Title", 1280, 720, "de", 150)]
    [InlineData("Settings", 540, 960, "de", 150)]
    [InlineData("Settings", 1280, 720, "de", 150)]
    [InlineData("Shop", 540, 960, "de", 150)]
    [InlineData("Shop", 1280, 720, "de", 150)]
    [InlineData("Progress", 540, 960, "de", 150)]
    [InlineData("Progress", 1280, 720, "de", 150)]
    [InlineData("Pause", 540, 960, "de", 150)]
    [InlineData("Pause", 1280, 720, "de", 150)]
    [InlineData("Explore", 540, 960, "de", 150)]
    [InlineData("Explore", 1280, 720, "de", 150)]
    [InlineData("Confirm", 540, 960, "de", 150)]
    [InlineData("Confirm", 1280, 720, "de", 150)]
    [InlineData("Settings", 540, 960, "es", 150)]
    [InlineData("Shop", 1280, 720, "es", 150)]
    [InlineData("Gallery", 540, 960, "en", 100)]
    [InlineData("Gallery", 1280, 720, "de", 150)]
    public void Stacked_notices_stay_in_view_clear_of_every_button_heading_and_logo(string screen, int width, int height, string language, int textSize)
    {
        // Language and text size go into the store before the game is built, so it starts with
        // them.
        var store = new MemoryStore();
        store.Write(Strings.Setting, language);
        store.Write(DisplaySettings.TextSize, textSize);
        using var g = new ShellGame(store);
        // Settings, Progress and Explore have a title button of their own name and take the
        // default route; the others need more steps, or none for Title.
        switch (screen)
        {
            case "Title": break;
            case "Play": g.Tap("Shell/Title/Play"); break;
            case "Shop": g.Tap("Shell/Title/Progress"); g.Tap("Shell/Progress/Shop"); break;
            case "Pause": g.Tap("Shell/Title/Play"); g.Key(Key.Escape); break;
            case "Confirm": g.Tap("Shell/Title/Quit"); break;
            case "Gallery": OpenGallery(g); break;
            default: g.Tap("Shell/Title/" + screen); break;
        }
        // A second host drives the same runtime at the size under test. Its steps lay the screen
        // out anew before any element's rectangle is read.
        var host = new HeadlessHost(g.Runtime, width, height);
        host.Step(2);
        var notices = g.Runtime.Notices;
        notices.Show("Sound is off");
        notices.Show("Not enough coins: 40 more needed");
        notices.Show("Saved in /home/player/.local/share/grove/trees");

        var textScale = g.Runtime.Ui.TextScale;
        var px = NoticeLayout.TextSize(UiLayout.Scale(width, height), textScale);
        // Measures the text in the chosen language and at the scaled size, because a translated
        // notice can be wider than its English key.
        Span<float> widths = [.. notices.Shown.Select(n => NoticeLayout.Measure(InterfaceFont.Shipped, g.Runtime.Strings[n.Text], px, width).Width)];
        Span<UiRect> slots = new UiRect[widths.Length];
        // Fills slots in the order of widths, so slot i belongs to notice i of Shown.
        NoticeLayout.Place(g.Runtime.Ui.Elements, width, height, widths, slots, textScale);

        for (var i = 0; i < slots.Length; i++)
        {
            var s = slots[i];
            Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.Width <= width && s.Y + s.Height <= height, $"notice {i} at {s} leaves the {width}x{height} view");
            Assert.True(Covered(g, s, (float)width * height) == "nothing", $"notice {i} at {s} covers {Covered(g, s, (float)width * height)} on {screen} at {width}x{height}");
            // Y grows upwards here: if this notice starts at 100 and is 60 high, the older one
            // must start at 160 or higher.
            if (i > 0) Assert.True(slots[i - 1].Y >= s.Y + s.Height, "an older notice stands above a newer one, apart");
        }
    }

    // A page of kept pictures and a species found: the notice must leave the pictures to be seen.
    private static void OpenGallery(ShellGame g)
    {
        // Pictures and species must be in place before the gallery opens, so that the page has
        // something a notice could cover.
        var trees = Path.Combine(g.DataDir, "trees");
        Directory.CreateDirectory(trees);
        for (var i = 1; i <= 3; i++)
            File.WriteAllBytes(Path.Combine(trees, $"level{i}-20261224-04150{i}.png"), Picture.Solid(90, 160, new Color(0.2f, 0.5f, 0.3f)).EncodePng());
        g.Store.SetInt("collection.spreading", 2);
        g.Shell.OpenGallery();
    }

    // Buttons, words and small pictures (icons, kept trees, stars) stay in sight; cards and backdrops may lie under a notice.
    private static bool MustStayClear(UiElement e, float screenArea)
    {
        if (!e.IsShown || e.fillParent) return false;
        // Buttons count whatever they look like, but a text only if it has words and is not fully
        // transparent.
        if (e is UiButton || (e is UiText t && t.text.Length > 0 && t.color.A > 0f)) return true;
        var r = e.ScreenRect;
        // Small means under 4 % of the view. At 540x960 that is 20,736 square pixels, so a picture
        // 143 pixels square must stay clear and one of 144 may be covered.
        return e is UiImage image && image.color.A > 0f && r.Width * r.Height < 0.04f * screenArea;
    }

    /// <summary>
    /// Gives the path of the first element overlapped, which the failure message prints, or
    /// "nothing". The comparisons are strict, so a notice may touch an element's edge.
    /// </summary>
    private static string Covered(ShellGame g, UiRect area, float screenArea)
    {
        foreach (var e in g.Runtime.Ui.Elements)
        {
            var r = e.ScreenRect;
            if (MustStayClear(e, screenArea) && r.X < area.X + area.Width && area.X < r.X + r.Width && r.Y < area.Y + area.Height && area.Y < r.Y + r.Height)
                return e.SceneObject.Path;
        }
        return "nothing";
    }
}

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
    public void Stacked_notices_stay_in_view_clear_of_every_button_heading_and_logo(string screen, int width, int height, string language, int textSize)
    {
        var store = new MemoryStore();
        store.Write(Strings.Setting, language);
        store.Write(DisplaySettings.TextSize, textSize);
        using var g = new ShellGame(store);
        switch (screen)
        {
            case "Title": break;
            case "Play": g.Tap("Shell/Title/Play"); break;
            case "Shop": g.Tap("Shell/Title/Progress"); g.Tap("Shell/Progress/Shop"); break;
            case "Pause": g.Tap("Shell/Title/Play"); g.Key(Key.Escape); break;
            case "Confirm": g.Tap("Shell/Title/Quit"); break;
            default: g.Tap("Shell/Title/" + screen); break;
        }
        var host = new HeadlessHost(g.Runtime, width, height);
        host.Step(2);
        var notices = g.Runtime.Notices;
        notices.Show("Sound is off");
        notices.Show("Not enough coins: 40 more needed");
        notices.Show("Saved in /home/player/.local/share/grove/trees");

        var textScale = g.Runtime.Ui.TextScale;
        var px = NoticeLayout.TextSize(UiLayout.Scale(width, height), textScale);
        Span<float> widths = [.. notices.Shown.Select(n => NoticeLayout.Measure(InterfaceFont.Shipped, g.Runtime.Strings[n.Text], px, width).Width)];
        Span<UiRect> slots = new UiRect[widths.Length];
        NoticeLayout.Place(g.Runtime.Ui.Elements, width, height, widths, slots, textScale);

        for (var i = 0; i < slots.Length; i++)
        {
            var s = slots[i];
            Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.Width <= width && s.Y + s.Height <= height, $"notice {i} at {s} leaves the {width}x{height} view");
            Assert.False(NoticeLayout.Covers(g.Runtime.Ui.Elements, s), $"notice {i} at {s} covers {Covered(g, s)} on {screen} at {width}x{height}");
            if (i > 0) Assert.True(slots[i - 1].Y >= s.Y + s.Height, "an older notice stands above a newer one, apart");
        }
    }

    private static string Covered(ShellGame g, UiRect area)
    {
        foreach (var e in g.Runtime.Ui.Elements)
        {
            var r = e.ScreenRect;
            if (NoticeLayout.KeptClear(e) && r.X < area.X + area.Width && area.X < r.X + r.Width && r.Y < area.Y + area.Height && area.Y < r.Y + r.Height)
                return e.SceneObject.Path;
        }
        return "nothing";
    }
}

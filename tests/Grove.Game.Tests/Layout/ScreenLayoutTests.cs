using System.Globalization;
using System.Text;
using Grove.Engine;
using Grove.Game.Tests.Shell;

namespace Grove.Game.Tests.Layout;

/// <summary>
/// Every screen in every window shape the screenshots take, and at the largest text size in each
/// language at the two shapes players most use: its buttons, texts (the lines as drawn, wrapped or
/// shrunk to their boxes) and cards stay inside the view, none overlaps another (a label may lie on
/// its own button, anything on its own card), no text spills out of its box or is drawn smaller
/// than at the designed size, and the smallest text is readable at that size.
/// </summary>
public sealed class ScreenLayoutTests
{
    /// <summary>Window shapes, each with the smallest text size in pixels it must keep.</summary>
    private static readonly (int Width, int Height, float SmallestText)[] Shapes =
    [
        (540, 960, 14f),
        (1280, 720, 16f),
        (1920, 1080, 24f),
    ];

    /// <summary>The larger text is checked where players most use it, the tall window and the wide one.</summary>
    private static readonly (int Width, int Height)[] LargeTextShapes = [(540, 960), (1280, 720)];

    private static readonly string[] PlayView = ["Canvas", "Snapshot", "Shell/PauseButton", "Profile/ProfileButton"];

    /// <summary>Each screen: how to reach it from the title, and the object whose boxes make it.</summary>
    private static readonly Dictionary<string, (Action<ShellGame> Open, string[] Roots)> Screens = new()
    {
        ["title"] = (_ => { }, ["Shell/Title"]),
        ["play"] = (g => g.Tap("Shell/Title/Play"), PlayView),
        ["key-hint"] = (g => { g.Tap("Shell/Title/Play"); g.Key(Key.Tab); }, PlayView),
        ["pad-hint"] = (g => { g.Tap("Shell/Title/Play"); g.Pad(PadButton.DpadDown); }, PlayView),
        ["drag-hint"] = (ShowTheDragHint, PlayView),
        ["pause"] = (g => { g.Tap("Shell/Title/Play"); g.Shell.OpenPause(); }, ["Shell/Pause"]),
        ["settings"] = (g => g.Shell.OpenSettings(), ["Shell/Settings"]),
        ["settings-display"] = (g => { g.Shell.OpenSettings(); g.Reveal("Shell/Settings/TextSize"); }, ["Shell/Settings"]),
        ["settings-game"] = (g => { g.Shell.OpenSettings(); g.Reveal("Shell/Settings/Language"); }, ["Shell/Settings"]),
        ["progress"] = (g => g.Shell.OpenProgress(), ["Shell/Progress"]),
        ["shop"] = (g => g.Shell.OpenShop(), ["Shell/Shop"]),
        ["explore"] = (g => g.Shell.OpenExplore(), ["Shell/Explore"]),
        ["gallery"] = (OpenFullGallery, ["Shell/Gallery"]),
        ["gallery-empty"] = (g => g.Shell.OpenGallery(), ["Shell/Gallery"]),
        ["confirm"] = (g => g.Shell.AskResetProgress(), ["Shell/Confirm"]),
        ["profile"] = (g => g.Shell.OpenProfile(), ["Profile/Panel"]),
        ["board"] = (PlayToBoard, PlayView),
        ["level-map"] = (g => { PlayToBoard(g); g.Shell.ExploreMap(); }, ["ExploreBack", "Levels", "Profile/ProfileButton"]),
    };

    public static TheoryData<string, int, int, string, int> Cases()
    {
        var data = new TheoryData<string, int, int, string, int>();
        foreach (var screen in Screens.Keys)
        {
            foreach (var (w, h, _) in Shapes) data.Add(screen, w, h, "en", 100);
            foreach (var (w, h) in LargeTextShapes)
                foreach (var language in Strings.Languages) data.Add(screen, w, h, language, 150);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_screens_boxes_stay_in_view_apart_and_readable(string screen, int width, int height, string language, int textSize)
    {
        var store = new MemoryStore();
        store.Write(Strings.Setting, language);
        store.Write(DisplaySettings.TextSize, textSize);
        using var g = new ShellGame(store, width: width, height: height);
        var (open, roots) = Screens[screen];
        open(g);
        g.Host.Step(60);
        var boxes = Boxes(g.Runtime, roots);
        Assert.NotEmpty(boxes);
        var faults = new List<string>();
        var view = new UiRect(0, 0, width, height);
        foreach (var b in boxes)
            if (!Inside(b.Rect, view)) faults.Add($"{b} leaves the {width}x{height} view");
        foreach (var b in boxes)
            if (b.Element is UiText t && !Inside(b.Rect, t.ScreenRect)) faults.Add($"{b} \"{t.Fitted.Text}\" spills out of its box");
        foreach (var (text, designed) in DesignedSizes(g.Runtime, boxes))
            if (text.Fitted.Px < designed - 0.01f) faults.Add($"{text.SceneObject.Path} is drawn at {text.Fitted.Px:0.0} px, under its {designed:0.0} px at the designed size");
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
                if (!boxes[i].Holds(boxes[j]) && !boxes[j].Holds(boxes[i]) && Overlap(boxes[i].Rect, boxes[j].Rect))
                    faults.Add($"{boxes[i]} overlaps {boxes[j]}");
        var smallest = Shapes.First(s => s.Width == width && s.Height == height).SmallestText;
        foreach (var b in boxes)
            if (b.FontPx is { } px && px < smallest - 0.01f) faults.Add($"{b} has {px:0.0} px text, under {smallest} px");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>More pictures than a page holds, each with its level and date, and a species found: every part of the gallery shows.</summary>
    private static void OpenFullGallery(ShellGame g)
    {
        var trees = Path.Combine(g.DataDir, "trees");
        Directory.CreateDirectory(trees);
        for (var i = 1; i <= 5; i++)
            File.WriteAllBytes(Path.Combine(trees, $"level{1000 + i}-20261224-04150{i}.png"), Picture.Solid(90, 160, new Color(0.2f, 0.5f, 0.3f)).EncodePng());
        g.Store.SetInt("collection.spreading", 12);
        g.Shell.OpenGallery();
    }

    // The tutorial's caption on a grown tree, the longest hint the play view shows.
    private static void ShowTheDragHint(ShellGame g)
    {
        g.Tap("Shell/Title/Play");
        g.Host.Step(30);
        g.Host.Tap(new System.Numerics.Vector2(g.Runtime.Input.ScreenWidth / 2f, g.Runtime.Input.ScreenHeight / 3f));
        g.PlayUntil(() => g.Game.TreeState, player: new AutoPlayer(plays: false, levelsToPlay: null));
        g.Host.Step(2);
        Assert.True(g.Shown("Canvas/Tutorial/Caption"), "no drag hint");
    }

    private static void PlayToBoard(ShellGame g)
    {
        g.Tap("Shell/Title/Play");
        g.PlayUntil(() => g.Runtime.Unique<UiManaging>()!.NextLevelButton.IsShown);
    }

    private sealed record Box(UiElement Element, UiRect Rect, float? FontPx)
    {
        /// <summary>A button holds its label; a card holds everything of its screen but another card.</summary>
        public bool Holds(Box other)
        {
            if (IsCard(Element)) return !IsCard(other.Element);
            if (Element is not UiButton) return false;
            for (var p = other.Element.SceneObject.Parent; p != null; p = p.Parent)
                if (p == Element.SceneObject) return true;
            return false;
        }

        public override string ToString()
        {
            var path = new StringBuilder(Element.SceneObject.Name);
            for (var p = Element.SceneObject.Parent; p != null; p = p.Parent) path.Insert(0, p.Name + "/");
            return string.Create(CultureInfo.InvariantCulture, $"{Element.GetType().Name} {path} [{Rect.X:0},{Rect.Y:0} {Rect.Width:0}x{Rect.Height:0}]");
        }
    }

    private static bool IsCard(UiElement e) => e is UiImage && e.SceneObject.Name == "Card";

    /// <summary>The shown buttons, texts and cards under the roots; backdrops that fill the screen are not boxes.</summary>
    private static List<Box> Boxes(Runtime runtime, string[] roots)
    {
        var under = roots.Select(r => runtime.Find(r) ?? throw new InvalidOperationException($"no {r}")).ToList();
        var boxes = new List<Box>();
        foreach (var e in runtime.Ui.Elements)
        {
            if (!e.IsShown || e.fillParent || !under.Any(r => Within(e.SceneObject, r))) continue;
            if (e is UiText t) boxes.Add(new Box(e, t.InkRect, t.text.Length > 0 ? t.Fitted.Px : null));
            else if (e is UiButton || IsCard(e)) boxes.Add(new Box(e, e.ScreenRect, null));
        }
        return boxes;
    }

    /// <summary>What each text is drawn at with the designed text size, where that is smaller than the size asked for now.</summary>
    private static List<(UiText Text, float Px)> DesignedSizes(Runtime runtime, List<Box> boxes)
    {
        var texts = boxes.Select(b => b.Element).OfType<UiText>().Where(t => t.text.Length > 0).ToList();
        var now = runtime.Ui.TextScale;
        runtime.Ui.TextScale = 1f;
        var designed = texts.Select(t => (t, t.Fitted.Px)).ToList();
        runtime.Ui.TextScale = now;
        return designed;
    }

    private static bool Within(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    private static bool Inside(UiRect r, UiRect view) =>
        r.X >= view.X - 0.5f && r.Y >= view.Y - 0.5f && r.X + r.Width <= view.X + view.Width + 0.5f && r.Y + r.Height <= view.Y + view.Height + 0.5f;

    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}

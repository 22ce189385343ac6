/*
 * Checks the gallery that shows kept tree pictures and the collection of species found. Keep
 * writes picture files into the game's data folder before the gallery is opened, and the tests
 * then read page numbers, labels and images from the running shell. The last test needs no game:
 * it passes file names straight to Gallery.Describe, which yields the level and date.
 */
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Shell;

public sealed class GalleryTests
{
    /// <summary>
    /// Sets the write time back by hoursAgo, so a larger number means an older picture whatever
    /// order the files are written in.
    /// </summary>
    private static void Keep(ShellGame g, string name, int hoursAgo)
    {
        var trees = Path.Combine(g.DataDir, "trees");
        Directory.CreateDirectory(trees);
        var path = Path.Combine(trees, name + ".png");
        File.WriteAllBytes(path, Picture.Solid(90, 160, new Color(0.9f, 0.1f, 0.1f)).EncodePng());
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-hoursAgo));
    }

    /// <summary>
    /// Reads the label as the player sees it, through the game's strings. A wrong path throws
    /// instead of giving an empty text.
    /// </summary>
    private static string Text(ShellGame g, string path) => g.Runtime.Find(path)!.GetComponent<UiText>()!.Shown(g.Runtime.Strings);

    [Fact]
    public void Kept_pictures_show_newest_first_three_a_page_with_level_and_date_and_the_keys_turn_the_pages()
    {
        using var g = new ShellGame();
        // Ages run from 9 hours for level 1 down to 6 for level 4, so level 4 comes first. With
        // the extra file there are five pictures: levels 4, 3 and 2 on the first page, level 1 and
        // the unnamed one on the second.
        for (var i = 1; i <= 4; i++) Keep(g, $"level{i}-2026120{i}-101010", hoursAgo: 10 - i);
        // A file kept under another name still shows, without a level or date to tell.
        Keep(g, "oldest", hoursAgo: 20);
        g.Tap("Shell/Title/Explore");
        g.Tap("Shell/Explore/Trees");
        var gallery = g.Runtime.Unique<GameShell>()!.gallery!.GetComponent<Gallery>()!;
        Assert.Equal((0, 2), (gallery.Page, gallery.PageCount));
        Assert.Equal("Level 4", Text(g, "Shell/Gallery/Picture1/Level"));
        Assert.Equal("2026-12-04", Text(g, "Shell/Gallery/Picture1/Date"));
        Assert.Equal("Level 2", Text(g, "Shell/Gallery/Picture3/Level"));
        Assert.Equal("1 / 2", Text(g, "Shell/Gallery/Page"));
        Assert.NotNull(g.Runtime.Find("Shell/Gallery/Picture1")!.GetComponent<UiImage>()!.sprite!.Picture);
        Assert.False(g.Shown("Shell/Gallery/Empty"));
        Assert.False(g.Button("Shell/Gallery/Previous").interactable);

        // The focus starts on the first button that can be pressed: Next.
        g.Key(Key.Enter);
        Assert.Equal(1, gallery.Page);
        Assert.Equal("Level 1", Text(g, "Shell/Gallery/Picture1/Level"));
        Assert.Equal("", Text(g, "Shell/Gallery/Picture2/Level"));
        // Only two pictures are left for this page, so its third place is hidden.
        Assert.False(g.Shown("Shell/Gallery/Picture3"));
        g.Tap("Shell/Gallery/Previous");
        Assert.Equal(0, gallery.Page);
    }

    [Fact]
    public void The_collection_counts_the_species_found_shows_them_by_name_and_picture_and_hints_at_the_missing_ones()
    {
        var store = new MemoryStore();
        // Stored before the game is built. No picture of level 14 is kept, so the weeping tree
        // falls back to the plain found colour.
        store.SetInt("collection.weeping", 14);
        store.SetInt("collection.palm", 31);
        using var g = new ShellGame(store);
        Keep(g, "level31-20261201-101010", hoursAgo: 1);
        g.Shell.OpenGallery();
        g.Host.Step();
        var gallery = g.Runtime.Find("Shell/Gallery")!.GetComponent<Gallery>()!;
        var species = gallery.Species();
        Assert.Equal(6, species.Count);
        Assert.Equal("2 of 6 trees found", Text(g, "Shell/Gallery/Found"));
        for (var i = 0; i < species.Count; i++)
        {
            var found = species[i] is "weeping" or "palm";
            var picture = g.Runtime.Find($"Shell/Gallery/Species{i + 1}")!.GetComponent<UiImage>()!;
            // The palm was first grown on level 31, whose picture is kept: it shows that picture.
            if (species[i] == "palm") Assert.NotNull(picture.sprite!.Picture);
            else Assert.Equal(found ? gallery.foundColor : gallery.missingColor, picture.color);
            Assert.Equal(found ? Gallery.SpeciesTitle(species[i]) : "?", Text(g, $"Shell/Gallery/Species{i + 1}/Name"));
        }
    }

    [Theory]
    [InlineData("level7-20261224-041502.png", 7, "2026-12-24 04:15:02")]
    [InlineData("level12-20270101-000000-2.png", 12, "2027-01-01 00:00:00")]
    [InlineData("level3-2026.png", 0, null)]
    [InlineData("my tree.png", 0, null)]
    public void A_pictures_name_tells_its_level_and_time(string name, int level, string? taken)
    {
        // The folder in front must not disturb the reading. A trailing "-2" is ignored, but a
        // cut-off stamp such as "level3-2026" loses the level too: 0 and no date.
        var (l, t) = Gallery.Describe(Path.Combine("trees", name));
        Assert.Equal(level, l);
        // The time is compared as text, since an attribute cannot hold a DateTime; a null time
        // stays null.
        Assert.Equal(taken, t?.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
    }
}

using System.Globalization;
using System.Text.RegularExpressions;
using com.quorvane.SDK;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// "Your trees": the kept tree pictures (trees/*.png in the data folder), newest first, a page at a
/// time with the level and the date of each; and the collection, each species found under its name
/// with its picture, the missing ones as a dark silhouette and "?". The collection is the tree
/// collection's: a species is found once its tree has grown, on the level it keeps.
/// </summary>
public sealed partial class Gallery : Component
{
    /// <summary>One slot a picture, with its level and date lines; their number is the page's size.</summary>
    public UiImage[] pictures = [];
    public UiText[] levels = [];
    public UiText[] dates = [];
    public UiText? pageLabel;
    public UiButton? previous;
    public UiButton? next;

    /// <summary>Shown while no picture is kept, in the pictures' place.</summary>
    public UiText? emptyText;

    public UiText? foundLabel;
    public UiImage[] speciesPictures = [];
    public UiText[] speciesNames = [];
    public Color foundColor = new(0.37f, 0.63f, 0.3f);
    public Color missingColor = new(0.23f, 0.25f, 0.29f);

    private IReadOnlyList<string> files = [];
    private readonly Dictionary<string, Sprite?> thumbnails = new();

    public int Page { get; private set; }

    public int PageCount => Math.Max(1, (files.Count + PageSize - 1) / PageSize);

    private int PageSize => Math.Max(1, pictures.Length);

    private string Folder => Path.Combine(Runtime.DataDirectory, "trees");

    protected override void OnEnable()
    {
        // A picture kept since the last look is at the front: the gallery opens on the first page.
        files = PlayerRecord.Pictures(Folder);
        Page = 0;
        ShowPage();
        ShowCollection();
    }

    public void NextPage() => Turn(1);

    public void PreviousPage() => Turn(-1);

    private void Turn(int direction)
    {
        var page = Math.Clamp(Page + direction, 0, PageCount - 1);
        if (page == Page) return;
        Page = page;
        ShowPage();
    }

    private void ShowPage()
    {
        for (var i = 0; i < pictures.Length; i++)
        {
            var index = Page * PageSize + i;
            var shown = index < files.Count;
            var sprite = shown ? Thumbnail(files[index]) : null;
            Show(pictures[i], shown);
            if (shown && Alive(pictures[i]))
            {
                pictures[i].sprite = sprite ?? Sprite.Named("tree");
                pictures[i].color = sprite != null ? Color.White : missingColor;
            }
            var (level, taken) = shown ? Describe(files[index]) : (0, null);
            if (i < levels.Length)
            {
                Show(levels[i], shown);
                if (shown && Alive(levels[i]))
                {
                    if (level > 0) levels[i].SetText("Level {0}", level);
                    else levels[i].text = "";
                }
            }
            if (i < dates.Length)
            {
                Show(dates[i], shown);
                if (shown && Alive(dates[i])) dates[i].text = taken?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) ?? "";
            }
        }
        Show(emptyText, files.Count == 0);
        Show(pageLabel, files.Count > PageSize);
        if (Alive(pageLabel)) pageLabel!.SetText("{0} / {1}", Page + 1, PageCount);
        if (Alive(previous)) previous!.interactable = Page > 0;
        if (Alive(next)) next!.interactable = Page < PageCount - 1;
        Show(previous, files.Count > PageSize);
        Show(next, files.Count > PageSize);
    }

    /// <summary>The species the levels grow, as the game lists them for the collection.</summary>
    public IReadOnlyList<string> Species()
    {
        var game = Runtime.Unique<GameManagement>();
        return Alive(game) ? game!.AllSpecies() : [];
    }

    private void ShowCollection()
    {
        var species = Species();
        var found = 0;
        foreach (var s in species)
            if (TreeCollection.Found(Store, s)) found++;
        if (Alive(foundLabel)) foundLabel!.SetText("{0} of {1} trees found", found, species.Count);
        for (var i = 0; i < speciesPictures.Length; i++)
        {
            var shown = i < species.Count;
            Show(speciesPictures[i], shown);
            if (i < speciesNames.Length) Show(speciesNames[i], shown);
            if (!shown) continue;
            var name = species[i];
            var isFound = TreeCollection.Found(Store, name);
            var picture = speciesPictures[i];
            if (Alive(picture))
            {
                // A found species shows the picture kept of the level it was first grown on, when there is one.
                var kept = isFound ? KeptPictureOf(TreeCollection.FirstGrownOn(Store, name)) : null;
                picture.sprite = kept ?? Sprite.Named(SpeciesSprite(name));
                picture.color = kept != null ? Color.White : isFound ? foundColor : missingColor;
            }
            if (i < speciesNames.Length && Alive(speciesNames[i]))
            {
                speciesNames[i].translate = isFound;
                speciesNames[i].text = isFound ? SpeciesTitle(name) : "?";
            }
        }
    }

    private Sprite? KeptPictureOf(int level)
    {
        if (level <= 0) return null;
        foreach (var file in files)
            if (Describe(file).Level == level && Thumbnail(file) is { } sprite) return sprite;
        return null;
    }

    /// <summary>A species' painted silhouette; one the painter does not know shows as the plain tree.</summary>
    public static string SpeciesSprite(string species) =>
        Sprite.IsKnownPainter("species_" + species) ? "species_" + species : "tree";

    /// <summary>"weeping" as the player reads it before translation: "Weeping".</summary>
    public static string SpeciesTitle(string species) =>
        species.Length == 0 ? species : char.ToUpperInvariant(species[0]) + species[1..];

    /// <summary>The level and the time in a kept picture's name ("level7-20261224-041502").</summary>
    public static (int Level, DateTime? Taken) Describe(string path)
    {
        var m = PictureName().Match(Path.GetFileNameWithoutExtension(path));
        if (!m.Success) return (0, null);
        var level = int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        DateTime? taken = DateTime.TryParseExact(m.Groups[2].Value, "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;
        return (level, taken);
    }

    [GeneratedRegex(@"^level(\d{1,10})-(\d{8}-\d{6})")]
    private static partial Regex PictureName();

    // Pictures are cut down to the slot's size once and kept, so paging back and forth decodes nothing again.
    private Sprite? Thumbnail(string path)
    {
        if (thumbnails.TryGetValue(path, out var known)) return known;
        Sprite? sprite = null;
        try
        {
            var picture = Picture.DecodePng(File.ReadAllBytes(path));
            sprite = Sprite.FromPicture(Shrink(picture, 4), Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warn($"gallery: {Path.GetFileName(path)} could not be read ({e.GetType().Name})");
        }
        thumbnails[path] = sprite;
        return sprite;
    }

    /// <summary>Each output pixel the average of a factor × factor block.</summary>
    private static Picture Shrink(Picture source, int factor)
    {
        var w = Math.Max(1, source.Width / factor);
        var h = Math.Max(1, source.Height / factor);
        var result = new Picture(w, h);
        var src = source.Pixels;
        var dst = result.Pixels;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0, n = 0;
                for (var yy = y * factor; yy < Math.Min(source.Height, (y + 1) * factor); yy++)
                    for (var xx = x * factor; xx < Math.Min(source.Width, (x + 1) * factor); xx++)
                    {
                        var o = (yy * source.Width + xx) * 3;
                        r += src[o];
                        g += src[o + 1];
                        b += src[o + 2];
                        n++;
                    }
                var d = (y * w + x) * 3;
                dst[d] = (byte)(r / n);
                dst[d + 1] = (byte)(g / n);
                dst[d + 2] = (byte)(b / n);
            }
        return result;
    }

    private static void Show(Component? c, bool shown)
    {
        if (Alive(c) && c!.SceneObject.ActiveSelf != shown) c.SceneObject.SetActive(shown);
    }
}

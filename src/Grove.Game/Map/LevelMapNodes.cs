using System.Globalization;
using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The level map's labels: each path point, in scene order, is a level, and carries a badge with its
/// number over it. Finished levels are gold with a star, the level to play next is large and
/// pulses, later ones are grey. A tap on a finished level's point shows the picture of its tree
/// kept last (trees/levelN-….png in the data folder), or says there is none yet.
/// </summary>
public sealed class LevelMapNodes : Component
{
    private static readonly Color Finished = new(1f, 0.78f, 0.19f);
    private static readonly Color Current = new(1f, 1f, 1f);
    private static readonly Color Later = new(0.55f, 0.6f, 0.62f);
    private const float BadgeSize = 96f;
    private const int SortOrder = 20;

    /// <summary>The picture shown for a tapped level: a full-screen backdrop with the picture and its caption.</summary>
    [Required] public SceneObject picture = null!;
    [Required] public UiImage pictureImage = null!;
    [Required] public UiText pictureCaption = null!;

    private readonly List<(pathPointFuntion Point, UiImage Badge, UiText Number)> nodes = new();
    private float age;

    /// <summary>The level the player plays next; every level before it is finished.</summary>
    public int CurrentLevel { get; private set; }

    public int NodeCount => nodes.Count;

    public bool PictureOpen => picture.ActiveSelf;

    protected override void OnStart()
    {
        CurrentLevel = Math.Max(0, Store.GetInt("levelIndexDisplayed")) + 1;
        picture.SetActive(false);
        foreach (var point in Runtime.FindAll<pathPointFuntion>())
        {
            var level = nodes.Count + 1;
            var obj = Runtime.CreateObject("Level" + level.ToString(CultureInfo.InvariantCulture), Transform);
            var badge = new UiImage { sprite = Sprite.Named("circle"), anchor = Vector2.Zero, size = new Vector2(BadgeSize, BadgeSize), sortOrder = SortOrder };
            obj.AddComponent(badge);
            var number = new UiText { text = level.ToString(CultureInfo.InvariantCulture), size = new Vector2(BadgeSize, BadgeSize), fontSize = 54, color = new Color(0.24f, 0.15f, 0.05f), outline = false, sortOrder = SortOrder + 1 };
            Runtime.CreateObject("Number", obj.Transform).AddComponent(number);
            if (level < CurrentLevel)
            {
                var star = new UiImage { sprite = Sprite.Named("star"), size = new Vector2(56, 56), position = new Vector2(40, 40), color = new Color(1f, 0.55f, 0.1f), sortOrder = SortOrder + 2 };
                Runtime.CreateObject("Star", obj.Transform).AddComponent(star);
            }
            badge.color = level < CurrentLevel ? Finished : level == CurrentLevel ? Current : Later;
            nodes.Add((point, badge, number));
            point.GetComponent<MapTapTarget>()?.onTap.AddListener(() => Tapped(level));
        }
    }

    protected override void OnUpdate()
    {
        age += Time.RealDeltaTime;
        var cam = Camera.MainOf(Runtime);
        if (cam == null) return;
        var scale = UiLayout.Scale(Input.ScreenWidth, Input.ScreenHeight);
        for (var i = 0; i < nodes.Count; i++)
        {
            var (point, badge, _) = nodes[i];
            var screen = cam.WorldToScreenPoint(point.Transform.Position);
            badge.SceneObject.SetActive(screen.Z > 0f);
            // Over the point's stone, not on it, so the point stays visible and tappable.
            badge.position = new Vector2(screen.X, screen.Y) / scale + new Vector2(0, 70);
            var current = i + 1 == CurrentLevel;
            var size = current ? 1.3f + 0.08f * MathF.Sin(age * 4f) : 1f;
            badge.Transform.LocalScale = new Vector3(size, size, 1f);
        }
        if (PictureOpen && Input.PointerPressed) ClosePicture();
    }

    private void Tapped(int level)
    {
        if (PictureOpen) return;
        var inv = CultureInfo.InvariantCulture;
        if (level >= CurrentLevel)
        {
            Runtime.Notices.Show(level == CurrentLevel ? "Level " + level.ToString(inv) + " is the one to play next" : "Level " + level.ToString(inv) + " is still ahead");
            return;
        }
        var file = LatestPicture(Path.Combine(Runtime.DataDirectory, "trees"), level);
        if (file == null)
        {
            Runtime.Notices.Show(Runtime.Strings.Format("No picture kept of level {0} (T takes one in play)", level));
            return;
        }
        try
        {
            pictureImage.sprite = Sprite.FromPicture(Picture.DecodePng(File.ReadAllBytes(file)), "kept-tree");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            Log.Warn("Kept picture unreadable: " + file + ": " + e.Message);
            Runtime.Notices.Show(Runtime.Strings.Format("The picture of level {0} could not be read", level));
            return;
        }
        pictureCaption.text = "Level " + level.ToString(inv);
        picture.SetActive(true);
    }

    public void ClosePicture() => picture.SetActive(false);

    /// <summary>The newest kept picture of a level: its files are named levelN-date-time(-k).png, so the greatest name is the latest.</summary>
    public static string? LatestPicture(string folder, int level)
    {
        if (!Directory.Exists(folder)) return null;
        var prefix = "level" + level.ToString(CultureInfo.InvariantCulture) + "-";
        string? best = null;
        foreach (var file in Directory.EnumerateFiles(folder, prefix + "*.png"))
        {
            var name = Path.GetFileName(file);
            if (!char.IsAsciiDigit(name[prefix.Length])) continue;
            if (best == null || string.CompareOrdinal(name, Path.GetFileName(best)) > 0) best = file;
        }
        return best;
    }
}

using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Gives every level's island its theme from the table: its ground and soil, decorations
/// scattered from the level number, and the sea, sky and light around it. An island keeps its
/// look (and a still copy of its grown tree) after the stage glides on, until the stage comes
/// back to it for a new level.
/// </summary>
[Unique]
public sealed partial class IslandTheming : Component
{
    [Required] public IslandThemeTable table = null!;

    /// <summary>One island per stage position, in the same order.</summary>
    public SceneObject[] islands = [];
    public float islandRadius = 4.2f;

    /// <summary>Ground circles (x, z, radius) round the island's centre that decorations leave free: the tree, the seed and its flight.</summary>
    public Vector3[] groundClear = [];

    /// <summary>Interface and hints: decorations stay out of the screen areas these cover.</summary>
    public UiElement[] screenClear = [];

    /// <summary>Window sizes the screen areas are checked at (portrait and landscape).</summary>
    public Vector2[] viewSizes = [new(540, 960), new(1280, 720)];

    public Camera? cam;
    public MeshRenderer? water;
    public DirectionalLight? sun;

    private int[] shownLevel = [];
    private int lastPosition = -1;
    private int lastLevel = -1;
    private IslandTheme? target;

    protected override void OnCreate()
    {
        shownLevel = new int[islands.Length];
        foreach (var theme in table.themes) theme.PrepareMaterials();
    }

    private IslandTheme ThemeFor(int level) => table.ThemeFor(level);

    /// <summary>The theme of the island the current level is played on.</summary>
    public IslandTheme CurrentTheme => ThemeFor(LevelNumber());

    protected override void OnStart()
    {
        var position = Stage()?.positionIndex ?? 0;
        var level = LevelNumber();
        // The islands ahead show the levels they will hold; the one the stage is at, the current one.
        for (var k = 0; k < islands.Length; k++) Dress((position + k) % islands.Length, level + k);
        lastPosition = position;
        lastLevel = level;
        target = ThemeFor(level);
        Sound(target);
        Surroundings(target, 1f);
    }

    protected override void OnUpdate()
    {
        MergeSomeOfTheCopy();
        var position = Stage()?.positionIndex ?? 0;
        var level = LevelNumber();
        if (position != lastPosition || level != lastLevel)
        {
            if (position != lastPosition) KeepTree(lastPosition);
            if ((uint)position < (uint)islands.Length)
            {
                RemoveTreeCopy(position);
                Dress(position, level);
            }
            lastPosition = position;
            lastLevel = level;
            target = ThemeFor(level);
            Sound(target);
        }
        if (target != null) Surroundings(target, MathF.Min(1f, 2.5f * DeltaTime));
    }

    // The island is heard as it looks: its theme names the soundscape.
    private void Sound(IslandTheme theme)
    {
        if (theme.sound.Length > 0) Runtime.Audio.SetTheme(theme.sound);
    }

    private RootPositionChanging? Stage() => Runtime.Unique<RootPositionChanging>();

    private int LevelNumber() => (Runtime.Unique<GameManagement>()?.levelIndexDisplayed ?? 0) + 1;

    /// <summary>Puts an island in a level's theme; the same level dresses it the same way every time.</summary>
    private void Dress(int index, int level)
    {
        if ((uint)index >= (uint)islands.Length || !SceneObject.Alive(islands[index])) return;
        if (shownLevel[index] == level) return;
        shownLevel[index] = level;
        var island = islands[index];
        var theme = ThemeFor(level);
        SetMaterial(island, "Grass", theme.ground);
        SetMaterial(island, "Dirt", theme.soil);
        var holder = island.Transform.Find("Decorations")?.SceneObject;
        if (holder != null) Runtime.DestroyImmediate(holder);
        holder = Runtime.CreateObject("Decorations", island.Transform);
        holder.Transform.SetPositionAndRotation(island.Transform.Position, Quaternion.Identity);
        var centre = island.Transform.Position;
        foreach (var p in Scatter(theme, level))
        {
            var d = theme.decorations[p.Kind];
            var spot = centre + new Vector3(p.Ground.X, 0f, p.Ground.Y);
            var copy = Instantiate(d.template!, spot, MathX.Euler(0f, p.Yaw, 0f), holder.Transform);
            copy.Transform.LocalScale *= p.Scale;
        }
    }

    private static void SetMaterial(SceneObject island, string child, Material? material)
    {
        if (material == null) return;
        var r = island.Transform.Find(child)?.SceneObject.GetComponent<MeshRenderer>();
        if (r != null) r.material = material;
    }

    /// <summary>The decorations of a level, as this island set-up scatters them.</summary>
    public List<DecorationPlacement> Scatter(IslandTheme theme, int level) =>
        IslandScatter.Scatter(theme, level, table.scatterSeed, islandRadius, groundClear, Views());

    /// <summary>The camera as it sees an island from the stage, at each checked window size, with the interface's areas there.</summary>
    public List<ScatterView> Views()
    {
        var views = new List<ScatterView>();
        if (cam == null) return views;
        var t = cam.Transform;
        var eye = t.LocalPosition;
        var framing = cam.GetComponent<CameraFraming>();
        // As the camera looks from the stage, not as it has turned to a grown tree.
        var rotation = framing?.DesignedRotation ?? t.LocalRotation;
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, eye + Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
        foreach (var size in viewSizes)
        {
            var aspect = size.X / MathF.Max(1f, size.Y);
            var fov = framing?.FieldOfViewFor(aspect) ?? cam.fieldOfView;
            var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov * MathX.Deg2Rad, aspect, cam.nearClip, cam.farClip);
            var rects = new UiRect[screenClear.Length];
            for (var i = 0; i < rects.Length; i++)
            {
                var r = UiLayout.ScreenRect(screenClear[i], (int)size.X, (int)size.Y);
                rects[i] = new UiRect(r.X / size.X, r.Y / size.Y, r.Width / size.X, r.Height / size.Y);
            }
            views.Add(new ScatterView(view * projection, rects));
        }
        return views;
    }

    /// <summary>Eases the sky, sea and light towards a theme's (at once when the factor is 1).</summary>
    private void Surroundings(IslandTheme theme, float k)
    {
        if (cam != null)
        {
            cam.clearColor = Color.Lerp(cam.clearColor, theme.skyHorizon, k);
            cam.skyTopColor = Color.Lerp(cam.skyTopColor, theme.skyTop, k);
        }
        if (water?.material != null) water.material.Color = Color.Lerp(water.material.Color, theme.water, k);
        if (sun != null)
        {
            sun.color = Color.Lerp(sun.color, theme.sun, k);
            sun.ambient = Color.Lerp(sun.ambient, theme.ambient, k);
            sun.groundAmbient = Color.Lerp(sun.groundAmbient, theme.groundAmbient, k);
        }
    }
}

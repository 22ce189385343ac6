using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The island themes and the rule that picks one for every level number: level n wears
/// <c>themeOrder[((n − 1) / levelsPerTheme) mod count]</c> (the themes in table order when the order
/// is empty), so levels past the shipped ones get themes too.
/// </summary>
public sealed class IslandThemeTable : Component, IContentCheck
{
    [Required] public IslandTheme[] themes = [];
    public string[] themeOrder = [];
    [ValueRange(1, 1_000_000)] public int levelsPerTheme = 1;
    public int scatterSeed = 1;

    protected override void OnCreate() => Check();

    public string? ContentProblem()
    {
        try
        {
            Check();
            return null;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    }

    /// <summary>Throws with a designer's message when the table cannot work.</summary>
    public void Check()
    {
        if (themes.Length == 0) throw new InvalidOperationException("IslandThemeTable needs at least one theme.");
        if (levelsPerTheme < 1) throw new InvalidOperationException("IslandThemeTable.levelsPerTheme must be at least 1.");
        foreach (var name in themeOrder)
            if (Find(name) == null) throw new InvalidOperationException($"IslandThemeTable.themeOrder names '{name}', which no theme has.");
        foreach (var t in themes)
        {
            if (t.ground == null || t.soil == null) throw new InvalidOperationException($"IslandThemeTable theme '{t.name}' needs a ground and a soil material.");
            if (t.leaves.Length == 0 || t.bushes.Length == 0) throw new InvalidOperationException($"IslandThemeTable theme '{t.name}' needs its leaf and bush colours.");
            Textured(t.ground, t.groundTexture, t.name);
            Textured(t.soil, t.soilTexture, t.name);
            foreach (var d in t.decorations)
                if (d.template == null || d.count < 0 || d.extra < 0 || d.radius <= 0f || d.minScale <= 0f || d.maxScale < d.minScale)
                    throw new InvalidOperationException($"IslandThemeTable theme '{t.name}' has a decoration without a template, with a negative count or with a bad size.");
        }
    }

    private static void Textured(Material material, string texture, string theme)
    {
        if (material.Texture != null || string.IsNullOrEmpty(texture)) return;
        if (!TextureLibrary.Has(texture)) throw new InvalidOperationException($"IslandThemeTable theme '{theme}' names the texture '{texture}', which does not exist.");
        material.Texture = TextureLibrary.Get(texture);
    }

    public IslandTheme? Find(string name)
    {
        foreach (var t in themes)
            if (t.name == name) return t;
        return null;
    }

    /// <summary>The theme of a level number (1 for the first level).</summary>
    public IslandTheme ThemeFor(int level)
    {
        var step = Math.Max(0, level - 1) / levelsPerTheme;
        if (themeOrder.Length == 0) return themes[step % themes.Length];
        return Find(themeOrder[step % themeOrder.Length])!;
    }
}

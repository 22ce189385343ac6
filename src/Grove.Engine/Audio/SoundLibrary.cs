namespace Grove.Engine;

/// <summary>Every sound a content folder defines: effects by name, held tones, island themes and how sound fades with distance.</summary>
public sealed class SoundLibrary
{
    public static readonly SoundLibrary Empty = new();

    public Dictionary<string, SoundEffect> Effects { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, ToneSpec> Tones { get; } = new(StringComparer.Ordinal);
    public List<SoundTheme> Themes { get; } = new();

    /// <summary>Sounds nearer the camera than this play at full volume; further off they fall as 1/distance.</summary>
    public float FalloffDistance = 12f;

    /// <summary>The quietest a far sound gets, so nothing on screen becomes inaudible.</summary>
    public float FalloffFloor = 0.35f;

    /// <summary>How far a sound at the screen's edge leans to that side (1: fully).</summary>
    public float PanWidth = 0.7f;

    /// <summary>Every effect rendered once; the seed of each comes from its name, so a render is stable.</summary>
    public Dictionary<string, float[]> RenderEffects()
    {
        var rendered = new Dictionary<string, float[]>(Effects.Count, StringComparer.Ordinal);
        foreach (var (name, effect) in Effects) rendered[name] = Synth.Render(effect, SeedOf(name));
        return rendered;
    }

    public static uint SeedOf(string name)
    {
        var h = 2166136261u;
        foreach (var c in name) h = (h ^ c) * 16777619u;
        return h;
    }
}

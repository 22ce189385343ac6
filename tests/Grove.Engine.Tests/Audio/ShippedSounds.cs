/*
 * Loads the game's sound library and renders its effects and theme loops on first use, then shares
 * the results among the tests. Effects and themes both pull in the library, so no order of calls
 * is needed. The arrays are the shared ones, not copies, so a test must not write to them.
 */
using System.Text.Json;

namespace Grove.Engine.Tests;

/// <summary>The game's own sounds.json, read once for the tests that check what ships.</summary>
internal static class ShippedSounds
{
    private static readonly Lazy<SoundLibrary> LazyLibrary = new(Load);
    private static readonly Lazy<Dictionary<string, float[]>> LazyEffects = new(() => Library.RenderEffects());
    /// <summary>
    /// Themes render in parallel and are keyed by name, so two themes with the same name would
    /// throw here.
    /// </summary>
    private static readonly Lazy<Dictionary<string, ThemeLoops>> LazyThemes = new(() =>
        Library.Themes.AsParallel().Select(t => Soundscape.Render(t, 7)).ToDictionary(l => l.Theme.Name));

    public static SoundLibrary Library => LazyLibrary.Value;
    public static Dictionary<string, float[]> Effects => LazyEffects.Value;
    public static Dictionary<string, ThemeLoops> Themes => LazyThemes.Value;

    public static IEnumerable<object[]> EffectNames() => Library.Effects.Keys.Select(k => new object[] { k });
    public static IEnumerable<object[]> ThemeNames() => Library.Themes.Select(t => new object[] { t.Name });

    public static SoundLibrary Read(string json, List<string>? errors = null)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // With no list given, the first problem throws, so a broken shipped file fails the tests
        // that use it.
        return SoundLibraryReader.Read(doc.RootElement, (where, what) => (errors ?? throw new InvalidOperationException($"{where}: {what}")).Add($"{where}: {what}"));
    }

    private static SoundLibrary Load() => Read(File.ReadAllText(ShippedContent.PathOf("sounds.json")));
}

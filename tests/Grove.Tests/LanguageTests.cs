/*
 * Checks that the shipped string tables hold the texts the game can show, that the font can draw
 * them, and that the system's language setting picks the right table. The texts are gathered in
 * two ways: regular expressions read string literals out of the source files, and component types
 * are created to read the defaults of their player-text fields. The font check parses the font's
 * character map itself and compares it, and the renderer's own list of code points, with the
 * letters in the tables.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Grove.Engine;
using Grove.Render;
using Grove.Testing;

namespace Grove.Tests;

public sealed partial class LanguageTests
{
    private static readonly string[] CodeFolders = ["src/Grove", "src/Grove.Game", "src/Grove.Services", "src/Grove.Engine"];

    // How code hands a text to the screen: a label's text, a template, a notice, a yes/no question,
    // a message of the profile's service, and the fixed notices kept as constants.
    private static readonly Regex[] CodeTexts =
    [
        TextAssignment(), SetTextCall(), FormatCall(), NoticeCall(), QuestionCall(), ReportCall(), NoticeConstant(),
    ];

    /// <summary>
    /// Maps each language to its table, whose keys are the texts as written in code. A language
    /// without a file makes the read throw, which fails the calling test.
    /// </summary>
    private static Dictionary<string, Dictionary<string, string>> Tables() =>
        Strings.Languages.ToDictionary(l => l, l => JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(ShippedContent.PathOf($"strings/{l}.json")))!);

    [Fact]
    public void Every_language_has_every_text_the_code_gives_the_screen()
    {
        GameSetup.RegisterTypes();
        // Ordinal comparison keeps texts that differ only in case apart. TryAdd keeps the first
        // place a text was found, which the failure message names.
        var wanted = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in CodeFolders)
            foreach (var file in Directory.EnumerateFiles(Path.Combine(ShippedContent.RepositoryRoot, folder), "*.cs", SearchOption.AllDirectories))
            {
                // Build output under obj can contain generated C# files, which are not the game's
                // own source.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
                var source = File.ReadAllText(file);
                foreach (var pattern in CodeTexts)
                    foreach (Match m in pattern.Matches(source))
                    {
                        // The capture is raw source, so escapes must be resolved before the
                        // lookup: the four characters a\nb become three, with a real line break in
                        // the middle.
                        var text = Regex.Unescape(m.Groups["text"].Value);
                        if (PlayerTexts.NeedsTranslation(text)) wanted.TryAdd(text, Path.GetFileName(file));
                    }
            }
        // A field marked as player text shows its default until content sets another.
        foreach (var type in typeof(Grove.Game.GameManagement).Assembly.GetTypes()
                     .Concat(typeof(com.quorvane.SDK.FacebookAnalyticsManager).Assembly.GetTypes()).Concat(typeof(UiText).Assembly.GetTypes()))
        {
            // Activator can only create concrete types with a public parameterless constructor.
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null) continue;
            if (PlayerTexts.FieldsOf(type).Count == 0) continue;
            foreach (var text in PlayerTexts.Of((Component)Activator.CreateInstance(type)!)) wanted.TryAdd(text, type.Name);
        }

        // Gaps are collected rather than asserted one by one, so a failure lists them all.
        var missing = new List<string>();
        foreach (var (language, table) in Tables())
            foreach (var (text, from) in wanted)
                if (!table.ContainsKey(text)) missing.Add($"strings/{language}.json lacks \"{text}\" ({from})");
        // Two texts known to be in the code. If the patterns or folders stopped matching, nothing
        // would be wanted and the empty list of gaps would prove nothing.
        Assert.Contains("Saved in {0}", wanted.Keys);
        Assert.Contains(SqliteStore.InUseNotice, wanted.Keys);
        Assert.Empty(missing);
    }

    [Fact]
    public void The_shipped_tables_check_clean()
    {
        GameSetup.RegisterTypes();
        // Only complaints that mention strings/ count here; problems in other content do not fail
        // this test.
        Assert.DoesNotContain(ContentLoader.Check(ShippedContent.Folder), line => line.Contains("strings/", StringComparison.Ordinal));
    }

    /// <summary>
    /// A letter must pass twice: the renderer has to load its code point, and the font has to map
    /// it to a glyph.
    /// </summary>
    [Fact]
    public void The_font_draws_every_letter_the_tables_use()
    {
        var font = TextRenderer.FontBytes();
        Assert.NotNull(font);
        var mapped = FontCodepoints(font);
        var loaded = TextRenderer.Codepoints.ToHashSet();
        var used = new SortedSet<int>();
        // Keys count as well as translations. Runes keep a character outside the basic plane whole
        // instead of splitting it into surrogates, and values below 32, such as line breaks, need
        // no glyph.
        foreach (var table in Tables().Values)
            foreach (var (key, text) in table)
                foreach (var rune in (key + text).EnumerateRunes())
                    if (rune.Value >= 32) used.Add(rune.Value);

        // These two letters show that German and Spanish texts were really read, so the checks
        // below do not pass on an empty set.
        Assert.Contains('ß', used);
        Assert.Contains('¿', used);
        Assert.Empty(used.Where(c => !loaded.Contains(c)).Select(c => char.ConvertFromUtf32(c)));
        Assert.Empty(used.Where(c => !mapped.Contains(c)).Select(c => char.ConvertFromUtf32(c)));
    }

    /// <summary>
    /// The cases fix the order LC_ALL, LC_MESSAGES, LANG: the first non-empty one decides, even
    /// when it is C and a later one names German. Country, encoding and modifier are ignored, and
    /// an unsupported language gives English.
    /// </summary>
    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", "de")]
    [InlineData(null, "es_MX.UTF-8", "de_DE.UTF-8", "es")]
    [InlineData("C", "de_DE.UTF-8", "de_DE.UTF-8", "en")]
    [InlineData("", "", "es_ES@euro", "es")]
    [InlineData(null, null, "fr_FR.UTF-8", "en")]
    [InlineData(null, null, "de-AT", "de")]
    [InlineData(null, null, null, "en")]
    public void The_first_start_takes_the_language_the_locale_variables_name(string? all, string? messages, string? lang, string expected)
    {
        // The lookup replaces the real environment, so the result does not depend on the machine.
        // Asking for any other variable would throw.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguage.FromLocaleVariables(name => variables[name]));
    }

    /// <summary>
    /// The low ten bits of the id carry the language and the rest the country: 0x0407 and 0x0C07
    /// both reduce to 0x07, German.
    /// </summary>
    [Theory]
    [InlineData(0x0407, "de")] // German, Germany
    [InlineData(0x0C07, "de")] // German, Austria
    [InlineData(0x080A, "es")] // Spanish, Mexico
    [InlineData(0x0409, "en")]
    [InlineData(0x040C, "en")] // French: not spoken, so English
    public void A_Windows_language_id_names_its_language_whatever_the_country(int id, string expected) =>
        Assert.Equal(expected, SystemLanguage.FromWindowsLanguageId(id));

    /// <summary>The code points the font's Unicode character map gives a glyph (format 4: the basic plane).</summary>
    private static HashSet<int> FontCodepoints(byte[] font)
    {
        // Font files are big-endian, so the high byte comes first.
        int U16(int at) => font[at] << 8 | font[at + 1];
        int U32(int at) => U16(at) << 16 | U16(at + 2);
        var cmap = -1;
        // The table directory starts at byte 12 with 16 bytes per entry: the tag first, the
        // table's offset at byte 8.
        for (var i = 0; i < U16(4); i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + i * 16, 4) == "cmap") cmap = U32(12 + i * 16 + 8);
        Assert.True(cmap >= 0, "the font has no character map");
        for (var i = 0; i < U16(cmap + 2); i++)
        {
            var record = cmap + 4 + i * 8;
            // Subtable offsets count from the start of the cmap table, not of the file.
            var sub = cmap + U32(record + 4);
            if (U16(record) is not (0 or 3) || U16(sub) != 4) continue;
            // The file stores twice the segment count. Four parallel arrays follow, two bytes per
            // segment in each, with two padding bytes after the end codes.
            var segments = U16(sub + 6) / 2;
            var ends = sub + 14;
            var starts = ends + segments * 2 + 2;
            var deltas = starts + segments * 2;
            var offsets = deltas + segments * 2;
            var points = new HashSet<int>();
            for (var s = 0; s < segments; s++)
                for (var c = U16(starts + s * 2); c <= U16(ends + s * 2) && c != 0xFFFF; c++)
                {
                    var offset = U16(offsets + s * 2);
                    // With offset 0 the glyph is the code plus a delta, modulo 65536: code 65 with
                    // delta 65500 gives 29. Otherwise the offset counts in bytes from its own
                    // place in the array to the glyph list. Glyph 0 means the font lacks the
                    // character.
                    var glyph = offset == 0 ? (c + U16(deltas + s * 2)) & 0xFFFF : U16(offsets + s * 2 + offset + (c - U16(starts + s * 2)) * 2);
                    if (glyph != 0) points.Add(c);
                }
            return points;
        }
        Assert.Fail("the font has no Unicode character map of format 4");
        return [];
    }

    // A C# string literal, its text captured.
    private const string Literal = @"""(?<text>(?:[^""\\]|\\.)*)""";

    /// <summary>
    /// The closing semicolon limits this to assignments of one plain literal; interpolated and
    /// concatenated strings do not match.
    /// </summary>
    [GeneratedRegex(@"\.text\s*=\s*" + Literal + @"\s*;")]
    private static partial Regex TextAssignment();

    /// <summary>
    /// Nothing is required after the literal, so calls with further arguments match too.
    /// </summary>
    [GeneratedRegex(@"SetText\(\s*" + Literal)]
    private static partial Regex SetTextCall();

    [GeneratedRegex(@"Strings\.Format\(\s*" + Literal)]
    private static partial Regex FormatCall();

    [GeneratedRegex(@"Notices\.Show\(\s*" + Literal)]
    private static partial Regex NoticeCall();

    [GeneratedRegex(@"Ask\(Question\.\w+,\s*" + Literal)]
    private static partial Regex QuestionCall();

    [GeneratedRegex(@"Report\(\s*" + Literal)]
    private static partial Regex ReportCall();

    /// <summary>
    /// Finds a constant only if its name ends in Notice or Hint, so a screen text kept under
    /// another name is not collected by this pattern.
    /// </summary>
    [GeneratedRegex(@"const string \w*(?:Notice|Hint)\s*=\s*" + Literal + @"\s*;")]
    private static partial Regex NoticeConstant();
}

/*
 * Checks translation in two parts: what labels show at run time, and what the content check
 * reports about language tables. English text is the key in the tables, so a label keeps its
 * English and looks up the current language when asked what to show. The content tests write a
 * small, complete content folder, replace one file, and expect exactly one line for it. That works
 * just while the fixture itself reports nothing, which has a test of its own.
 */
using Grove.Engine;

namespace Grove.Engine.Tests;

public sealed class StringsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("grove-strings-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The Spanish entry for "{0} bought!" puts text before the placeholder, so a translation that
    /// was merely appended to the argument would show.
    /// </summary>
    private static StringTables Tables() => new(new Dictionary<string, IReadOnlyDictionary<string, string>>
    {
        ["en"] = new Dictionary<string, string> { ["Back"] = "Back", ["Level {0}"] = "Level {0}", ["{0} bought!"] = "{0} bought!", ["Lanterns"] = "Lanterns" },
        ["de"] = new Dictionary<string, string> { ["Back"] = "Zurück", ["Level {0}"] = "Level {0}", ["{0} bought!"] = "{0} gekauft!", ["Lanterns"] = "Laternen" },
        ["es"] = new Dictionary<string, string> { ["Back"] = "Atrás", ["Level {0}"] = "Nivel {0}", ["{0} bought!"] = "¡{0} comprado!", ["Lanterns"] = "Farolillos" },
    });

    [Fact]
    public void A_label_shows_the_current_language_and_follows_a_change_at_once_while_its_text_stays_English()
    {
        var strings = new Strings { Tables = Tables() };
        var back = new UiText { text = "Back" };
        var level = new UiText();
        level.SetText("Level {0}", 12);
        var bought = new UiText();
        // The argument is itself a key in the tables, so it must be translated before it goes into
        // the sentence: Spanish gives "¡Farolillos comprado!".
        bought.SetText("{0} bought!", "Lanterns");

        Assert.Equal(("Back", "Level 12", "Lanterns bought!"), (back.Shown(strings), level.Shown(strings), bought.Shown(strings)));
        // The labels are not touched after this; Shown must work from the kept template and
        // arguments, since the finished "Level 12" is in no table.
        strings.Language = "es";
        Assert.Equal(("Atrás", "Nivel 12", "¡Farolillos comprado!"), (back.Shown(strings), level.Shown(strings), bought.Shown(strings)));
        strings.Language = "de";
        Assert.Equal(("Zurück", "Level 12", "Laternen gekauft!"), (back.Shown(strings), level.Shown(strings), bought.Shown(strings)));
        // Game code that reads text must get the same English whatever the language, here while it
        // is German.
        Assert.Equal(("Level 12", "Lanterns bought!"), (level.text, bought.text));

        // A plain text set later replaces the template; a text no table has shows as written.
        level.text = "Back";
        Assert.Equal("Zurück", level.Shown(strings));
        Assert.Equal("Not in any table", strings["Not in any table"]);
        // German has an entry for this word, so seeing "Back" shows that translate = false skips
        // the lookup.
        Assert.Equal("Back", new UiText { text = "Back", translate = false }.Shown(strings));
    }

    [Fact]
    public void Format_keeps_numbers_as_plain_digits_and_a_translation_with_a_broken_placeholder_falls_back_to_English()
    {
        // The placeholder lacks its closing brace, which makes string.Format throw; the player
        // must get the English sentence with its number instead of an exception.
        var broken = new StringTables(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["de"] = new Dictionary<string, string> { ["Your coins: {0}"] = "Deine Münzen: {0", ["Level {0}"] = "Level {0}" },
        });
        var strings = new Strings { Tables = broken, Language = "de" };

        // German formatting could write 1.234.567; the number has to appear without group
        // separators.
        Assert.Equal("Level 1234567", strings.Format("Level {0}", 1234567));
        Assert.Equal("Your coins: 5", strings.Format("Your coins: {0}", 5));
    }

    /// <summary>
    /// The json replaces the whole file, so each row repeats the entries that are right and leaves
    /// one thing wrong. fr.json is refused for its name although its table is empty, and a number
    /// in place of a text is reported with its value.
    /// </summary>
    public static TheoryData<string, string, string> Gaps => new()
    {
        // What the test changes in the clean fixture, and the one line check-content gives for it.
        { "strings/de.json", """{ "Play": "Spielen" }""", """content/strings/de.json: lacks "Level {0}" (a key of en.json)""" },
        { "strings/es.json", """{ "Play": "Jugar", "Level {0}": "Nivel {0}", "Plya": "Jugar" }""", """content/strings/es.json: "Plya" is no key of en.json""" },
        { "strings/de.json", """{ "Play": "Spielen", "Level {0}": "Level" }""", """content/strings/de.json: "Level {0}": the text's placeholders ({0}) differ from its translation's ()""" },
        { "strings/de.json", """{ "Play": 3, "Level {0}": "Level {0}" }""", """content/strings/de.json: "Play": expected a text, got 3""" },
        { "strings/fr.json", "{}", "content/strings/fr.json: not a language the game speaks (en, de, es)" },
        { "scenes/game.json", Scene("Quit"), """content/strings/de.json: lacks "Quit" (shown by content/scenes/game.json)""" },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void Each_gap_in_a_language_is_one_line_naming_its_file(string file, string json, string expected)
    {
        WriteCleanFixture();
        if (file == "scenes/game.json")
        {
            // A new label: English and Spanish have it, German not yet.
            Write("strings/en.json", """{ "Play": "Play", "Level {0}": "Level {0}", "Quit": "Quit" }""");
            Write("strings/es.json", """{ "Play": "Jugar", "Level {0}": "Nivel {0}", "Quit": "Salir" }""");
        }
        Write(file, json);

        // The last row breaks two rules at once, as "Quit" is missing both as a key of en.json and
        // as a text a scene shows, yet one line is expected. "Play" is then shown by no scene,
        // which is not reported.
        Assert.Equal([expected], ContentLoader.Check(Path.Combine(dir, "content")));
    }

    [Fact]
    public void A_clean_fixture_checks_clean_and_a_missing_language_file_is_one_line()
    {
        WriteCleanFixture();
        Assert.Empty(ContentLoader.Check(Path.Combine(dir, "content")));

        // The missing file must give one line of its own, not one for each key it would have held.
        File.Delete(Path.Combine(dir, "content", "strings", "es.json"));
        Assert.Equal(["content/strings/es.json: file not found: every language needs its table"], ContentLoader.Check(Path.Combine(dir, "content")));
    }

    /// <summary>
    /// Builds a scene with one label to translate and one marked translate = false. "II" is in no
    /// table, so the clean check also proves that such labels are left out. The text goes into the
    /// JSON unescaped and so must not contain quotes or backslashes.
    /// </summary>
    private static string Scene(string text) =>
        $$"""{ "objects": [ { "name": "Canvas", "components": [ { "type": "UiText", "text": "{{text}}" } ] }, { "name": "Pause", "components": [ { "type": "UiText", "text": "II", "translate": false } ] } ] }""";

    /// <summary>
    /// The smallest content that passes the check: a scene list, one scene, and three tables with
    /// equal keys and matching placeholders. A test that changes one file can put its result down
    /// to that change.
    /// </summary>
    private void WriteCleanFixture()
    {
        Write("scenes.json", """["game"]""");
        Write("scenes/game.json", Scene("Play"));
        Write("strings/en.json", """{ "Play": "Play", "Level {0}": "Level {0}" }""");
        Write("strings/de.json", """{ "Play": "Spielen", "Level {0}": "Level {0}" }""");
        Write("strings/es.json", """{ "Play": "Jugar", "Level {0}": "Nivel {0}" }""");
    }

    /// <summary>
    /// Creates the subfolder when needed and overwrites an existing file, which is how a test
    /// replaces part of the fixture it has just written.
    /// </summary>
    private void Write(string relative, string json)
    {
        var full = Path.Combine(dir, "content", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }
}

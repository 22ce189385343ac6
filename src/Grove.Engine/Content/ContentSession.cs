/*
 * Loads a content folder, or templates given as text, into a set of bound prototypes. Run reads
 * the named assets, registers every template, builds them, then reads the scenes and last the
 * strings, each step relying on those before it. Building is done by ContentFile, which gets this
 * session and can come back through TemplateForCopy to have another template built first. Problems
 * are collected in Errors and reading goes on, so one load can report many. Parsed documents stay
 * open until Dispose, so all building must be finished by then.
 */
using System.Text.Json;

namespace Grove.Engine;

/// <summary>
/// One load of a content folder. Every template gets a shell first, so fields can name any
/// template; a template's prototype is built when first needed, which lets templates copy other
/// templates in any file order and makes a cycle visible as a template met while it is building.
/// </summary>
internal sealed class ContentSession : IDisposable
{
    /// <summary>
    /// Used for files and for text alike, so both accept comments and trailing commas.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly ContentSource source;
    /// <summary>
    /// Must be filled before the first Build: builds look other templates up here while the
    /// dictionary is being enumerated, and adding entries during that would throw.
    /// </summary>
    private readonly Dictionary<string, TemplateSource> templates = new(StringComparer.Ordinal);
    /// <summary>
    /// The names now being built, outermost first, used as a stack. It gives the path shown in a
    /// cycle error.
    /// </summary>
    private readonly List<string> building = new();
    /// <summary>
    /// Owned by the session. A JsonElement reads from its document, so a document disposed early
    /// would make the stored template JSON unusable.
    /// </summary>
    private readonly List<JsonDocument> documents = new();
    private readonly List<SceneDefinition> scenes = new();

    // Templates of content already loaded, which templates made in code may name.
    private readonly IReadOnlyDictionary<string, Template>? known;

    public ContentSession(ContentSource source) => this.source = source;

    /// <summary>A session for templates given as text (see BuildFromText): it reads no files of its own.</summary>
    public ContentSession(IReadOnlyDictionary<string, Template> known)
    {
        // Keeps the source field set; BuildFromText does not read from it.
        source = ContentSource.Embedded(typeof(ContentSession).Assembly);
        this.known = known;
    }

    public List<string> Errors { get; } = new();
    public MaterialReader Materials { get; } = new();

    private void Error(string file, string what) => Error(file, "", what);

    /// <summary>
    /// An empty where is left out. Otherwise the line reads like "content/scenes.json: [2]:
    /// expected a scene name". Line breaks in the message become spaces, so each entry of Errors
    /// stays one line.
    /// </summary>
    public void Error(string file, string where, string what)
    {
        var line = where.Length == 0 ? $"{file}: {what}" : $"{file}: {where}: {what}";
        Errors.Add(line.ReplaceLineEndings(" "));
    }

    /// <summary>
    /// Returns a set even when something failed, so the caller has to look at Errors to know
    /// whether it is complete. A missing folder gives one error and an empty set.
    /// </summary>
    public ContentSet Run()
    {
        if (!source.Exists) Error(source.Name, "", "content folder not found");
        else
        {
            // Materials and sprites come before the templates because Materials and FindSprite
            // answer only from what has been read so far.
            ReadMaterials();
            ReadSounds();
            ReadSprites();
            FindTemplates();
            // Some templates are already built when their turn comes, because an earlier one
            // copied them; Build returns at once for those.
            foreach (var source in templates.Values) Build(source);
            ReadScenes();
            // Comes last because ContentTexts walks the built prototypes and the scene roots.
            strings = StringsReader.Read(source, Parse, Error, ContentTexts());
        }
        var byName = new Dictionary<string, Template>(StringComparer.Ordinal);
        foreach (var (name, source) in templates) byName[name] = source.Shell;
        return new ContentSet(source.Description, byName, scenes.ToArray(), new Dictionary<string, Material>(Materials.Named)) { Sounds = sounds, Strings = strings };
    }

    /// <summary>A template as a field value: the shell is enough, whether or not it is built yet.</summary>
    public Template? FindTemplate(string name) =>
        templates.TryGetValue(name, out var s) ? s.Shell : known != null && known.TryGetValue(name, out var t) ? t : null;

    /// <summary>A template an object copies: it must be complete, so it is built now if it is not.</summary>
    public Template? TemplateForCopy(string name, ContentFile file, string where)
    {
        // This session's templates come before the known ones, so a name present in both means the
        // one being loaded here. A known template was loaded earlier and needs no building.
        if (!templates.TryGetValue(name, out var source))
        {
            if (known != null && known.TryGetValue(name, out var loaded)) return loaded;
            file.Error(where, $"no template named '{name}'");
            return null;
        }
        // The flag is set only while the template's own build is running, so meeting it here means
        // the template copies itself, directly or through others.
        if (source.Building)
        {
            // Cuts off the names that merely led to the cycle. With a, b and c in building and c
            // copying b, start is 1 and the message reads "b -> c -> b".
            var start = building.IndexOf(name);
            file.Error(where, $"template cycle: {string.Join(" -> ", building.GetRange(start, building.Count - start))} -> {name}");
            return null;
        }
        Build(source);
        return source.Shell;
    }

    /// <summary>
    /// Marks the template as building before ContentFile runs, since that call may return here for
    /// other templates. Nested builds add and remove their names in pairs, so the last name is this
    /// one's again when it is removed.
    /// </summary>
    private void Build(TemplateSource source)
    {
        // Without JSON there is nothing to build, and the parse error has already been reported.
        if (source.Built || source.Json is not { } json) return;
        source.Building = true;
        building.Add(source.Name);
        var file = new ContentFile(this, source.Display, isTemplate: true);
        // Fills the existing shell instead of making a new template, so fields that already hold
        // the shell see the prototype.
        source.Shell.SetPrototype(file.BuildTemplate(json, source.Name));
        building.RemoveAt(building.Count - 1);
        source.Building = false;
        source.Built = true;
    }

    /// <summary>Templates given as JSON text, which may name each other and the known templates.</summary>
    public Dictionary<string, Template> BuildFromText(IReadOnlyDictionary<string, string> jsonByName)
    {
        // Registers every text before building any, so the templates can name each other in any
        // order. A text that does not parse is registered too, with null JSON, which keeps its
        // name known.
        foreach (var (name, text) in jsonByName)
        {
            var display = name + ".json";
            JsonElement? json = null;
            try
            {
                var document = JsonDocument.Parse(text, JsonOptions);
                documents.Add(document);
                json = document.RootElement;
            }
            catch (JsonException e)
            {
                Error(display, "", $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {ShortReason(e.Message)}");
            }
            templates[name] = new TemplateSource(name, display, display) { Json = json };
        }
        foreach (var source in templates.Values) Build(source);
        var built = new Dictionary<string, Template>(StringComparer.Ordinal);
        foreach (var (name, source) in templates) built[name] = source.Shell;
        return built;
    }

    /// <summary>
    /// The file is optional, and its absence is no error. When parsing fails, Parse has already
    /// reported it.
    /// </summary>
    private void ReadMaterials()
    {
        const string path = "materials.json";
        if (!source.FileExists(path)) return;
        var json = Parse(path);
        if (json != null) Materials.ReadNamed(json.Value, new ContentFile(this, Display(path), isTemplate: false));
    }

    /// <summary>
    /// These keep their empty values when the folder or the file is missing, so the content set
    /// holds no null here.
    /// </summary>
    private SoundLibrary sounds = SoundLibrary.Empty;
    private StringTables strings = StringTables.Empty;

    /// <summary>Every player-facing text the templates and scenes give, with the file that gives it.</summary>
    private List<(string Text, string File)> ContentTexts()
    {
        // Templates that were not built are skipped, as they have no prototype to search.
        var texts = new List<(string, string)>();
        foreach (var t in templates.Values)
            if (t.Built) texts.AddRange(PlayerTexts.Under(t.Shell.Prototype).Select(text => (text, t.Display)));
        foreach (var scene in scenes)
            foreach (var root in scene.Roots)
                texts.AddRange(PlayerTexts.Under(root).Select(text => (text, Display("scenes/" + scene.Name + ".json"))));
        return texts;
    }

    /// <summary>The interface's sprites by name, each with the painter that draws it.</summary>
    public Dictionary<string, string> Sprites { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Null for a name that sprites.json lacks, or whose entry ReadSprites refused.
    /// </summary>
    public Sprite? FindSprite(string name) => Sprites.TryGetValue(name, out var painter) ? Sprite.Named(name, painter) : null;

    /// <summary>sprites.json: { "name": { "painter": "..." }, ... }; painters are checked when the renderer has said which it has.</summary>
    private void ReadSprites()
    {
        const string path = "sprites.json";
        if (!source.FileExists(path)) return;
        var display = Display(path);
        if (Parse(path) is not { } json) return;
        var file = new ContentFile(this, display, isTemplate: false);
        if (json.ValueKind != JsonValueKind.Object)
        {
            file.Mismatch("", "an object of sprites by name", json);
            return;
        }
        // A bad entry is reported and skipped, and the remaining ones are still read.
        foreach (var p in file.Properties(json, ""))
        {
            if (p.Name == "$schema") continue;
            if (p.Value.ValueKind != JsonValueKind.Object || !p.Value.TryGetProperty("painter", out var painter) || painter.ValueKind != JsonValueKind.String)
            {
                file.Mismatch(p.Name, "{ \"painter\": \"name\" }", p.Value);
                continue;
            }
            // Unknown properties are reported but do not drop the sprite, so objects naming it do
            // not cause further errors.
            foreach (var q in p.Value.EnumerateObject())
                if (q.Name != "painter") file.Error(p.Name, $"a sprite has no property '{q.Name}'");
            var name = painter.GetString()!;
            if (!Sprite.IsKnownPainter(name))
                file.Error(p.Name + ".painter", $"no painter named '{name}' (known: {string.Join(", ", Sprite.KnownPainters)})");
            else Sprites[p.Name] = name;
        }
    }

    private void ReadSounds()
    {
        const string path = "sounds.json";
        if (!source.FileExists(path)) return;
        var display = Display(path);
        // The reader knows only positions inside the file; the lambda adds the file's name to each
        // error.
        if (Parse(path) is { } json) sounds = SoundLibraryReader.Read(json, (where, what) => Error(display, where, what));
    }

    private void FindTemplates()
    {
        foreach (var path in source.Files("templates", ".json"))
        {
            // The name is the path without folder and extension: "templates/trees/tree2.json"
            // becomes "trees/tree2". This relies on Files returning paths that start with
            // "templates/" and end with ".json".
            var name = path["templates/".Length..^".json".Length];
            templates[name] = new TemplateSource(name, source.Locate(path), Display(path)) { Json = Parse(path) };
        }
    }

    /// <summary>
    /// Unlike the materials, sounds and sprites files, the list is required. Its order becomes the
    /// order of the scenes in the set.
    /// </summary>
    private void ReadScenes()
    {
        const string listPath = "scenes.json";
        var listDisplay = Display(listPath);
        if (!source.FileExists(listPath))
        {
            Error(listDisplay, "", "file not found");
            return;
        }
        if (Parse(listPath) is not { } list) return;
        if (list.ValueKind != JsonValueKind.Array)
        {
            Error(listDisplay, "", $"expected an array of scene names, got {JsonValues.Got(list)}");
            return;
        }
        // Counts good and bad entries alike, so it gives the position in the file: in ["main", 5]
        // the number is reported at [1]. Still 0 after the loop, it means the array was empty.
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var where = $"[{i++}]";
            if (item.ValueKind == JsonValueKind.String && item.GetString()!.Length > 0) ReadScene(item.GetString()!, listDisplay);
            else Error(listDisplay, where, $"expected a scene name, got {JsonValues.Got(item)}");
        }
        if (i == 0) Error(listDisplay, "", "needs at least one scene: the game starts with the first");
    }

    /// <summary>
    /// A scene that is missing or does not parse is reported and left out, so the scenes after it
    /// move up one index.
    /// </summary>
    private void ReadScene(string name, string listDisplay)
    {
        var path = "scenes/" + name + ".json";
        if (!source.FileExists(path))
        {
            Error(Display(path), "", $"file not found (listed in {listDisplay})");
            return;
        }
        if (Parse(path) is not { } json) return;
        var roots = new ContentFile(this, Display(path), isTemplate: false).BuildScene(json);
        scenes.Add(new SceneDefinition(name, roots, source.Locate(path)));
    }

    /// <summary>The file's root value, or null after reporting why it could not be read.</summary>
    private JsonElement? Parse(string path)
    {
        try
        {
            var bytes = source.Read(path);
            var text = bytes.AsMemory();
            // Editors on some systems save a byte order mark, which the parser does not accept.
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) text = text[3..];
            var document = JsonDocument.Parse(text, JsonOptions);
            // Kept open because the returned element is used after this method ends.
            documents.Add(document);
            return document.RootElement;
        }
        catch (JsonException e)
        {
            Error(Display(path), "", $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {ShortReason(e.Message)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Covers a file that is there but locked or forbidden, and one that vanished after the
            // FileExists test. Other exceptions go on to the caller.
            Error(Display(path), "", $"cannot read: {JsonValues.FirstLine(e.Message)}");
        }
        return null;
    }

    /// <summary>The parser's message without the position, which the line already gives.</summary>
    private static string ShortReason(string message)
    {
        // Turns "'x' is an invalid start of a value. LineNumber: 0 | BytePositionInLine: 3." into
        // its first sentence. A message without the marker is kept whole.
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var reason = cut < 0 ? message : message[..cut];
        return JsonValues.FirstLine(reason.Replace(", when isFinalBlock is true", "", StringComparison.Ordinal)).Trim();
    }

    private string Display(string relative) => source.Display(relative);

    /// <summary>
    /// Call it after Run or BuildFromText has returned. Clearing the list makes a second call do
    /// nothing.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in documents) d.Dispose();
        documents.Clear();
    }
}

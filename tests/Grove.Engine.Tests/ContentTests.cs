/*
 * Runs the content loader on real JSON files written to a temporary folder, then checks the
 * objects it builds or the exact error lines it reports. The Loader* components declare a field
 * for each kind of value the fixtures bind, and the constructor registers them so that JSON can
 * name them. A test calls Write to lay out files, then ContentLoader.Load for a usable set or
 * ContentLoader.Check for a list of problems. Some tests go on to install the set in a runtime, to
 * see that live copies keep their values and point at each other.
 */
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using Grove.Engine;

namespace Grove.Engine.Tests;

/// <summary>
/// The member names, in this order, are part of an expected error line: "expected one of Calm,
/// Angry".
/// </summary>
public enum LoaderMood
{
    Calm,
    Angry,
}

/// <summary>
/// Plain data held inside a component, not a component itself. Its owner field makes the loader
/// resolve a reference one level down, and a live copy must get its own instance.
/// </summary>
[Serializable]
public sealed class LoaderData
{
    public string label = "";
    public int count;
    public Vector3 offset;
    public LoaderTarget? owner;
}

/// <summary>
/// One field for each kind of value the loader binds. The field names are the JSON keys, and they
/// also appear in the expected error lines, so a rename has to reach the fixtures and the Errors
/// table too.
/// </summary>
public sealed class LoaderThing : Component
{
    public int count;
    public float speed;
    public double weight;
    public bool flag;
    public string title = "";
    public LoaderMood mood;
    public Color tint;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 corners;
    public Quaternion turn;
    public float[] steps = [];
    public List<string> tags = new();
    public LoaderData data = new();
    public LoaderData[] more = [];
    public SceneObject? other;
    public Transform? tip;
    public LoaderTarget? target;
    /// <summary>
    /// Declared as the base class, so the type alone cannot say which component is meant; the
    /// fixture adds a "component" name beside the "ref".
    /// </summary>
    public Component? anyTarget;
    public List<LoaderTarget> targets = new();
    public Template? spawn;
    public Mesh? mesh;
    /// <summary>
    /// Filled from the same sphere as mesh but written differently, while otherMesh is a different
    /// shape, so sharing and not sharing are both visible.
    /// </summary>
    public Mesh? sameMesh;
    public Mesh? otherMesh;
    public Material? material;
    public Material? inlineMaterial;
    public Material? sameInlineMaterial;
    public Texture? texture;
    public Sprite? sprite;
    public OperationBinding? onPoke;
    public EventBinding? onPokes;
    /// <summary>
    /// Private, so it is bound through the Content attribute. It starts at -1, which means a 7 read
    /// through Secret can only have come from the scene file.
    /// </summary>
    [Content] private int secret = -1;

    public int Secret => secret;
}

/// <summary>Values that must agree with each other: the content check asks the component itself.</summary>
public sealed class LoaderRange : Component, IContentCheck
{
    /// <summary>
    /// The Errors table sets low to 12 and leaves high at its default of 10, so the check has to
    /// run on the finished component, with defaults and file values together.
    /// </summary>
    public int low;
    public int high = 10;

    public string? ContentProblem() => low > high ? $"low {low} is above high {high}" : null;
}

public sealed class LoaderTarget : Component
{
    public int hits;

    /// <summary>
    /// Takes no parameters, so a binding can name it; hits then counts the calls that arrived.
    /// </summary>
    public void Hit() => hits++;

    /// <summary>
    /// Has a parameter, so the loader must refuse a binding that names it.
    /// </summary>
    public void Aim(int times) => hits += times;
}

public sealed class ContentTests : IDisposable
{
    /// <summary>
    /// The JSON constants below spell this name out by hand, so a change here must be made there as
    /// well.
    /// </summary>
    private const string TextureName = "content_tests_bark";

    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each one its own folder and no
    /// test sees another's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "grove-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs before each test, so the same types are registered again and again. That only works
    /// because registering a type a second time is accepted, which the name clash test also relies
    /// on.
    /// </summary>
    public ContentTests()
    {
        ComponentTypes.Register(typeof(LoaderThing));
        ComponentTypes.Register(typeof(LoaderTarget));
        ComponentTypes.Register(typeof(LoaderRange));
        TextureLibrary.Register(TextureName, () => Picture.Solid(2, 2, Color.White));
    }

    /// <summary>
    /// The folder may be missing here: one test deletes it itself, and another never writes a file.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Error lines name files starting from this last folder, as in content/scenes/game.json, so
    /// its name is part of the expected texts.
    /// </summary>
    private string Content => Path.Combine(dir, "content");

    /// <summary>
    /// May be called more than once in a test: a later call replaces files at the same path and
    /// leaves the others. The Errors theory uses this to lay one bad file over a clean base.
    /// </summary>
    private void Write(params (string Path, string Json)[] files)
    {
        foreach (var (path, json) in files)
        {
            var full = Path.Combine(Content, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, json);
        }
        // Every fixture folder knows the one sprite the scenes name, unless a test writes its own list.
        var sprites = Path.Combine(Content, "sprites.json");
        if (!File.Exists(sprites)) File.WriteAllText(sprites, Sprites);
    }

    /// <summary>
    /// The single entry is also the "known: coin" list in the error for a misspelt sprite.
    /// </summary>
    private const string Sprites = """{ "coin": { "painter": "coin" } }""";

    /// <summary>
    /// Builds the list of scenes to load: Scenes("game", "map") yields scenes.json holding ["game",
    /// "map"]. Each name needs a matching file under scenes.
    /// </summary>
    private static (string, string) Scenes(params string[] names) => ("scenes.json", "[" + string.Join(", ", names.Select(n => $"\"{n}\"")) + "]");

    /// <summary>A game scene with Stage/Thing carrying a LoaderThing with the given fields, and Stage/Target after it.</summary>
    private static string ThingScene(string thingFields) => $$"""
        { "objects": [ { "name": "Stage", "children": [
            { "name": "Thing", "components": [ { "type": "LoaderThing", {{thingFields}} } ] },
            { "name": "Target", "components": [ { "type": "LoaderTarget" } ] } ] } ] }
        """;

    /// <summary>
    /// Gives each content field of LoaderThing a value. Target is written after Thing, so the
    /// references point forward to an object not yet read. Two spellings of the same sphere and of
    /// the same green material test sharing, and the second sphere omits its radius to lean on the
    /// default.
    /// </summary>
    private const string FullScene = """
        {
          // Comments and trailing commas are allowed.
          "objects": [
            {
              "name": "Stage",
              "position": [1, 2, 3],
              "rotation": [0, 90, 0],
              "scale": 2,
              "layer": 3,
              "children": [
                {
                  "name": "Thing",
                  "active": false,
                  "components": [
                    {
                      "type": "LoaderThing",
                      "count": 4, "speed": 1.5, "weight": 2.25, "flag": true, "title": "hi", "mood": "Angry",
                      "tint": "#FF000080", "size": [1, 2], "offset": [1, 2, 3], "corners": [1, 2, 3, 4], "turn": [0, 0, 90],
                      "steps": [1, 2.5], "tags": ["a", "b"],
                      "data": { "label": "d", "count": 2, "offset": [0, 1, 0], "owner": { "ref": "Stage/Target" } },
                      "more": [ { "label": "m1" }, { "label": "m2" } ],
                      "other": { "ref": "Stage/Target" },
                      "tip": { "ref": "Stage/Target/Tip" },
                      "target": { "ref": "Stage/Target" },
                      "anyTarget": { "ref": "Stage/Target", "component": "LoaderTarget" },
                      "targets": [ { "ref": "Stage/Target" } ],
                      "spawn": "props/rock",
                      "mesh": { "primitive": "sphere", "radius": 0.5, "segments": 8, "rings": 6 },
                      "sameMesh": { "rings": 6, "primitive": "sphere", "segments": 8 },
                      "otherMesh": { "primitive": "cube", "size": [1, 2, 1] },
                      "material": "bark",
                      "inlineMaterial": { "color": [0, 1, 0], "unlit": true },
                      "sameInlineMaterial": { "unlit": true, "color": "#00FF00" },
                      "texture": "content_tests_bark",
                      "sprite": "coin",
                      "onPoke": { "target": "Stage/Target", "component": "LoaderTarget", "operation": "Hit" },
                      "onPokes": [ { "target": "Stage/Target", "component": "LoaderTarget", "operation": "Hit" } ],
                      "secret": 7,
                    },
                  ],
                },
                { "name": "Target", "components": [ { "type": "LoaderTarget", "hits": 1 } ], "children": [ { "name": "Tip" } ] },
              ],
            },
          ],
        }
        """;

    /// <summary>
    /// The key "bark" is the name that scenes use and becomes the material's Name.
    /// </summary>
    private const string Materials = """{ "bark": { "color": "#8B5A2B", "texture": "content_tests_bark", "doubleSided": true } }""";
    /// <summary>
    /// Saved as templates/props/rock.json, which is why the scene asks for "props/rock": the name
    /// is the path below templates, without the extension.
    /// </summary>
    private const string Rock = """{ "name": "Rock", "components": [ { "type": "LoaderTarget" } ] }""";

    [Fact]
    public void Scene_binds_transforms_and_fields_of_every_kind()
    {
        Write(Scenes("game"), ("scenes/game.json", FullScene), ("materials.json", Materials), ("templates/props/rock.json", Rock));

        var set = ContentLoader.Load(Content);

        var stage = Assert.Single(set.Scenes[0].Roots);
        Assert.Equal(new Vector3(1, 2, 3), stage.Transform.LocalPosition);
        // Rotations are compared by the angle between them, because rounding can make equal turns
        // differ in their components.
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), stage.Transform.LocalRotation) < 0.01f);
        // A single number in "scale" fills the three axes.
        Assert.Equal(new Vector3(2), stage.Transform.LocalScale);
        Assert.Equal(3, stage.Layer);
        var thing = stage.Find("Thing")!;
        var target = stage.Find("Target")!;
        Assert.False(thing.ActiveSelf);

        var c = thing.GetComponent<LoaderThing>()!;
        Assert.Equal((4, 1.5f, 2.25, true, "hi", LoaderMood.Angry), (c.count, c.speed, c.weight, c.flag, c.title, c.mood));
        // The last two hex digits are alpha: 80 is 128, so the expected value is 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), c.tint);
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (c.size, c.offset, c.corners));
        Assert.True(MathX.Angle(MathX.Euler(0, 0, 90), c.turn) < 0.01f);
        Assert.Equal([1f, 2.5f], c.steps);
        Assert.Equal(["a", "b"], c.tags);
        Assert.Equal(("d", 2, Vector3.UnitY), (c.data.label, c.data.count, c.data.offset));
        Assert.Equal(["m1", "m2"], c.more.Select(m => m.label));
        Assert.Equal(7, c.Secret);

        var targetComponent = target.GetComponent<LoaderTarget>()!;
        Assert.Equal(1, targetComponent.hits);
        // The reference checks use Same, not Equal: the fields must hold the very objects built
        // for this scene, not lookalikes.
        Assert.Same(target, c.other);
        Assert.Same(target.Find("Tip")!.Transform, c.tip);
        Assert.Same(targetComponent, c.target);
        Assert.Same(targetComponent, c.anyTarget);
        Assert.Same(targetComponent, Assert.Single(c.targets));
        Assert.Same(targetComponent, c.data.owner);
        Assert.Same(target, c.onPoke!.target);
        // A binding keeps its component and operation as names beside the resolved target object.
        Assert.Equal(("LoaderTarget", "Hit"), (c.onPoke.component, c.onPoke.operation));
        Assert.Same(target, Assert.Single(c.onPokes!.listeners).target);

        Assert.Same(set.Templates["props/rock"], c.spawn);
        Assert.Equal("Rock", c.spawn!.Prototype.Name);
        Assert.Same(TextureLibrary.Get(TextureName), c.texture);
        Assert.Same(Sprite.Named("coin"), c.sprite);
    }

    [Fact]
    public void Identical_meshes_and_inline_materials_are_shared_and_named_materials_come_from_the_file()
    {
        Write(Scenes("game"), ("scenes/game.json", FullScene), ("materials.json", Materials), ("templates/props/rock.json", Rock));

        var set = ContentLoader.Load(Content);
        var c = set.Scenes[0].Roots[0].Find("Thing")!.GetComponent<LoaderThing>()!;

        Assert.NotNull(c.mesh);
        // The two spheres differ in key order and in whether the radius is written, so sharing
        // must go by the resolved shape and not by the JSON text.
        Assert.Same(c.mesh, c.sameMesh);
        Assert.NotSame(c.mesh, c.otherMesh);
        Assert.Equal(new Vector3(1, 2, 1), c.otherMesh!.Bounds.Size);
        // A reload hands out the same meshes, so the renderer's copies stay on the GPU.
        var reloaded = ContentLoader.Load(Content).Scenes[0].Roots[0].Find("Thing")!.GetComponent<LoaderThing>()!;
        Assert.Same(c.mesh, reloaded.mesh);

        Assert.Same(set.Materials["bark"], c.material);
        Assert.Equal(("bark", true), (c.material!.Name, c.material.DoubleSided));
        Assert.True(Color.TryParse("#8B5A2B", out var brown));
        Assert.Equal(brown, c.material.Color);
        Assert.Same(TextureLibrary.Get(TextureName), c.material.Texture);
        // One colour is written as [0, 1, 0] and the other as #00FF00, with the keys in the
        // opposite order; both mean the same unlit green and so give one material.
        Assert.Same(c.inlineMaterial, c.sameInlineMaterial);
        Assert.Equal((new Color(0, 1, 0), true), (c.inlineMaterial!.Color, c.inlineMaterial.Unlit));
    }

    /// <summary>
    /// References inside a template start at its own root: "." is the root itself and "Trunk/Leaf"
    /// a path below it. The root's name is not part of the path, unlike in a scene.
    /// </summary>
    private const string Tree = """
        {
          "name": "Tree",
          "rotation": [0, 45, 0],
          "components": [ { "type": "LoaderThing", "title": "tree", "other": { "ref": "." }, "target": { "ref": "Trunk/Leaf" } } ],
          "children": [
            { "name": "Trunk", "children": [ { "name": "Leaf", "template": "parts/leaf" } ] }
          ]
        }
        """;

    /// <summary>
    /// The scale and the 5 hits differ from the defaults, so they show whether values survive being
    /// nested in Tree and then copied into a scene.
    /// </summary>
    private const string Leaf = """{ "name": "Leaf", "scale": [1, 2, 1], "components": [ { "type": "LoaderTarget", "hits": 5 } ] }""";

    /// <summary>
    /// Oak overrides the template's name, position and active flag but says nothing about rotation,
    /// which must come from Tree. It also adds a LoaderTarget with 2 hits, easy to tell from the
    /// leaf's 5.
    /// </summary>
    private const string Grove = """
        { "objects": [
          { "name": "Oak", "template": "trees/tree", "position": [4, 0, 0], "active": false,
            "components": [ { "type": "LoaderTarget", "hits": 2 } ],
            "children": [ { "name": "Nest" } ] },
          { "name": "Watcher", "components": [ { "type": "LoaderThing", "target": { "ref": "Oak/Trunk/Leaf" }, "spawn": "trees/tree" } ] }
        ] }
        """;

    [Fact]
    public void Objects_copy_templates_with_overrides_added_parts_and_their_own_references()
    {
        Write(Scenes("game"), ("scenes/game.json", Grove), ("templates/trees/tree.json", Tree), ("templates/parts/leaf.json", Leaf));

        var set = ContentLoader.Load(Content);

        var tree = set.Templates["trees/tree"];
        var oak = set.Scenes[0].Roots[0];
        Assert.Equal(("Oak", false, new Vector3(4, 0, 0)), (oak.Name, oak.ActiveSelf, oak.Transform.LocalPosition));
        Assert.True(MathX.Angle(MathX.Euler(0, 45, 0), oak.Transform.LocalRotation) < 0.01f);
        // Parts added by the scene object come after those from the template, for components here
        // and for children below.
        Assert.Equal(["LoaderThing", "LoaderTarget"], oak.Components.Select(x => x.GetType().Name));
        Assert.Equal(["Trunk", "Nest"], Enumerable.Range(0, oak.Transform.ChildCount).Select(i => oak.Transform.GetChild(i).SceneObject.Name));

        // A template used inside a template keeps its own values; references inside the copy point into the copy.
        var leaf = oak.Find("Trunk/Leaf")!;
        Assert.Equal(new Vector3(1, 2, 1), leaf.Transform.LocalScale);
        var copyThing = oak.GetComponent<LoaderThing>()!;
        Assert.Equal("tree", copyThing.title);
        Assert.Same(oak, copyThing.other);
        Assert.Same(leaf.GetComponent<LoaderTarget>(), copyThing.target);
        // A 5 shows that the reference found the leaf's component, and not the one with 2 hits
        // that Oak adds to its root.
        Assert.Equal(5, copyThing.target!.hits);
        // Making the copy must leave the template alone: its own "." still points at the
        // prototype.
        Assert.Same(tree.Prototype, tree.Prototype.GetComponent<LoaderThing>()!.other);

        var watcher = set.Scenes[0].Roots[1].GetComponent<LoaderThing>()!;
        // The path leads to an object that is in the scene only through the template, so
        // references must be resolved after templates are expanded.
        Assert.Same(leaf.GetComponent<LoaderTarget>(), watcher.target);
        Assert.Same(tree, watcher.spawn);
    }

    /// <summary>
    /// Each row holds a file to write, its JSON, and the one error line expected. The line runs
    /// from file to object path, then component and field, then the problem; a list item adds its
    /// index, as in steps[1]. Rows that fail before any object is read, such as malformed JSON,
    /// name only the file and the position.
    /// </summary>
    public static TheoryData<string, string, string> Errors => new()
    {
        { "scenes/game.json", """{ "objects": [ { "name": "Stage", "children": [ { "name": "Thing", "components": [ { "type": "Foo" } ] } ] } ] }""",
            "content/scenes/game.json: Stage/Thing: unknown component class 'Foo'" },
        { "templates/trees/tree2.json", """{ "name": "Tree", "children": [ { "name": "Root", "components": [ { "type": "LoaderThing", "speeed": 3 } ] } ] }""",
            "content/templates/trees/tree2.json: Tree/Root: LoaderThing has no field 'speeed'" },
        { "templates/trees/tree2.json", """{ "name": "Tree", "children": [ { "name": "Root", "components": [ { "type": "LoaderThing", "speed": "fast" } ] } ] }""",
            "content/templates/trees/tree2.json: Tree/Root/LoaderThing.speed: expected a number, got \"fast\"" },
        { "scenes/game.json", ThingScene("\"count\": 2.5"),
            "content/scenes/game.json: Stage/Thing/LoaderThing.count: expected an integer, got 2.5" },
        { "scenes/game.json", ThingScene("\"mood\": \"Happy\""),
            "content/scenes/game.json: Stage/Thing/LoaderThing.mood: expected one of Calm, Angry, got \"Happy\"" },
        { "scenes/game.json", ThingScene("\"steps\": [1, true]"),
            "content/scenes/game.json: Stage/Thing/LoaderThing.steps[1]: expected a number, got true" },
        { "scenes/game.json", ThingScene("\"data\": { \"count\": \"two\" }"),
            "content/scenes/game.json: Stage/Thing/LoaderThing.data.count: expected an integer, got \"two\"" },
        { "scenes/game.json", ThingScene("\"other\": { \"ref\": \"Stage/Missing\" }"),
            "content/scenes/game.json: Stage/Thing/LoaderThing.other: no object at path 'Stage/Missing'" },
        { "scenes/game.json", ThingScene("\"target\": { \"ref\": \"Stage/Thing\" }"),
            "content/scenes/game.json: Stage/Thing/LoaderThing.target: 'Stage/Thing' has no LoaderTarget component" },
        { "templates/rock.json", """{ "name": "Rock", "components": [ { "type": "LoaderThing", "tip": { "ref": "Rock" } } ] }""",
            "content/templates/rock.json: Rock/LoaderThing.tip: no object at path 'Rock'" },
        { "scenes/game.json", """{ "objects": [ { "name": "Tree", "template": "trees/nope" } ] }""",
            "content/scenes/game.json: Tree: no template named 'trees/nope'" },
        { "scenes/game.json", ThingScene("\"spawn\": \"trees/nope\""),
            "content/scenes/game.json: Stage/Thing/LoaderThing.spawn: no template named 'trees/nope'" },
        { "scenes/game.json", ThingScene("\"material\": \"barkk\""),
            "content/scenes/game.json: Stage/Thing/LoaderThing.material: no material named 'barkk'" },
        { "scenes/game.json", ThingScene("\"inlineMaterial\": { \"texture\": \"nope\" }"),
            "content/scenes/game.json: Stage/Thing/LoaderThing.inlineMaterial.texture: no texture named 'nope'" },
        { "scenes/game.json", ThingScene("\"mesh\": { \"primitive\": \"sphere\", \"radiuss\": 1 }"),
            "content/scenes/game.json: Stage/Thing/LoaderThing.mesh: sphere has no parameter 'radiuss'" },
        { "scenes/game.json", ThingScene("\"mesh\": { \"primitive\": \"leaf\", \"fold\": 90 }"),
            "content/scenes/game.json: Stage/Thing/LoaderThing.mesh: bad leaf: fold ('90') must be less than '80'. (Parameter 'fold')" },
        { "scenes/game.json", ThingScene("\"onPoke\": { \"target\": \"Stage/Target\", \"component\": \"LoaderTarget\", \"operation\": \"Aim\" }"),
            "content/scenes/game.json: Stage/Thing/LoaderThing.onPoke: LoaderTarget has no parameterless operation 'Aim'" },
        { "scenes/game.json", ThingScene("\"onPokes\": [ { \"target\": \"Stage/Target\", \"component\": \"LoaderThing\", \"operation\": \"Hit\" } ]"),
            "content/scenes/game.json: Stage/Thing/LoaderThing.onPokes[0]: 'Stage/Target' has no LoaderThing component" },
        { "scenes/game.json", """{ "objects": [ { "name": "Stage", "positon": [0, 1, 0] } ] }""",
            "content/scenes/game.json: Stage: an object has no property 'positon'" },
        { "scenes/game.json", "{\n  \"objects\": [\n    { \"name\" \"Stage\" }\n  ]\n}",
            "content/scenes/game.json: malformed JSON at line 3, column 14: '\"' is invalid after a property name. Expected a ':'." },
        { "scenes/game.json", ThingScene("\"sprite\": \"coins\""),
            "content/scenes/game.json: Stage/Thing/LoaderThing.sprite: no sprite named 'coins' in sprites.json (known: coin)" },
        { "sprites.json", """{ "coin": "coin" }""",
            "content/sprites.json: coin: expected { \"painter\": \"name\" }, got \"coin\"" },
        { "sprites.json", """{ "coin": { "painter": "coin", "size": 2 } }""",
            "content/sprites.json: coin: a sprite has no property 'size'" },
        { "scenes/game.json", """{ "$schema": "../content.schema.json", "objects": [ { "name": "Stage", "$schema": "x" } ] }""",
            "content/scenes/game.json: Stage: an object has no property '$schema'" },
        { "scenes/game.json", """{ "objects": [ { "name": "Stage", "components": [ { "type": "LoaderRange", "low": 12 } ] } ] }""",
            "content/scenes/game.json: Stage/LoaderRange: low 12 is above high 10" },
        { "scenes.json", """["game", "walk"]""",
            "content/scenes/walk.json: file not found (listed in content/scenes.json)" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Each_kind_of_error_is_one_line_naming_file_object_and_field(string file, string json, string expected)
    {
        // A clean base with an empty scene, so that the row's own mistake is the only thing left
        // to report.
        Write(Scenes("game"), ("scenes/game.json", """{ "objects": [] }"""));
        Write((file, json));

        // Compares the whole list, so a mistake that sets off a second, follow-on error fails as
        // well.
        Assert.Equal([expected], ContentLoader.Check(Content));
    }

    [Fact]
    public void Load_reports_every_error_of_every_file_at_once()
    {
        // Five separate problems in one folder: three bad fields in one scene, a scene cut off in
        // the middle, and two templates that contain each other.
        Write(
            Scenes("game", "map"),
            ("scenes/game.json", ThingScene("\"speed\": \"fast\", \"count\": \"many\", \"other\": { \"ref\": \"Nowhere\" }")),
            ("scenes/map.json", "{ \"objects\": [ "),
            ("templates/a.json", """{ "name": "A", "children": [ { "name": "B", "template": "b" } ] }"""),
            ("templates/b.json", """{ "name": "B", "children": [ { "name": "A", "template": "a" } ] }"""));

        var error = Assert.Throws<ContentException>(() => ContentLoader.Load(Content));

        // The order is part of the check: templates before scenes, scenes as listed, fields as
        // written. The cycle is reported once, in b.json, where the path returns to a. Column 16
        // in map.json is the place just after its 15 characters.
        Assert.Equal(
            [
                "content/templates/b.json: B/A: template cycle: a -> b -> a",
                "content/scenes/game.json: Stage/Thing/LoaderThing.speed: expected a number, got \"fast\"",
                "content/scenes/game.json: Stage/Thing/LoaderThing.count: expected an integer, got \"many\"",
                "content/scenes/game.json: Stage/Thing/LoaderThing.other: no object at path 'Nowhere'",
                "content/scenes/map.json: malformed JSON at line 1, column 16: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed.",
            ],
            error.Errors);
        // Check returns the same lines that Load throws, so either can be used to report problems.
        Assert.Equal(error.Errors, ContentLoader.Check(Content));
        Assert.All(error.Errors, line => Assert.DoesNotContain('\n', line));
    }

    [Fact]
    public void Clean_content_checks_empty_and_a_missing_folder_is_one_error()
    {
        Write(Scenes("game"), ("scenes/game.json", FullScene), ("materials.json", Materials), ("templates/props/rock.json", Rock));

        Assert.Empty(ContentLoader.Check(Content));
        // Only the last folder name appears in the line, so the temporary path does not leak into
        // the text.
        Assert.Equal(["nowhere: content folder not found"], ContentLoader.Check(Path.Combine(dir, "nowhere")));
    }

    [Fact]
    public void A_loaded_scene_goes_live_with_values_and_references_on_the_live_copies()
    {
        Write(Scenes("game"), ("scenes/game.json", FullScene), ("materials.json", Materials), ("templates/props/rock.json", Rock));
        var set = ContentLoader.Load(Content);
        using var runtime = TestRuntime.Create();

        // Installing hands the scenes and templates to the runtime; the load by index on the next
        // line depends on it.
        ContentInstaller.Install(runtime, set);
        runtime.LoadSceneNow(0);

        var thing = runtime.FindAll<LoaderThing>().Single();
        // Looked up in the runtime, not in the loaded set, because the assertions below must hold
        // for the live objects.
        var target = runtime.Find("Stage/Target")!;
        var live = target.GetComponent<LoaderTarget>()!;
        Assert.Same(runtime, thing.SceneObject.Runtime);
        Assert.Equal(("hi", 4, 7), (thing.title, thing.count, thing.Secret));
        Assert.Same(target, thing.other);
        Assert.Same(live, thing.target);
        Assert.Same(live, thing.data.owner);
        // The live component has its own data object, so play cannot change the loaded definition.
        Assert.NotSame(set.Scenes[0].Roots[0].Find("Thing")!.GetComponent<LoaderThing>()!.data, thing.data);

        thing.onPoke!.Invoke();
        thing.onPokes!.Invoke();
        // The file starts hits at 1, and onPoke and onPokes each add one on the live target.
        Assert.Equal(3, live.hits);
        Assert.Same(set.Templates["props/rock"], runtime.Templates["props/rock"]);
    }

    [Fact]
    public void Copies_of_a_loaded_template_need_no_files_and_share_no_state()
    {
        Write(Scenes("game"), ("scenes/game.json", """{ "objects": [] }"""), ("templates/trees/tree.json", Tree), ("templates/parts/leaf.json", Leaf));
        var set = ContentLoader.Load(Content);
        // With the files gone, the copies below can only be made from what Load kept in memory.
        Directory.Delete(dir, recursive: true);
        using var runtime = TestRuntime.Create();
        ContentInstaller.Install(runtime, set);

        var first = runtime.Instantiate(runtime.Templates["trees/tree"]);
        var second = runtime.Instantiate(runtime.Templates["trees/tree"]);

        var a = first.GetComponent<LoaderThing>()!;
        var b = second.GetComponent<LoaderThing>()!;
        // Each copy's reference must lead to its own leaf. If both led to the prototype's leaf,
        // the write of 99 below would show up in the second copy as well.
        Assert.Same(first.Find("Trunk/Leaf")!.GetComponent<LoaderTarget>(), a.target);
        Assert.Same(second.Find("Trunk/Leaf")!.GetComponent<LoaderTarget>(), b.target);
        a.target!.hits = 99;
        Assert.Equal(5, b.target!.hits);
    }

    [Fact]
    public void Component_class_names_must_be_unique_across_registrations()
    {
        // The first name clashes with the LoaderTarget already registered, though its namespace
        // differs; the second clashes with nothing.
        var clash = DynamicComponents("Clash.LoaderTarget", "Clash.LoaderNewcomer");

        var error = Assert.Throws<InvalidOperationException>(() => ComponentTypes.Register(clash));

        Assert.Contains("'LoaderTarget'", error.Message);
        Assert.Contains("Grove.Engine.Tests.LoaderTarget", error.Message);
        Assert.Contains("Clash.LoaderTarget", error.Message);
        Assert.True(ComponentTypes.TryGet("LoaderTarget", out var kept));
        Assert.Equal(typeof(LoaderTarget), kept);
        // One clash rejects the whole assembly: the newcomer is not registered either, although
        // its own name was free.
        Assert.False(ComponentTypes.TryGet("LoaderNewcomer", out _));

        // The same type again is not a clash; only a different type with the same simple name is.
        ComponentTypes.Register(typeof(LoaderTarget));
        Assert.True(ComponentTypes.TryGet("MeshRenderer", out var engineType));
        Assert.Equal(typeof(MeshRenderer), engineType);
    }

    /// <summary>Classes with clashing simple names live in their own assembly, so registering this test assembly stays clean.</summary>
    private static AssemblyBuilder DynamicComponents(params string[] fullNames)
    {
        // A unique name for each call, and Run access, which keeps the assembly in memory with
        // nothing written to disk.
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("ContentTestsClash" + Guid.NewGuid().ToString("N")), AssemblyBuilderAccess.Run);
        var module = assembly.DefineDynamicModule("Clash");
        foreach (var name in fullNames)
        {
            // The part before the last dot becomes the namespace, so "Clash.LoaderTarget" has the
            // simple name LoaderTarget.
            var type = module.DefineType(name, TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Class, typeof(Component));
            type.DefineDefaultConstructor(MethodAttributes.Public);
            // Until this call the type is only a builder; it has to be completed before it can be
            // used as a real component class.
            type.CreateType();
        }
        return assembly;
    }
}

/*
 * Checks that what is embedded in the game or committed beside it agrees with the code and content
 * it comes from: the embedded content with the content folder, the schema with its generator, the
 * icon files with AppIcon. The schema and icon tests double as generators: with their environment
 * variable set to 1 they write the file first and then compare it. The remaining tests cover the
 * content check's errors and the desktop entry, and write only into temporary folders that they
 * delete at the end.
 */
using Grove;
using Grove.Engine;
using Grove.Render;

namespace Grove.Tests;

[Collection("program")]
public class ReleaseTests
{
    [Fact]
    public void The_embedded_content_is_the_content_folder_and_loads_clean()
    {
        GameSetup.RegisterTypes();
        var embedded = ContentSource.Embedded(typeof(Launcher).Assembly);
        var folder = ContentSource.Folder(ShippedContent.Folder);

        // The name lists are compared first because the loop below walks only the folder's names:
        // a file that is embedded but gone from the folder would slip past it.
        Assert.Equal(folder.Files("", ".json"), embedded.Files("", ".json"));
        foreach (var file in folder.Files("", ".json")) Assert.Equal(folder.Read(file), embedded.Read(file));
        Assert.Empty(ContentLoader.Check(embedded));
        Assert.Contains("trees/tree1", ContentLoader.Load(embedded).Templates.Keys);
    }

    [Fact]
    public void Errors_in_embedded_content_name_the_file_as_a_folder_would()
    {
        var embedded = ContentSource.Embedded(typeof(Launcher).Assembly);

        Assert.Equal("content/templates/trees/tree2.json", embedded.Display("templates/trees/tree2.json"));
        Assert.Throws<FileNotFoundException>(() => embedded.Read("templates/none.json"));
        // The test assembly stands for one without embedded content: asking for its source must
        // give one that reports Exists as false, not an exception.
        Assert.False(ContentSource.Embedded(typeof(ReleaseTests).Assembly).Exists);
    }

    [Fact]
    public void The_content_check_finds_a_sprite_painter_the_renderer_does_not_have()
    {
        var source = ShippedContent.Folder;
        var copy = Directory.CreateTempSubdirectory("grove-sprites-").FullName;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var sprites = Path.Combine(copy, "sprites.json");
        // The replacement depends on the exact spacing in sprites.json. If that text changes,
        // nothing is misspelt, no error is found and the assertion below fails.
        File.WriteAllText(sprites, File.ReadAllText(sprites).Replace("\"painter\": \"star\"", "\"painter\": \"starr\"", StringComparison.Ordinal));

        GameSetup.RegisterTypes();
        var errors = ContentLoader.Check(copy);

        // An error starts with the checked folder's own name, so here it is the temporary folder's
        // name and not "content".
        Assert.Contains(errors, e => e.StartsWith(Path.GetFileName(copy) + "/sprites.json: star.painter: no painter named 'starr'", StringComparison.Ordinal));
        Directory.Delete(copy, recursive: true);
    }

    // The shipped schema is generated: regenerate it with GROVE_WRITE_SCHEMA=1 dotnet test --filter Shipped_schema
    // (or grove check-content --schema > src/Grove/content/content.schema.json).
    [Fact]
    public void Shipped_schema_is_the_one_the_component_classes_give_and_every_shipped_file_names_it()
    {
        GameSetup.RegisterTypes();
        var content = ShippedContent.Folder;
        var path = Path.Combine(content, ContentSchema.FileName);
        var generated = ContentSchema.Generate();
        // Writing comes before the comparison, so a regenerating run passes the stale check with
        // the new text and still goes through the checks below.
        if (Environment.GetEnvironmentVariable("GROVE_WRITE_SCHEMA") == "1") File.WriteAllText(path, generated);

        Assert.True(File.ReadAllText(path) == generated, "content/content.schema.json is stale: regenerate it (see the comment on this test)");
        using var schema = System.Text.Json.JsonDocument.Parse(generated);
        var component = schema.RootElement.GetProperty("$defs").GetProperty("component.UiManaging");
        Assert.Contains("coinsText", component.GetProperty("required").EnumerateArray().Select(e => e.GetString()));
        Assert.True(component.GetProperty("properties").TryGetProperty("levelCompleteBoard", out _));
        // Scenes are looked for only directly in their folder, templates at any depth.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(content, "scenes"), "*.json").Concat(Directory.EnumerateFiles(Path.Combine(content, "templates"), "*.json", SearchOption.AllDirectories)))
        {
            // The path runs from the file's own folder to the schema: templates/trees/tree1.json
            // must name ../../content.schema.json, a file directly in scenes
            // ../content.schema.json. Backslashes are turned so that Windows gives the same text.
            var relative = Path.GetRelativePath(Path.GetDirectoryName(file)!, path).Replace('\\', '/');
            Assert.Contains($"\"$schema\": \"{relative}\"", File.ReadAllText(file));
        }
    }

    // The Windows executable's and the macOS bundle's icons are drawn by the icon code and committed,
    // as their builds need files. Regenerate: GROVE_WRITE_ICON=1 dotnet test --filter Committed_icon.
    [Theory]
    [InlineData("grove.ico")]
    [InlineData("grove.icns")]
    public void Committed_icon_files_are_the_ones_the_icon_code_draws(string name)
    {
        var path = Path.Combine(ShippedContent.RepositoryRoot, "src", "Grove", name);
        var drawn = name.EndsWith(".ico", StringComparison.Ordinal) ? AppIcon.Ico(16, 32, 48, 256) : AppIcon.Icns();
        if (Environment.GetEnvironmentVariable("GROVE_WRITE_ICON") == "1") File.WriteAllBytes(path, drawn);

        Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(drawn), $"src/Grove/{name} is stale: regenerate it (see the comment on this test)");
        // An .ico opens with a zero word and then the type 1, both little-endian, hence 0 0 1 0;
        // an .icns opens with its four-letter name.
        var head = name.EndsWith(".ico", StringComparison.Ordinal) ? new byte[] { 0, 0, 1, 0 } : "icns"u8.ToArray();
        Assert.Equal(head, drawn[..4]);
    }

    [Fact]
    public void The_macos_icon_holds_each_size_from_16_to_1024_pixels_as_its_type_says()
    {
        var icns = File.ReadAllBytes(Path.Combine(ShippedContent.RepositoryRoot, "src", "Grove", "grove.icns"));
        // Keyed by type and not by size, since several types share one size: icp5 and ic11 are
        // both 32 pixels wide.
        var expected = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024,
            ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512,
        };
        var found = new Dictionary<string, int>();

        // Bytes 4 to 7 hold the length of the whole file, big-endian, with the 8-byte header
        // counted in.
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // The entries follow the header back to back. An entry's length includes its own 8 bytes
        // of type and length: one of length 108 at offset 8 holds 100 bytes of PNG from offset 16,
        // and the next entry starts at 116.
        for (var at = 8; at < icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var picture = Picture.DecodePng(icns.AsSpan(at + 8, length - 8).ToArray());
            Assert.Equal(picture.Width, picture.Height);
            found[type] = picture.Width;
            at += length;
        }
        Assert.Equal(expected, found);
    }

    [Fact]
    public void The_icon_is_a_tile_with_transparent_corners_and_an_opaque_middle()
    {
        const int size = 32;
        var rgba = AppIcon.Rgba(size);

        // Four bytes a pixel with alpha last: index 3 is the first corner's alpha, and the middle
        // pixel (16, 16) has its alpha at (16 * 32 + 16) * 4 + 3 = 2115.
        Assert.Equal(0, rgba[3]);
        Assert.Equal(255, rgba[(size / 2 * size + size / 2) * 4 + 3]);
    }

    /// <summary>
    /// When the process is the game's own executable, the command is that path alone; when it is
    /// the dotnet host, grove.dll from the base folder follows as a second quoted word. Inside the
    /// quotes a dollar sign, backtick or double quote gains one backslash, a percent sign is
    /// doubled, and a single backslash becomes four.
    /// </summary>
    [Theory]
    [InlineData("/opt/grove/grove", "/opt/grove/", "\"/opt/grove/grove\"")]
    [InlineData("/usr/bin/dotnet", "/home/a b/g/", "\"/usr/bin/dotnet\" \"/home/a b/g/grove.dll\"")]
    [InlineData("/odd/$x`y\"z%/grove", "/", "\"/odd/\\$x\\`y\\\"z%%/grove\"")]
    [InlineData("/odd/back\\slash", "/", "\"/odd/back\\\\\\\\slash\"")]
    public void Desktop_entry_commands_are_quoted_as_the_format_asks(string processPath, string baseDir, string expected)
    {
        Assert.Equal(expected, DesktopEntry.Command(processPath, baseDir));
    }

    [Fact]
    public void Desktop_entry_installs_the_entry_and_its_icon_under_the_data_home()
    {
        var home = Directory.CreateTempSubdirectory("grove-xdg-").FullName;

        // An absolute data folder is taken as given and the home "/nowhere" is not used. The last
        // assertion shows the other case: a relative one is passed over for .local/share under the
        // home.
        var entry = DesktopEntry.Install(DesktopEntry.DataHome(Path.Combine(home, "data"), "/nowhere"), "\"/opt/grove/grove\"");

        Assert.Equal(Path.Combine(home, "data", "applications", "grove.desktop"), entry);
        var lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Exec=\"/opt/grove/grove\"", lines);
        // The expected class comes from the window's default title, so changing the title without
        // the entry following fails here.
        Assert.Contains("StartupWMClass=" + new WindowOptions().Title, lines);
        var icon = File.ReadAllBytes(Path.Combine(home, "data", "icons", "hicolor", "256x256", "apps", "grove.png"));
        // A PNG's signature has the letters PNG from its second byte on.
        Assert.Equal((byte)'P', icon[1]);
        Assert.Equal(Path.Combine("/h", ".local", "share"), DesktopEntry.DataHome("relative", "/h"));
        Directory.Delete(home, recursive: true);
    }
}

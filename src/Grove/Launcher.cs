using Grove.Engine;
using Grove.Render;

namespace Grove;

/// <summary>Wires a host, the content and the runtime together for one run of the program.</summary>
public static class Launcher
{
    /// <param name="started">Sees the runtime once its scene is loaded (tests).</param>
    public static int Run(LaunchOptions options, Action<Runtime>? started = null)
    {
        if (!TryParseSize(options.Size, out var width, out var height))
            return Fail($"--size must look like 540x960, got \"{options.Size}\"");
        // Below 1 neither count is met as asked: --frames would end before any frame, --levels after a level, both as a success.
        if (options.Levels < 1) return Fail($"--levels must be at least 1, got {options.Levels}");
        if (options.Frames < 1) return Fail($"--frames must be at least 1, got {options.Frames}");
        if (options.Screenshot?.Length == 0) return Fail("--screenshot needs a file name");
        if (options.Fps is < 0 or > 1000) return Fail($"--fps must be 0 (no cap) or a rate up to 1000, got {options.Fps}");
        if (options.Moment != null && Array.IndexOf(Grove.Game.MomentDriver.Moments, options.Moment) < 0)
            return Fail($"--moment must be one of {string.Join(", ", Grove.Game.MomentDriver.Moments)}, got \"{options.Moment}\"");
        if (!TryParseAntialiasing(options.Antialiasing, out var antialiasing))
            return Fail($"--aa must be fxaa, msaa or off, got \"{options.Antialiasing}\"");
        if (options.TextSize is { } percent && Array.IndexOf(DisplaySettings.TextSizes, percent) < 0)
            return Fail($"--text-size must be 100, 125 or 150, got {percent}");
        if (options.ExportSounds != null) return ExportSounds(options);
        if (options.Headless && options.Screenshot != null)
            return Fail("--screenshot needs a window; run without --headless (under xvfb-run when there is no display)");
        if (!options.Headless && !WindowHost.DisplayAvailable())
            return Fail("no display found (DISPLAY is not set); run under xvfb-run or use --headless");

        // The font rasterises and the content parses on workers while the save and the window open.
        if (!options.Headless) WindowHost.PrepareAhead();
        var content = ContentSourceFor(options.ContentDir);
        GameSetup.RegisterTypes();
        var loading = Task.Run(() => ContentLoader.Load(content));
        string dataDir;
        try
        {
            dataDir = DataDirectory.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"cannot use the data directory: {e.Message}");
        }

        using var log = QuietOrVerboseLog(options.Verbose);
        log.AttachFile(Path.Combine(dataDir, "grove.log"));
        ExtractedFolders.Tidy(log);
        var notices = new Notices();
        using var store = SqliteStore.Open(DataDirectory.StoreFile(dataDir), log, notices, GameSetup.SavedCounts);
        // The first start speaks the system's language; after that the player's choice in settings holds.
        if (!store.TryRead(Strings.Setting, out _)) store.Write(Strings.Setting, SystemLanguage.Detect());
        // The text size given is the player's from now on, as the Display tab would set it.
        if (options.TextSize is { } textSize) store.Write(DisplaySettings.TextSize, textSize);
        // --aa is for this run; without it the player's stored choice holds.
        if (options.Antialiasing == null && Grove.Game.GameSettings.StoredAntialiasing(store) is { } stored)
            antialiasing = stored;

        Runtime? runtime = null;
        AudioDevice? sound = null;
        try
        {
            // The runtime is built once the content is in: for a window, after it has opened.
            (Runtime?, int) Start()
            {
                ContentSet set;
                try
                {
                    set = loading.GetAwaiter().GetResult();
                }
                catch (ContentException e)
                {
                    foreach (var line in e.Errors) Console.Error.WriteLine(line);
                    return (null, 1);
                }
                var sceneIndex = IndexOfScene(set, options.Scene);
                if (sceneIndex < 0)
                    return (null, Fail($"no scene named \"{options.Scene}\" (scenes: {string.Join(", ", set.Scenes.Select(s => s.Name))})"));

                runtime = new Runtime(new RuntimeOptions { Seed = options.Seed, Log = log, Store = store, DataDirectory = dataDir, Notices = notices, Flags = RunFlags(options) });
                runtime.Display.Antialiasing = antialiasing;
                ContentInstaller.Install(runtime, set);
                runtime.LoadSceneNow(sceneIndex);
                started?.Invoke(runtime);
                if (options.Mute) runtime.Audio.MuteThisRun();
                return (runtime, 0);
            }

            if (options.Headless)
            {
                var (headless, failed) = Start();
                if (headless == null) return failed;
                var host = new HeadlessHost(headless, width, height) { BeforeFrame = GameSetup.CreateDriver(options) };
                return host.RunUntilQuit(options.Frames ?? long.MaxValue);
            }

            var window = new WindowOptions
            {
                Width = width,
                Height = height,
                Frames = options.Frames,
                Fps = options.Fps,
                Antialiasing = antialiasing,
                ScreenshotPath = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot),
                BeforeFrame = GameSetup.CreateDriver(options),
                // A moment's picture is the same however loaded the machine: the game steps by frames, not by the clock.
                FixedDeltaTime = options.Moment != null ? 1f / 60f : null,
                // A run that plays itself is watched (or measured) at its full rate.
                Calm = !options.Autoplay && options.Moment == null,
                RestoreWindow = !options.SizeGiven,
                Reload = rt => Reload(rt, content),
            };
            return WindowHost.Run(store, log, window, () =>
            {
                var (windowed, failed) = Start();
                if (windowed != null) sound = OpenSound(windowed, options.Seed, options.Mute);
                return (windowed, failed);
            });
        }
        finally
        {
            sound?.Dispose();
            runtime?.Dispose();
        }
    }

    /// <summary>
    /// The window plays sound where the machine has a device; elsewhere it says once that sound is
    /// off and plays on (on screen only when the run was not muted anyway: the log always says it).
    /// </summary>
    private static AudioDevice? OpenSound(Runtime runtime, int? seed, bool muted)
    {
        var sink = new MixerSink(seed ?? Environment.TickCount);
        var device = AudioDevice.Open(sink.Mixer, out var whyNot);
        if (device != null)
        {
            runtime.Audio.Sink = sink;
            return device;
        }
        runtime.Log.Tell($"Sound is off: {whyNot}");
        if (!muted) runtime.Notices.Show("Sound is off");
        return null;
    }

    /// <summary>
    /// A normal run's terminal shows only what the player must know (problems, sound being off);
    /// --verbose echoes every line there and opens the debug channel.
    /// </summary>
    private static Log QuietOrVerboseLog(bool verbose) => verbose
        ? new Log { DebugEnabled = true }
        : new Log { EchoToConsole = false, Alerts = Console.Error };

    /// <summary>Switches the game reads: a run that plays itself, counts levels or names its scene starts past the title.</summary>
    private static List<string> RunFlags(LaunchOptions options)
    {
        var flags = new List<string>();
        var plays = options.Autoplay || options.Moment != null;
        if (plays) flags.Add(Grove.Game.GameShell.AutoplayFlag);
        if (plays || options.Levels != null || options.SceneGiven) flags.Add(Grove.Game.GameShell.SkipTitleFlag);
        return flags;
    }

    // The command line takes the stored words in any case.
    private static bool TryParseAntialiasing(string? value, out AntialiasingMode result)
    {
        result = AntialiasingMode.Fxaa;
        return value == null || AntialiasingWords.TryParse(value.ToLowerInvariant(), out result);
    }

    /// <summary>F5: re-read the content from disk and restart the current scene; bad content keeps the old one.</summary>
    private static void Reload(Runtime runtime, ContentSource content)
    {
        try
        {
            var set = ContentLoader.Load(content);
            ContentInstaller.Install(runtime, set);
            runtime.LoadScene(Math.Max(0, runtime.ActiveSceneIndex));
            runtime.Log.Write("Content reloaded");
        }
        catch (ContentException e)
        {
            foreach (var line in e.Errors) runtime.Log.Error(line);
        }
    }

    /// <summary>--export-sounds DIR: the sounds as WAV files, to listen to outside the game.</summary>
    private static int ExportSounds(LaunchOptions options)
    {
        if (options.ExportSounds!.Length == 0) return Fail("--export-sounds needs a folder");
        GameSetup.RegisterTypes();
        ContentSet set;
        try
        {
            set = ContentLoader.Load(ContentSourceFor(options.ContentDir));
        }
        catch (ContentException e)
        {
            foreach (var line in e.Errors) Console.Error.WriteLine(line);
            return 1;
        }
        try
        {
            var files = SoundExport.Write(set.Sounds, Path.GetFullPath(options.ExportSounds), options.Seed ?? 1);
            Console.WriteLine($"wrote {files.Count} sound files to {Path.GetFullPath(options.ExportSounds)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"could not write the sounds: {e.Message}");
        }
    }


    /// <summary>One line for level N: where its tree comes from and how large it is.</summary>
    public static int DescribeLevel(int level, string? dir)
    {
        if (level < 1) return Fail($"level numbers start at 1, got {level}");
        GameSetup.RegisterTypes();
        ContentSet set;
        try
        {
            set = ContentLoader.Load(ContentSourceFor(dir));
        }
        catch (ContentException e)
        {
            foreach (var line in e.Errors) Console.Error.WriteLine(line);
            return 1;
        }
        // The game scene is loaded headless, without a save, so the answer is the content's alone.
        using var runtime = new Runtime(new RuntimeOptions { Log = Log.Null, Store = new MemoryStore() });
        ContentInstaller.Install(runtime, set);
        runtime.LoadSceneNow(0);
        var game = runtime.Unique<Grove.Game.GameManagement>();
        if (!Component.Alive(game)) return Fail("the first scene has no GameManagement");
        Console.WriteLine(game!.DescribeLevel(level).Line);
        return 0;
    }


    public static int CheckContent(string? dir)
    {
        GameSetup.RegisterTypes();
        var content = ContentSourceFor(dir);
        if (!content.Exists) return Fail($"no content folder at {content.Description}");
        var errors = ContentLoader.Check(content);
        foreach (var line in errors) Console.Error.WriteLine(line);
        if (errors.Count > 0) return 1;
        Console.WriteLine($"content ok: {content.Description}");
        return 0;
    }

    /// <summary>The content schema on standard output; the shipped copy is content/content.schema.json.</summary>
    public static int WriteSchema()
    {
        GameSetup.RegisterTypes();
        Console.Out.Write(ContentSchema.Generate());
        return 0;
    }

    public static int InstallDesktopEntry()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return Fail("--install-desktop-entry is for XDG desktops (Linux); on macOS use the Grove.app bundle");
        if (Environment.ProcessPath is not { } program) return Fail("cannot tell where this program is");
        try
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var dataHome = DesktopEntry.DataHome(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
            var entry = DesktopEntry.Install(dataHome, DesktopEntry.Command(program, AppContext.BaseDirectory));
            Console.WriteLine($"installed {entry}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"cannot install the desktop entry: {e.Message}");
        }
    }

    /// <summary>
    /// The folder given; else a content folder beside the program (a development build, where F5
    /// re-reads edits); else the content embedded in the program (a release). An empty folder name
    /// means the shipped content, as an empty --data-dir means the default one.
    /// </summary>
    internal static ContentSource ContentSourceFor(string? given)
    {
        if (!string.IsNullOrEmpty(given)) return ContentSource.Folder(given);
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        return Directory.Exists(beside) ? ContentSource.Folder(beside) : ContentSource.Embedded(typeof(Launcher).Assembly);
    }

    private static int IndexOfScene(ContentSet set, string name)
    {
        for (var i = 0; i < set.Scenes.Count; i++)
            if (string.Equals(set.Scenes[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("grove: " + message);
        return 2;
    }
}

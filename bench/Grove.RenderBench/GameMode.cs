using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Grove.Engine;
using Grove.Game;
using Grove.Render;

namespace Grove.RenderBench;

/// <summary>
/// The real game scene with the shipped content in a window, beside a floor: a static scene in the
/// same runtime that submits the same draw calls, triangles and glyphs through the same renderer
/// (so the same shadow pass, edge filter and interface pass), with no game logic and nothing
/// uploaded per frame. The two alternate in one run; then capped runs for CPU use, a still
/// screen, the restart and reload frames and a level played through for hitches.
/// </summary>
internal sealed class GameMode
{
    private const int LargestShippedLevel = 4;
    private const int Rounds = 6;
    private const int PhaseFrames = 150;
    private const int SettleFrames = 15;

    private readonly Runtime runtime;
    private readonly WindowOptions options;
    private readonly string contentDir;
    private readonly ContentSet content;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<double> gameFrames = new(), floorFrames = new(), wideFrames = new(), wideWholeFrames = new();
    private readonly List<double> gamePresentFrames = new(), floorPresentFrames = new();
    private IEnumerator<int>? script;
    private double last;
    private double frameMs;
    private double worstHitch;
    private double restartMs, reloadMs;
    private double cpuCores, cpuCoresWhole, idlePercent, idleDrawnPerSecond;
    private double floorCores, calmCores, calmFramesPerSecond, calmShare, thinnedShare, calmThinnedShare;
    private FrameCounts gameCounts, floorCounts;
    private int gameGlyphs, floorGlyphs;
    private readonly List<SceneObject> floor = new();
    private readonly AutoPlayer player = new(plays: true, levelsToPlay: null);
    private bool autoplay;
    private string? hold;
    private int holdFrames;
    private int holdFps;
    private bool holdWhole;
    private bool drawEveryFrame;

    private GameMode(Runtime runtime, WindowOptions options, string contentDir, ContentSet content)
    {
        this.runtime = runtime;
        this.options = options;
        this.contentDir = contentDir;
        this.content = content;
    }

    public static int Run(string contentDir, string size, string? grove, string? hold = null, AntialiasingMode aa = AntialiasingMode.Fxaa, bool shadows = true, int holdFrames = 3000, int holdFps = 0, bool holdWhole = false, string? screenshot = null)
    {
        GameTypes.Register(SpritePainters.Names);
        var content = ContentLoader.Load(contentDir);
        var store = new MemoryStore();
        store.SetInt("levelIndex", LargestShippedLevel);
        store.SetInt("levelIndexDisplayed", LargestShippedLevel);
        // A level-5 player has done the tutorial: no hand over the still tree.
        foreach (var key in Tutorial.Keys) store.SetInt(key, 1);
        using var runtime = new Runtime(new RuntimeOptions { Store = store, Log = Log.Null, Seed = 11, Flags = [GameShell.SkipTitleFlag, GameShell.AutoplayFlag] });
        ContentInstaller.Install(runtime, content);
        runtime.LoadSceneNow(0);
        var wh = size.Split('x');
        var options = new WindowOptions
        {
            Width = int.Parse(wh[0], CultureInfo.InvariantCulture),
            Height = int.Parse(wh[1], CultureInfo.InvariantCulture),
            Fps = 0,
            Antialiasing = aa,
            Shadows = shadows,
            // Timed parts run at the full rate; the calm part asks for the calm one.
            Calm = false,
            // Nor do they thin the 3D while only idle motion moves: the CPU parts draw as the game ships.
            ThinIdleMotion = false,
            // The held scene's last frame, to compare pictures before and after a change.
            ScreenshotPath = screenshot,
            // Whole frames for the floor's counts and the alternated frames: a kept floor would draw nothing.
            Checks = RenderChecks.FromEnvironment() with { WholeFrames = true },
        };
        var mode = new GameMode(runtime, options, contentDir, content) { hold = hold, holdFrames = holdFrames, holdFps = holdFps, holdWhole = holdWhole };
        options.BeforeFrame = _ => mode.Frame();
        var code = WindowHost.Run(runtime, options);
        if (code != 0) return code;
        if (hold != null) return 0;
        mode.Print();
        FirstFrame(grove ?? DefaultGrove(contentDir));
        return 0;
    }

    // The published release (ReadyToRun) when there is one, else the plain release build.
    private static string DefaultGrove(string contentDir)
    {
        var project = Path.GetDirectoryName(contentDir)!;
        var published = Path.Combine(project, "bin", "Release", "net10.0", "linux-x64", "publish", "grove");
        return File.Exists(published) ? published : Path.Combine(project, "bin", "Release", "net10.0", "grove");
    }

    /// <summary>Process start to the first frame presented, from the program's own log line; the median of five starts.</summary>
    private static void FirstFrame(string grove)
    {
        if (!File.Exists(grove))
        {
            Stage($"no program at {grove}; build it with dotnet publish src/Grove -c Release -r linux-x64");
            return;
        }
        Stage($"first frame of {grove}");
        var times = new List<double>();
        var data = Directory.CreateTempSubdirectory("grove-bench-").FullName;
        for (var i = 0; i < 5; i++)
        {
            var info = new ProcessStartInfo(grove) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--frames", "3", "--data-dir", data, "--verbose" }) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            const string Prefix = "First frame after ";
            var at = output.IndexOf(Prefix, StringComparison.Ordinal);
            if (at < 0) continue;
            var end = output.IndexOf(" ms", at, StringComparison.Ordinal);
            times.Add(double.Parse(output.AsSpan(at + Prefix.Length, end - at - Prefix.Length), CultureInfo.InvariantCulture));
        }
        Directory.Delete(data, recursive: true);
        Line("first_frame_ms", Median(times));
    }

    private void Frame()
    {
        var now = clock.Elapsed.TotalMilliseconds;
        frameMs = last == 0 ? 0 : now - last;
        last = now;
        if (autoplay) player.Drive(runtime);
        if (drawEveryFrame) runtime.Redraw.Changed();
        script ??= Script().GetEnumerator();
        if (!script.MoveNext()) runtime.RequestQuit(0);
    }

    private static void Stage(string what) => Console.Error.WriteLine($"game bench: {what}");

    // Which moment the worst frame came in, so a hitch can be traced to what it first showed.
    private string moment = "";
    private string worstMoment = "";

    // Every frame over the hitch limit is named, not only the worst.
    private const double LongFrameMs = 33;

    private void Hitch(double ms)
    {
        if (ms > LongFrameMs) Stage($"long frame {ms:0.0} ms at: {moment} ({WindowHost.LastParts})");
        if (ms <= worstHitch) return;
        worstHitch = ms;
        worstMoment = moment;
    }

    private IEnumerable<int> Script()
    {
        // The level's first throw and its tree's growth, then a second of waving.
        moment = "first throw and growth";
        autoplay = true;
        for (var i = 0; i < 3; i++) yield return 0;
        while (!TreeGrown())
        {
            Hitch(frameMs);
            yield return 0;
        }
        autoplay = false;
        runtime.Input.SetPointer(false, new Vector2(5, 5));
        moment = "first tree state";
        for (var i = 0; i < 60; i++)
        {
            Hitch(frameMs);
            yield return 0;
        }
        Stage("tree grown");
        gameCounts = WindowHost.LastFrame;
        gameGlyphs = Glyphs(runtime);
        BuildFloor(gameCounts, gameGlyphs);
        yield return 0;
        yield return 0;
        floorCounts = WindowHost.LastFrame;
        floorGlyphs = Glyphs(runtime);
        ShowGame(true);
        if (hold != null)
        {
            foreach (var _ in Hold(hold)) yield return 0;
            yield break;
        }

        for (var round = 0; round < Rounds; round++)
        {
            foreach (var _ in Phase(gameFrames)) yield return 0;
            ShowGame(false);
            foreach (var _ in Phase(floorFrames)) yield return 0;
            ShowGame(true);
        }

        Stage("alternated");
        // Frames with nothing new in 3D: the kept view copied and the interface drawn over it, game and floor alike.
        for (var round = 0; round < Rounds; round++)
        {
            foreach (var _ in Present(gamePresentFrames)) yield return 0;
            ShowGame(false);
            foreach (var _ in Present(floorPresentFrames)) yield return 0;
            ShowGame(true);
        }

        Raylib_cs.Raylib.SetWindowSize(1920, 1080);
        foreach (var _ in Phase(wideWholeFrames, PhaseFrames * 2)) yield return 0;
        // From here on the game draws as it ships: its 3D view again only where it changed.
        options.Checks = options.Checks with { WholeFrames = false };
        foreach (var _ in Phase(wideFrames, PhaseFrames * 2)) yield return 0;
        Raylib_cs.Raylib.SetWindowSize(options.Width, options.Height);

        Stage("wide done");
        options.Fps = 60;
        options.ThinIdleMotion = true;
        options.Checks = options.Checks with { WholeFrames = true };
        foreach (var _ in Settle()) yield return 0;
        foreach (var _ in Cpu(600, cores => cpuCoresWhole = cores)) yield return 0;
        options.Checks = options.Checks with { WholeFrames = false };
        foreach (var _ in Settle()) yield return 0;
        var thinned0 = WindowHost.ThinnedFrames;
        foreach (var _ in Cpu(600, cores => cpuCores = cores)) yield return 0;
        thinnedShare = (WindowHost.ThinnedFrames - thinned0) / 600.0;
        // The floor at 60 fps, whole frames: what the still tree's cores are read against.
        ShowGame(false);
        options.Checks = options.Checks with { WholeFrames = true };
        drawEveryFrame = true;
        foreach (var _ in Settle()) yield return 0;
        foreach (var _ in Cpu(600, cores => floorCores = cores)) yield return 0;
        drawEveryFrame = false;
        options.Checks = options.Checks with { WholeFrames = false };
        ShowGame(true);

        Stage("calm");
        // Nobody plays: after the calm delay the still tree runs at the calm rate.
        options.Calm = true;
        var calmFrom = clock.Elapsed.TotalSeconds;
        while (clock.Elapsed.TotalSeconds - calmFrom < CalmPacing.DelaySeconds + 0.5) yield return 0;
        var calmStart = clock.Elapsed.TotalSeconds;
        const int CalmFrames = 300;
        var calm0 = WindowHost.CalmFrames;
        var calmThinned0 = WindowHost.ThinnedFrames;
        foreach (var _ in Cpu(CalmFrames, cores => calmCores = cores)) yield return 0;
        calmShare = (WindowHost.CalmFrames - calm0) / (double)CalmFrames;
        calmThinnedShare = (WindowHost.ThinnedFrames - calmThinned0) / (double)CalmFrames;
        calmFramesPerSecond = CalmFrames / (clock.Elapsed.TotalSeconds - calmStart);
        options.Calm = false;
        options.ThinIdleMotion = false;

        Stage("cpu done");
        runtime.Unique<GameShell>()?.OpenPause();
        foreach (var _ in Settle()) yield return 0;
        var drawn = WindowHost.FramesDrawn;
        var idleStart = clock.Elapsed.TotalSeconds;
        foreach (var _ in Cpu(600, cores => idlePercent = cores * 100)) yield return 0;
        idleDrawnPerSecond = (WindowHost.FramesDrawn - drawn) / (clock.Elapsed.TotalSeconds - idleStart);
        runtime.Unique<GameShell>()?.Resume();

        Stage("idle done");
        // Restart, then the designer's reload from disk: each rebuilds the scene at the end of a frame.
        foreach (var _ in Settle()) yield return 0;
        runtime.Unique<GameManagement>()?.RestartScene();
        yield return 0;
        restartMs = Math.Max(frameMs, 0);
        yield return 0;
        restartMs = Math.Max(restartMs, frameMs);
        foreach (var _ in Settle()) yield return 0;
        try
        {
            ContentInstaller.Install(runtime, ContentLoader.Load(contentDir));
        }
        catch (ContentException e)
        {
            // The folder changed under a running benchmark (a checkout moved on): reload what was loaded.
            Stage($"reload read {e.Errors.Count} errors; installing the content loaded at start");
            ContentInstaller.Install(runtime, content);
        }
        runtime.LoadScene(0);
        yield return 0;
        reloadMs = frameMs;
        yield return 0;
        reloadMs = Math.Max(reloadMs, frameMs);

        Stage("reloads done");
        // A level played through at 60 fps: throw, growth, picking, the board, the glide on; screens opened on the way.
        for (var i = 0; i < 3; i++) yield return 0;
        autoplay = true;
        var levels = player.CompletedLevels;
        var start = runtime.Time.Now;
        var screensShown = false;
        while (player.CompletedLevels == levels && runtime.Time.Now - start < 90)
        {
            moment = MomentOfPlay();
            Hitch(frameMs);
            if (!screensShown && runtime.Unique<GameManagement>()?.TreeState == true)
            {
                screensShown = true;
                foreach (var _ in Screens()) yield return 0;
            }
            yield return 0;
        }
        moment = "level change";
        for (var i = 0; i < 120; i++)
        {
            Hitch(frameMs);
            yield return 0;
        }
        Stage($"worst hitch {worstHitch:0.0} ms at: {worstMoment}");
    }

    private string MomentOfPlay()
    {
        var game = runtime.Unique<GameManagement>();
        if (game == null) return "played level";
        if (game.LevelEndState) return "played level: board and level change";
        if (game.TreeState) return "played level: picking";
        return game.currentTreeAlive == null ? "played level: throw" : "played level: growth";
    }

    // One scene for a minute (perf record attaches meanwhile), uncapped unless it is the pause screen.
    private IEnumerable<int> Hold(string what)
    {
        if (what is "floor" or "floor-present") ShowGame(false);
        drawEveryFrame = what != "pause";
        // The kept view and the interface alone, as the present frames measure them.
        if (what.EndsWith("-present", StringComparison.Ordinal))
        {
            runtime.Time.Paused = true;
            runtime.Display.StillFrame = true;
        }
        if (holdFps > 0) options.Fps = holdFps;
        options.Checks = options.Checks with { WholeFrames = holdWhole };
        if (what == "pause")
        {
            options.Fps = 60;
            runtime.Unique<GameShell>()?.OpenPause();
        }
        Stage($"holding {what}");
        var frames = new List<double>();
        var drawn = WindowHost.FramesDrawn;
        var cores = 0.0;
        var main0 = ThreadSeconds();
        var wall0 = clock.Elapsed.TotalSeconds;
        foreach (var _ in Cpu(what == "pause" ? 1200 : holdFrames, c => cores = c))
        {
            frames.Add(frameMs);
            yield return 0;
        }
        Line("hold_main_thread_cores", (ThreadSeconds() - main0) / (clock.Elapsed.TotalSeconds - wall0));
        Line("hold_frame_median_ms", Median(frames));
        Line("hold_frame_p99_ms", Percentile(frames, 0.99));
        Line("hold_cpu_cores", cores);
        Line("hold_frames_drawn", WindowHost.FramesDrawn - drawn);
    }

    // This thread's processor time, from the kernel's ticks.
    private static double ThreadSeconds()
    {
        var stat = File.ReadAllText("/proc/thread-self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    private IEnumerable<int> Screens()
    {
        var shell = runtime.Unique<GameShell>();
        if (shell == null) yield break;
        moment = "pause screen";
        shell.OpenPause();
        for (var i = 0; i < 20; i++) { Hitch(frameMs); yield return 0; }
        moment = "settings screen";
        shell.OpenSettings();
        for (var i = 0; i < 20; i++) { Hitch(frameMs); yield return 0; }
        moment = "back to the game";
        shell.Back();
        shell.Back();
        for (var i = 0; i < 20; i++) { Hitch(frameMs); yield return 0; }
    }

    // Game time stands and the screen is still, so the host keeps the 3D view; every frame is drawn.
    private IEnumerable<int> Present(List<double> into)
    {
        runtime.Time.Paused = true;
        runtime.Display.StillFrame = true;
        foreach (var _ in Phase(into)) yield return 0;
        runtime.Display.StillFrame = false;
        runtime.Time.Paused = false;
    }

    private static IEnumerable<int> Settle()
    {
        for (var i = 0; i < SettleFrames; i++) yield return 0;
    }

    // The window draws a frame only when its picture changed; the floor's never does, so while
    // frame costs are measured both scenes ask for every frame to be drawn.
    private IEnumerable<int> Phase(List<double> into, int frames = PhaseFrames)
    {
        drawEveryFrame = true;
        foreach (var _ in Settle()) yield return 0;
        for (var i = 0; i < frames; i++)
        {
            yield return 0;
            into.Add(frameMs);
        }
        drawEveryFrame = false;
    }

    private IEnumerable<int> Cpu(int frames, Action<double> result)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        var wall0 = clock.Elapsed;
        for (var i = 0; i < frames; i++) yield return 0;
        process.Refresh();
        result((process.TotalProcessorTime - cpu0) / (clock.Elapsed - wall0));
    }

    private bool TreeGrown()
    {
        var game = runtime.Unique<GameManagement>();
        return game != null && game.TreeState;
    }

    private static int Glyphs(Runtime runtime)
    {
        var count = 0;
        foreach (var e in runtime.Ui.Elements)
            if (e is UiText t && t.IsShown)
                foreach (var c in t.text)
                    if (!char.IsWhiteSpace(c)) count++;
        return count;
    }

    // Game roots and floor roots take turns; an inactive root neither updates nor draws.
    private readonly List<SceneObject> gameRoots = new();

    private void ShowGame(bool game)
    {
        if (gameRoots.Count == 0)
            foreach (var root in runtime.Roots)
                if (!floor.Contains(root) && root.ActiveSelf) gameRoots.Add(root);
        foreach (var root in gameRoots)
            if (root.ActiveSelf != game) root.SetActive(game);
        foreach (var root in floor) root.SetActive(!game);
    }

    /// <summary>Static meshes in front of a camera like the game's, one per draw call, sharing the triangles out; labels with as many glyphs.</summary>
    private void BuildFloor(FrameCounts counts, int glyphs)
    {
        var main = Camera.MainOf(runtime)!;
        var cameraObject = runtime.CreateObject("Floor camera");
        cameraObject.Transform.Position = main.Transform.Position;
        cameraObject.Transform.Rotation = main.Transform.Rotation;
        var camera = cameraObject.AddComponent<Camera>();
        // The same sky and fog as the game's: they are part of the drawing.
        camera.Lens = main.Lens;
        floor.Add(cameraObject);
        var sun = runtime.CreateObject("Floor sun");
        sun.Transform.Rotation = MathX.Euler(new Vector3(50, 30, 0));
        sun.AddComponent<DirectionalLight>();
        floor.Add(sun);

        var calls = Math.Max(1, counts.DrawCalls);
        var perCall = Math.Max(2, counts.Triangles / calls);
        var forward = main.Transform.Forward;
        var material = new Material(new Color(0.5f, 0.6f, 0.4f)) { DoubleSided = true };
        for (var i = 0; i < calls; i++)
        {
            var obj = runtime.CreateObject($"Floor mesh {i}");
            var row = i / 6;
            var column = i % 6;
            obj.Transform.Position = main.Transform.Position + forward * 12f
                + main.Transform.Right * ((column - 2.5f) * 1.4f) + main.Transform.Up * ((row - 3f) * 1.4f);
            obj.Transform.Rotation = main.Transform.Rotation * MathX.Euler(new Vector3(-90, 0, 0));
            var r = obj.AddComponent<MeshRenderer>();
            r.mesh = Grid(perCall);
            r.material = material;
            floor.Add(obj);
        }

        var canvas = runtime.CreateObject("Floor canvas");
        floor.Add(canvas);
        var left = glyphs;
        var line = 0;
        while (left > 0)
        {
            var n = Math.Min(left, 20);
            left -= n;
            var label = runtime.CreateObject("Floor text", canvas.Transform).AddComponent<UiText>();
            label.text = new string('8', n);
            label.fontSize = 56;
            label.anchor = label.pivot = new Vector2(0.5f, 1);
            label.position = new Vector2(0, -80 - line++ * 70);
            label.size = new Vector2(1000, 70);
        }
        foreach (var root in floor) root.SetActive(false);
    }

    // A square of quads with at least the triangles asked for, about a metre across.
    private static Mesh Grid(int triangles)
    {
        var side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(triangles / 2f)));
        var mesh = Primitives.Plane(1.2f, 1.2f, side);
        return mesh;
    }

    private void Print()
    {
        Line("game_draw_calls", gameCounts.DrawCalls);
        Line("game_triangles", gameCounts.Triangles);
        Line("game_glyphs", gameGlyphs);
        Line("floor_draw_calls", floorCounts.DrawCalls);
        Line("floor_triangles", floorCounts.Triangles);
        Line("floor_glyphs", floorGlyphs);
        var game = Median(gameFrames);
        var floorMedian = Median(floorFrames);
        Line("game_frame_median_ms", game);
        Line("game_frame_p99_ms", Percentile(gameFrames, 0.99));
        Line("floor_frame_median_ms", floorMedian);
        Line("game_to_floor_ratio", game / floorMedian);
        Line("p99_to_median", Percentile(gameFrames, 0.99) / game);
        Line("fps_1920x1080_whole_frames", 1000 / Median(wideWholeFrames));
        Line("fps_1920x1080", 1000 / Median(wideFrames));
        Line("cpu_cores_at_60fps_whole_frames", cpuCoresWhole);
        Line("cpu_cores_at_60fps", cpuCores);
        Line("floor_cpu_cores_at_60fps", floorCores);
        Line("cpu_cores_to_floor", cpuCores / floorCores);
        Line("thinned_frame_share", thinnedShare);
        Line("calm_cpu_cores", calmCores);
        Line("calm_cores_to_floor", calmCores / floorCores);
        Line("calm_frames_per_second", calmFramesPerSecond);
        Line("calm_frame_share", calmShare);
        Line("calm_thinned_share", calmThinnedShare);
        var present = Median(gamePresentFrames);
        var floorPresent = Median(floorPresentFrames);
        Line("game_present_frame_median_ms", present);
        Line("floor_present_frame_median_ms", floorPresent);
        Line("present_to_floor_ratio", present / floorPresent);
        Line("idle_frames_drawn_per_second", idleDrawnPerSecond);
        Line("idle_cpu_percent", idlePercent);
        Line("worst_hitch_ms", worstHitch);
        Line("restart_frame_ms", restartMs);
        Line("reload_frame_ms", Math.Max(restartMs, reloadMs));
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// Writes with the invariant culture, so the decimal point is the same on every machine, and
    /// rounds to three places: 1.23456 prints as 1.235.
    /// </summary>
    public static void Line(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}={value:0.###}"));
}

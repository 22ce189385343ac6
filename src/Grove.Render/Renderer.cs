namespace Grove.Render;

/// <summary>
/// Draws a runtime's frame: off-screen cameras, the main camera's 3D view, the interface, and in
/// the development view the debug lines and a frame readout. Owns every GPU resource it made.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private static readonly Color NoCameraColor = new(0.1f, 0.11f, 0.13f);

    private readonly MeshCache meshes;
    private readonly GpuTextures textures = new();
    private readonly SpriteLibrary sprites;
    private readonly TextRenderer text;
    private readonly ScenePass scene;
    private readonly UiPass ui;
    private readonly RenderTargets targets = new();
    private readonly FrameStats stats = new();
    private int framesDrawn;
    private static long allFramesDrawn;

    public static long FramesDrawn => allFramesDrawn;
    private EdgeFilter? edges;
    private bool edgeFilterFailed;
    private readonly Log log;

    public Renderer(Log log, bool edgeFilter = false, bool shadows = true)
    {
        this.log = log;
        meshes = new MeshCache(log);
        sprites = new SpriteLibrary(textures, log);
        text = new TextRenderer(log);
        scene = new ScenePass(meshes, textures);
        ui = new UiPass(sprites, text);
        scene.Shadows = shadows;
        if (edgeFilter) EdgeFilterFor(true);
    }

    /// <summary>The edge filter while the game asks for it: made the first time, kept when switched off.</summary>
    private EdgeFilter? EdgeFilterFor(bool wanted)
    {
        if (!wanted || edgeFilterFailed) return null;
        if (edges != null) return edges;
        edges = new EdgeFilter();
        if (edges.Ready) return edges;
        log.Warn("the edge filter did not compile; drawing without anti-aliasing");
        edges.Dispose();
        edges = null;
        edgeFilterFailed = true;
        return null;
    }

    public bool DevelopmentView { get; set; }

    /// <summary>The checking switches, as the host read them; without whole frames the filtered 3D view is drawn again only where it changed since the frame before.</summary>
    public RenderChecks Checks { get; set; }

    /// <summary>What the last frame drawn submitted, for the readout and the benchmarks.</summary>
    public static FrameCounts LastFrame { get; private set; }

    /// <summary>Whether a frame drawn now with the view kept would show the 3D view drawn before, not draw it anew.</summary>
    public bool KeepsView(Runtime runtime) =>
        runtime.Display.Antialiasing == AntialiasingMode.Fxaa && edges != null
        && edges.Holds(runtime.Input.ScreenWidth, runtime.Input.ScreenHeight) && Camera.MainOf(runtime) != null;

    /// <summary>
    /// Draws between BeginDrawing and EndDrawing, at the render size the input reports. With
    /// <paramref name="keepView"/> the 3D view of the last frame is shown again where it was kept
    /// (the edge filter's texture), and only the interface is drawn anew.
    /// </summary>
    public void Draw(Runtime runtime, bool keepView = false)
    {
        var width = runtime.Input.ScreenWidth;
        var height = runtime.Input.ScreenHeight;
        if (keepView && EdgeFilterFor(runtime.Display.Antialiasing == AntialiasingMode.Fxaa) is { } kept
            && kept.Holds(width, height) && Camera.MainOf(runtime) != null)
        {
            kept.Present();
            FinishFrame(runtime, width);
            return;
        }
        scene.Checks = Checks;
        scene.BeginFrame();
        targets.DrawAll(runtime, scene);
        var main = Camera.MainOf(runtime);
        var filter = EdgeFilterFor(runtime.Display.Antialiasing == AntialiasingMode.Fxaa);
        if (main == null) RL.ClearBackground(RenderColors.ToRl(NoCameraColor));
        else if (filter != null)
        {
            var target = filter.Target(width, height);
            RL.BeginTextureMode(target);
            if (Checks.WholeFrames) ScenePass.Clear(main);
            scene.Draw(runtime, main, width, height, DevelopmentView, target.Id, keep: !Checks.WholeFrames);
            RL.EndTextureMode();
            filter.Present(scene.EdgeTilesKnown ? scene.EdgeTiles : default, scene.EdgeTilesX, ScenePass.EdgeTile, scene.Changed);
        }
        else
        {
            ScenePass.Clear(main);
            scene.Draw(runtime, main, width, height, DevelopmentView);
        }
        LastFrame = new FrameCounts(scene.DrawCalls, scene.Triangles, scene.Culled);
        FinishFrame(runtime, width);
    }

    private void FinishFrame(Runtime runtime, int width)
    {
        ui.Draw(runtime);
        stats.Tick(LastFrame, meshes.Count, DevelopmentView);
        if (DevelopmentView) DrawReadout(runtime, width);
        meshes.EndFrame(runtime.Rendering);
        textures.EndFrame();
        // The first frame goes out as soon as it can; sprites painted meanwhile go up one a frame after it.
        if (framesDrawn++ > 0) PrepareOne();
        allFramesDrawn++;
    }

    /// <summary>A frame left undrawn (its picture had not changed) still uploads one sprite painted ahead.</summary>
    public void Idle()
    {
        if (framesDrawn > 0) PrepareOne();
    }

    // One piece of work ahead a frame: a painted sprite's upload, else a lit program's compile.
    private void PrepareOne()
    {
        if (!sprites.PrepareOne()) scene.PrepareOne();
    }

    private void DrawReadout(Runtime runtime, int width)
    {
        var px = Math.Max(12f, width / 40f);
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        text.Draw(stats.Text, new Rectangle(8, 6, width - 16, px * 1.2f), px, TextAlign.Left, new Color(1f, 1f, 0.85f), outline: true);
        var off = SwitchedOffText(runtime.SwitchedOff);
        if (off.Length > 0)
        {
            var lines = Math.Min(runtime.SwitchedOff.Count, MaxSwitchedOffLines) + 1;
            var small = px * 0.9f;
            text.Draw(off, new Rectangle(8, 6 + px * 1.4f, width - 16, small * 1.15f * lines), small, TextAlign.Left, new Color(1f, 0.55f, 0.45f), outline: true);
        }
        RL.EndBlendMode();
    }

    private const int MaxSwitchedOffLines = 8;
    private int switchedOffShown;
    private string switchedOffText = "";

    /// <summary>The switched-off components as lines; rebuilt only when one more is switched off.</summary>
    private string SwitchedOffText(IReadOnlyList<SwitchedOffComponent> off)
    {
        if (off.Count == switchedOffShown) return switchedOffText;
        switchedOffShown = off.Count;
        var builder = new System.Text.StringBuilder();
        builder.Append(off.Count).Append(off.Count == 1 ? " component switched off:" : " components switched off:");
        for (var i = 0; i < off.Count && i < MaxSwitchedOffLines; i++)
            builder.Append('\n').Append(off[i].ObjectPath).Append('.').Append(off[i].Component).Append('.').Append(off[i].Operation);
        if (off.Count > MaxSwitchedOffLines) builder.Append(" …");
        switchedOffText = builder.ToString();
        return switchedOffText;
    }

    public void Dispose()
    {
        targets.Dispose();
        edges?.Dispose();
        scene.Dispose();
        text.Dispose();
        sprites.Dispose();
        textures.Dispose();
        meshes.Dispose();
    }
}

namespace Grove.Render;

/// <summary>
/// Draws the 3D view of one camera into the current target: opaque renderers (those sharing a
/// mesh and material in one instanced call), then particles, then transparent renderers back
/// to front, then (in the development view) the debug lines.
/// </summary>
internal sealed partial class ScenePass : IDisposable
{
    // Software GL rasterizes only what has been flushed; flushing every so many triangles keeps
    // its threads busy while this one goes on submitting.
    private const int FlushEveryTriangles = 8000;
    private const int SweepEveryFrames = 300;
    // 512² over the island: a texel of about 2.5 cm, softened by the four filtered taps. A 1024²
    // map cost five times as much on software GL for an edge that looked the same.
    private const int ShadowMapSize = 512;

    // raylib's 3D mode needs a camera to start from; the real matrices replace its own at once.
    private static readonly Camera3D Placeholder = new(new Vector3(0, 0, -1), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);

    // The sky is only its vertices' colours: raylib's own program would filter its white texel for every pixel of it.
    private readonly Shader skyShader = RL.LoadShaderFromMemory(null, """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """);
    private readonly LitShader single = new(instanced: false);
    private readonly LitShader instanced = new(instanced: true);
    private readonly InstanceBuffer instances = new();
    private readonly ShadowMap shadow = new(ShadowMapSize);
    private readonly MeshCache meshes;
    private readonly GpuTextures textures;
    private readonly uint white = Rlgl.GetTextureIdDefault();
    private readonly Dictionary<(GpuMesh, Material), MeshBatch> batches = new();
    private readonly List<MeshBatch> active = new();

    // Renderers the camera cannot see that may still cast a shadow it can.
    private readonly List<(GpuMesh Mesh, Matrix4x4 Model, bool Cull)> shadowOnly = new();

    private bool? cullingOff;
    private bool shadowsOn;
    private int trianglesSinceFlush;
    private int frame;

    public ScenePass(MeshCache meshes, GpuTextures textures)
    {
        this.meshes = meshes;
        this.textures = textures;
    }

    /// <summary>Draw calls since the last BeginFrame, for the development view.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted since the last BeginFrame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Renderers left out since the last BeginFrame because their camera could not see them.</summary>
    public int Culled { get; private set; }

    public void BeginFrame()
    {
        DrawCalls = 0;
        Triangles = 0;
        Culled = 0;
        if (++frame % SweepEveryFrames == 0) SweepBatches();
    }

    /// <summary>Compiles one lit program not yet made, so none is compiled on the frame that first needs it; false when all are made.</summary>
    public bool PrepareOne() => single.PrepareOne() || instanced.PrepareOne();

    /// <summary>The checking switches of the frame being drawn.</summary>
    public RenderChecks Checks { get; set; }

    /// <summary>Shadows on or off (off for benchmarks that measure what they cost).</summary>
    public bool Shadows { get; set; } = true;

    // Just short of the far plane in GL's depth range: behind everything drawn, yet it passes the test against the cleared depth.
    private const float SkyDepth = 0.99999f;

    /// <summary>Clears the target to the camera's clear colour: the sky at the horizon, and below it where nothing is drawn.</summary>
    public static void Clear(Camera camera) => RL.ClearBackground(RenderColors.ToRl(camera.clearColor));

    /// <summary>
    /// The sky: the camera's top colour fading down to its clear colour at the horizon. Drawn after
    /// the opaque scene at the far plane, so the depth test leaves out every pixel already covered.
    /// </summary>
    private void DrawSky(Camera camera, int width, int height)
    {
        if (camera.skyTopColor.A <= 0f) return;
        // The gradient ends at the horizon: where a point far ahead at eye height lands on screen.
        var t = camera.Transform;
        var ahead = new Vector3(t.Forward.X, 0f, t.Forward.Z);
        if (ahead.LengthSquared() < 1e-6f) ahead = Vector3.UnitZ;
        var far = t.Position + Vector3.Normalize(ahead) * (camera.farClip * 0.9f);
        var clip = Vector4.Transform(new Vector4(far, 1f), camera.ViewMatrix * camera.ProjectionMatrix(width / (float)Math.Max(1, height)));
        var horizon = clip.W > 1e-4f ? (0.5f - 0.5f * clip.Y / clip.W) * height : height;
        var bottom = 1f - 2f * (int)Math.Clamp(horizon, 1f, height) / height;
        var top = RenderColors.ToRl(camera.skyTopColor);
        var low = RenderColors.ToRl(camera.clearColor);

        Rlgl.DrawRenderBatchActive();
        SetCulling(false);
        SetBlending(top.A < 255 || low.A < 255);
        if (skyShader.Id != 0) RL.BeginShaderMode(skyShader);
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1f, 1f, SkyDepth);
        Rlgl.Color4ub(low.R, low.G, low.B, low.A);
        Rlgl.Vertex3f(-1f, bottom, SkyDepth);
        Rlgl.Vertex3f(1f, bottom, SkyDepth);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, SkyDepth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (skyShader.Id != 0) RL.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        // The batch drew with raylib's own program and texture: the lit programs bind theirs again.
        single.Rebind();
        instanced.Rebind();
    }

    /// <summary>Draws one camera's view into the bound target (<paramref name="framebuffer"/>, 0 for the window).</summary>
    /// <remarks>
    /// With <paramref name="keep"/> the target holds the picture of the frame before, and the pass
    /// clears and draws again only where it may have changed; without, the caller has cleared it.
    /// </remarks>
    public void Draw(Runtime runtime, Camera camera, int width, int height, bool debugLines, uint framebuffer = 0, bool keep = false)
    {
        var view = camera.ViewMatrix;
        var projection = GlMatrices.Projection(camera, width / (float)Math.Max(1, height));
        var eye = camera.Transform.Position;
        var light = SceneLight.Of(runtime);
        var withShadow = Shadows && shadow.Ready && light.ShadowStrength > 0f;
        shadowsOn = withShadow;
        if (withShadow) shadow.Fit(light);
        BeginSplits(view * projection, width, height, withShadow);
        BeginKept(keep, camera, view * projection, eye, width, height, framebuffer, light, withShadow);
        if (debugLines) RedrawAll();
        Collect(runtime.Rendering, eye, view * projection, withShadow ? new Frustum(shadow.ViewProjection) : null);
        if (debugLines) EdgeTilesKnown = false;
        EndKept();
        if (Partial && Area(redraw) == 0)
        {
            DropCollected();
            return;
        }
        // Engine triangles are clockwise seen from the front, which GL calls back faces.
        Rlgl.SetCullFace(0);
        cullingOff = null;
        if (withShadow) DrawShadowMap(framebuffer, width, height);
        if (keep)
        {
            ClipToRedraw();
            Clear(camera);
        }

        RL.BeginMode3D(Placeholder);
        Rlgl.SetMatrixProjection(GlMatrices.ForRlgl(projection));
        Rlgl.SetMatrixModelView(GlMatrices.ForRlgl(view));
        var fog = RenderColors.Rgb(camera.clearColor);
        var fogRange = new Vector2(camera.fogStart, camera.fogEnd);
        var map = withShadow ? shadow : null;
        instanced.Begin(view, projection, eye, light, fog, fogRange, map);
        single.Begin(view, projection, eye, light, fog, fogRange, map);
        Rlgl.SetCullFace(0);
        cullingOff = null;
        trianglesSinceFlush = 0;

        DrawBatches();
        DrawSolidParticles();
        DrawSky(camera, width, height);
        SetBlending(true);
        Rlgl.DisableDepthMask();
        DrawParticles();
        DrawTransparent();
        Rlgl.EnableDepthMask();
        LitShader.End();
        if (debugLines) DrawDebugLines(runtime.Debug.Lines);

        Rlgl.DrawRenderBatchActive();
        if (Partial) Rlgl.DisableScissorTest();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    /// <summary>Sorts this frame's renderers into batches and the transparent list, and uploads all instance data at once.</summary>
    private void Collect(RenderLists lists, Vector3 eye, in Matrix4x4 viewProjection, Frustum? casters)
    {
        var view = new Frustum(viewProjection);
        BeginEdgeTiles();
        transparentCount = 0;
        shadowOnly.Clear();
        active.Clear();
        instances.Clear();
        foreach (var r in lists.MeshRenderers)
        {
            if (r.mesh == null || r.material == null || !r.IsActiveAndEnabled) continue;
            var entry = meshes.Entry(r.mesh);
            var model = r.Transform.LocalToWorld;
            var local = entry.BoundsOf(r.mesh);
            var world = local.Transformed(model);
            var inSun = casters is { } sun && sun.MayShowWorld(world);
            var casts = inSun && !r.material.Transparent && !r.material.Unlit;
            Track(r, model, world, casts);
            // Out of view: neither drawn nor uploaded; a changed mesh uploads when it comes back.
            if (!view.MayShowWorld(world))
            {
                Culled++;
                // Out of sight but in the sun's box, it may still throw a shadow into the picture.
                if (casts && meshes.Sync(entry, r.mesh) is { } caster)
                    shadowOnly.Add((caster, model, !r.material.DoubleSided));
                continue;
            }
            var gpu = meshes.Sync(entry, r.mesh);
            if (gpu == null) continue;
            // Outside the sun's box no shadow can fall on it: its program does not look one up.
            var shadowed = inSun && !r.material.Unlit;
            if (shadowed) Receives(world);
            MarkEdges(r, local, world, shadowed);
            if (r.material.Transparent) Defer(r, gpu, Vector3.DistanceSquared(r.Transform.Position, eye), shadowed);
            else BatchFor(gpu, r.material).Add(model, FarSide(world, eye), shadowed, world);
        }
        SortNearFirst(active);
        foreach (var batch in active)
        {
            if (batch.Count < 2) continue;
            batch.FirstInstance = instances.Count;
            foreach (ref readonly var model in batch.Models) instances.Add(model, Color.White);
        }
        CollectParticles(lists.Particles);
        instances.Upload();
    }

    // The far side of the world box seen from the eye: small things near the eye come first, and
    // wide ones reaching far behind (the sea, the island under the tree) after what stands on them.
    private static float FarSide(in Bounds world, Vector3 eye) => Vector3.Distance(world.Center, eye) + world.Extents.Length();

    /// <summary>
    /// Opaque batches nearest first, so that software GL's depth test rejects what lies behind
    /// before it is shaded. An insertion sort: stable, and the order hardly changes between frames.
    /// </summary>
    private static void SortNearFirst(List<MeshBatch> batches)
    {
        for (var i = 1; i < batches.Count; i++)
        {
            var item = batches[i];
            var j = i - 1;
            for (; j >= 0 && batches[j].Depth > item.Depth; j--) batches[j + 1] = batches[j];
            batches[j + 1] = item;
        }
    }

    private MeshBatch BatchFor(GpuMesh gpu, Material material)
    {
        if (!batches.TryGetValue((gpu, material), out var batch))
        {
            batch = new MeshBatch(gpu, material);
            batches.Add((gpu, material), batch);
        }
        if (batch.Count == 0) active.Add(batch);
        batch.LastUsedFrame = frame;
        return batch;
    }

    /// <summary>Depth from the sun of every lit opaque batch: what can cast a shadow.</summary>
    private void DrawShadowMap(uint framebuffer, int width, int height)
    {
        shadow.Begin();
        var since = 0;
        foreach (var batch in active)
        {
            var m = batch.Material;
            if (m.Unlit) continue;
            SetCulling(!m.DoubleSided);
            if (batch.Count > 1) shadow.DrawInstanced(batch.Mesh, instances, batch.FirstInstance, batch.Count);
            else shadow.DrawSingle(batch.Mesh, batch.Models[0]);
            DrawCalls++;
            since += batch.Mesh.Mesh.TriangleCount * batch.Count;
            if (since < FlushEveryTriangles) continue;
            since = 0;
            GlFlush.Now();
        }
        foreach (var (mesh, model, cull) in shadowOnly)
        {
            SetCulling(cull);
            shadow.DrawSingle(mesh, model);
            DrawCalls++;
        }
        GlFlush.Now();
        shadow.End(framebuffer, width, height);
    }

    private void DrawBatches()
    {
        foreach (var batch in active)
        {
            var m = batch.Material;
            var shader = batch.Count > 1 ? instanced : single;
            if (!MayTouchRedraw(batch))
            {
                batch.Clear();
                continue;
            }
            SetBlending(OpaqueBlends(m));
            if (batch.Count == 1 && batch.Shadowed && shadowsOn && DrawSplit(batch))
            {
                batch.Clear();
                continue;
            }
            shader.Select(LitShader.For(m, batch.Shadowed, Checks.Reference));
            SetCulling(!m.DoubleSided);
            shader.SetSurface(!m.Unlit, m.VertexColors, transparent: false, m.Unlit ? m.Rim : m.Specular);
            shader.SetMaterial(m.Color, m.Texture != null ? textures.Get(m.Texture).Id : white);
            if (batch.Count > 1) shader.DrawInstanced(batch.Mesh, instances, batch.FirstInstance, batch.Count);
            else shader.Draw(batch.Mesh, batch.Models[0]);
            Submitted(batch.Mesh, batch.Count);
            batch.Clear();
        }
        GlFlush.Now();
    }

    private void Submitted(GpuMesh mesh, int count)
    {
        DrawCalls++;
        Triangles += mesh.Mesh.TriangleCount * count;
        trianglesSinceFlush += mesh.Mesh.TriangleCount * count;
        if (trianglesSinceFlush < FlushEveryTriangles) return;
        trianglesSinceFlush = 0;
        GlFlush.Now();
    }

    // Two pixels wide: easier to see, and software GL draws wide lines as quads, where it loses
    // some one-pixel lines that lie in exact alignment with the view.
    private static void DrawDebugLines(ReadOnlySpan<DebugLines.Line> lines)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(2f);
        foreach (ref readonly var line in lines) RL.DrawLine3D(line.From, line.To, RenderColors.ToRl(line.Color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(1f);
    }

    // An opaque draw writes alpha 1 over whatever lies behind, so blending it changes nothing but
    // makes software GL read each pixel first; only an unlit rim glow fades out over its face.
    private static bool OpaqueBlends(Material m) => m.Unlit && m.Rim > 0f;

    private bool blendingOff;

    private void SetBlending(bool on)
    {
        if (blendingOff == !on) return;
        blendingOff = !on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    private void SetCulling(bool cull)
    {
        if (cullingOff == !cull) return;
        cullingOff = !cull;
        if (cull) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Batches of meshes or materials that have gone from the scene.</summary>
    private void SweepBatches()
    {
        foreach (var (key, batch) in batches)
            if (frame - batch.LastUsedFrame >= SweepEveryFrames) batches.Remove(key);
    }

    public void Dispose()
    {
        instances.Dispose();
        if (skyShader.Id != 0) RL.UnloadShader(skyShader);
        shadow.Dispose();
        instanced.Dispose();
        single.Dispose();
    }
}

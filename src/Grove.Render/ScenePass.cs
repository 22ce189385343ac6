/*
 * Renders a camera's view in a fixed order that depth and blending rely on. Draw sets the matrices
 * and light, then DrawOpaque draws solid renderers at once and puts transparent ones in a reused
 * array, which DrawTransparent sorts and draws after the particles. Mesh draws go through one
 * shader, and SetCulling remembers the cull state to avoid repeated GL calls. BeginFrame resets a
 * draw count that adds up over the Draw calls that follow.
 */
namespace Grove.Render;

/// <summary>
/// Draws the 3D view of one camera into the current target: opaque renderers, then particles,
/// then transparent renderers back to front, then (in the development view) the debug lines.
/// </summary>
sealed class ScenePass : IDisposable
{
    struct Deferred
    {
        public MeshRenderer Renderer;
        public GpuMesh Mesh;
        public float Distance;
    }

    // raylib's 3D mode needs a camera to start from; the real matrices replace its own at once.
    static readonly Camera3D Placeholder = new(new Vector3(0, 0, -1), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);

    readonly LitShader shader = new();
    readonly MeshCache meshes;
    readonly GpuTextures textures;
    readonly uint white = Rlgl.GetTextureIdDefault();
    Deferred[] transparent = new Deferred[64];
    int transparentCount;
    /// <summary>
    /// Last culling state set in this pass; null means unknown.
    /// </summary>
    bool? cullingOff;

    public ScenePass(MeshCache meshes, GpuTextures textures)
    {
        this.meshes = meshes;
        this.textures = textures;
    }

    /// <summary>Draw calls since the last BeginFrame, for the development view.</summary>
    public int DrawCalls { get; private set; }

    public void BeginFrame() => DrawCalls = 0;

    public void Draw(Runtime runtime, Camera camera, int width, int height, bool debugLines)
    {
        var view = camera.ViewMatrix;
        // The floor of 1 keeps a zero-height target from dividing by zero.
        var projection = GlMatrices.Projection(camera, width / (float)Math.Max(1, height));
        RL.BeginMode3D(Placeholder);
        Rlgl.SetMatrixProjection(GlMatrices.ForRlgl(projection));
        Rlgl.SetMatrixModelView(GlMatrices.ForRlgl(view));
        var eye = camera.Transform.Position;
        shader.Begin(view, projection, SceneLight.Of(runtime), eye, RenderColors.Rgb(camera.clearColor), new Vector2(camera.fogStart, camera.fogEnd));
        // Engine triangles are clockwise seen from the front, which GL calls back faces.
        Rlgl.SetCullFace(0);
        // Code outside the pass may have changed culling, so forgetting the state makes the first
        // SetCulling reach GL.
        cullingOff = null;

        DrawOpaque(runtime.Rendering.MeshRenderers, eye);
        // Depth is still tested but no longer written: opaque surfaces hide what follows, while
        // blended surfaces cannot cut holes in each other.
        Rlgl.DisableDepthMask();
        DrawParticles(runtime.Rendering.Particles);
        DrawTransparent();
        Rlgl.EnableDepthMask();
        shader.End();
        if (debugLines) DrawDebugLines(runtime.Debug.Lines);

        // DrawLine3D only queues vertices, so they are flushed while this pass's matrices and cull
        // face still apply.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    void DrawOpaque(List<MeshRenderer> renderers, Vector3 eye)
    {
        transparentCount = 0;
        foreach (var r in renderers)
        {
            if (r.mesh == null || r.material == null || !r.IsActiveAndEnabled) continue;
            var gpu = meshes.Get(r.mesh);
            if (gpu == null) continue;
            if (r.material.Transparent)
            {
                // The squared distance sorts the same without a square root. It is taken from the
                // transform's position, so a large mesh is ordered by its pivot, not its nearest
                // point.
                Defer(r, gpu, Vector3.DistanceSquared(r.Transform.Position, eye));
                continue;
            }
            DrawRenderer(r, gpu);
        }
    }

    void Defer(MeshRenderer r, GpuMesh gpu, float distance)
    {
        if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
        transparent[transparentCount++] = new Deferred { Renderer = r, Mesh = gpu, Distance = distance };
    }

    // Back to front; an insertion sort, as the list is short and nearly sorted from frame to frame.
    void DrawTransparent()
    {
        // Distances 4, 9, 1 become 9, 4, 1. The strict comparison leaves equal distances in list
        // order.
        for (var i = 1; i < transparentCount; i++)
        {
            var item = transparent[i];
            var j = i - 1;
            for (; j >= 0 && transparent[j].Distance < item.Distance; j--) transparent[j + 1] = transparent[j];
            transparent[j + 1] = item;
        }
        for (var i = 0; i < transparentCount; i++) DrawRenderer(transparent[i].Renderer, transparent[i].Mesh);
        // The array outlives the pass, so clearing the used slots stops it from keeping renderers
        // and meshes alive.
        Array.Clear(transparent, 0, transparentCount);
    }

    void DrawRenderer(MeshRenderer r, GpuMesh gpu)
    {
        var m = r.material!;
        SetCulling(!m.DoubleSided);
        shader.SetSurface(!m.Unlit, m.VertexColors, m.Transparent);
        var texture = m.Texture != null ? textures.Get(m.Texture).Id : white;
        shader.Draw(gpu, r.Transform.LocalToWorld, m.Color, texture);
        DrawCalls++;
    }

    void DrawParticles(List<ParticleBurst> bursts)
    {
        SetCulling(false);
        shader.SetSurface(lit: false, vertexColors: false, transparent: true);
        foreach (var burst in bursts)
        {
            if (burst.AliveCount == 0 || !burst.IsActiveAndEnabled) continue;
            var gpu = meshes.Get(burst.mesh ?? meshes.ParticleMesh);
            if (gpu == null) continue;
            var space = burst.worldSpace ? Matrix4x4.Identity : burst.Transform.LocalToWorld;
            foreach (ref readonly var p in burst.Particles)
            {
                var size = burst.SizeAt(p);
                if (size <= 0f) continue;
                // Row vectors apply the left matrix first: at size 0.5 and position (2, 0, 0),
                // vertex (1, 0, 0) goes to (2.5, 0, 0), and then through the burst's transform
                // unless positions are already in world space.
                var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position) * space;
                shader.Draw(gpu, model, burst.ColorAt(p), white);
                DrawCalls++;
            }
        }
    }

    static void DrawDebugLines(ReadOnlySpan<DebugLines.Line> lines)
    {
        foreach (ref readonly var line in lines) RL.DrawLine3D(line.From, line.To, RenderColors.ToRl(line.Color));
    }

    void SetCulling(bool cull)
    {
        // Null equals neither true nor false, so the first call after a reset always gets through.
        if (cullingOff == !cull) return;
        cullingOff = !cull;
        if (cull) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Only the shader is created here; the mesh and texture caches are passed in and stay with the
    /// caller.
    /// </summary>
    public void Dispose() => shader.Dispose();
}

using System.Runtime.InteropServices;

namespace Grove.Render;

/// <summary>
/// The sun's depth from an orthographic light camera fitted to a sphere around the island, so a
/// small map is enough. The depth texture is compared in hardware (linear filtering then blends
/// the comparison of four texels), which rlgl cannot switch on: the two GL calls come from the
/// system's GL library, and without it there are no shadows.
/// </summary>
internal sealed unsafe partial class ShadowMap : IDisposable
{
    private const string VertexSource = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 9) in mat4 instanceTransform;
        uniform mat4 lightViewProjection;
        #else
        uniform mat4 mvp;
        #endif
        void main()
        {
        #ifdef INSTANCED
            gl_Position = lightViewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // z' = 2z − w: the engine's [0, 1] depth onto GL's [−1, 1], as for the cameras.
    private static readonly Matrix4x4 DepthToGl = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

    private const int GlTexture2D = 0x0DE1, GlCompareMode = 0x884C, GlCompareRefToTexture = 0x884E, GlCompareFunc = 0x884D, GlLequal = 0x0203;
    private const int GlMagFilter = 0x2800, GlMinFilter = 0x2801, GlWrapS = 0x2802, GlWrapT = 0x2803, GlLinear = 0x2601, GlClampToEdge = 0x812F;

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameteri(int target, int name, int value);

    private readonly Shader single, instanced;
    private readonly int mvpLoc, instancedVpLoc;
    private uint framebuffer, depth;

    public ShadowMap(int size)
    {
        Size = size;
        single = RL.LoadShaderFromMemory("#version 330\n" + VertexSource, FragmentSource);
        instanced = RL.LoadShaderFromMemory("#version 330\n#define INSTANCED\n" + VertexSource, FragmentSource);
        mvpLoc = RL.GetShaderLocation(single, "mvp");
        instancedVpLoc = RL.GetShaderLocation(instanced, "lightViewProjection");
        if (single.Id == 0 || instanced.Id == 0) return;
        framebuffer = Rlgl.LoadFramebuffer();
        depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        Ready = complete && CompareInHardware(depth);
    }

    public int Size { get; }

    /// <summary>False when the map could not be made here; the lit pass then draws without shadows.</summary>
    public bool Ready { get; }

    /// <summary>The light camera's row-vector view × projection, GL depth range.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>World units a receiver is pushed along its normal before the lookup: about two texels.</summary>
    public float NormalOffset { get; private set; }

    private static bool CompareInHardware(uint texture)
    {
        try
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            TexParameteri(GlTexture2D, GlMagFilter, GlLinear);
            TexParameteri(GlTexture2D, GlMinFilter, GlLinear);
            TexParameteri(GlTexture2D, GlWrapS, GlClampToEdge);
            TexParameteri(GlTexture2D, GlWrapT, GlClampToEdge);
            TexParameteri(GlTexture2D, GlCompareMode, GlCompareRefToTexture);
            TexParameteri(GlTexture2D, GlCompareFunc, GlLequal);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        finally
        {
            Rlgl.DisableTexture();
        }
    }

    /// <summary>Fits the light camera to the sphere the light names, snapped to whole texels so edges do not crawl as the stage glides.</summary>
    public void Fit(in SceneLight light)
    {
        var r = light.ShadowRadius;
        var dir = light.Direction;
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAtLeftHanded(light.ShadowCenter - dir * (2f * r), light.ShadowCenter, up);
        var vp = view * Matrix4x4.CreateOrthographicLeftHanded(2f * r, 2f * r, r * 0.5f, r * 3.5f) * DepthToGl;
        var half = Size * 0.5f;
        var origin = Vector4.Transform(Vector4.UnitW, vp);
        var snapX = (MathF.Round(origin.X * half) - origin.X * half) / half;
        var snapY = (MathF.Round(origin.Y * half) - origin.Y * half) / half;
        vp.M41 += snapX;
        vp.M42 += snapY;
        ViewProjection = vp;
        NormalOffset = 2f * (2f * r / Size);
    }

    /// <summary>Starts the depth pass: the map's framebuffer, its viewport, cleared depth.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
    }

    public void DrawSingle(GpuMesh mesh, in Matrix4x4 model)
    {
        Rlgl.EnableShader(single.Id);
        Rlgl.SetUniformMatrix(mvpLoc, Matrix4x4.Transpose(model * ViewProjection));
        var rl = mesh.Mesh;
        Rlgl.EnableVertexArray(rl.VaoId);
        Rlgl.DrawVertexArrayElements(0, rl.TriangleCount * 3, null);
    }

    public void DrawInstanced(GpuMesh mesh, InstanceBuffer instances, int first, int count)
    {
        Rlgl.EnableShader(instanced.Id);
        Rlgl.SetUniformMatrix(instancedVpLoc, Matrix4x4.Transpose(ViewProjection));
        var rl = mesh.Mesh;
        Rlgl.EnableVertexArray(rl.VaoId);
        instances.Bind(first);
        Rlgl.DrawVertexArrayElementsInstanced(0, rl.TriangleCount * 3, null, count);
        InstanceBuffer.Unbind();
    }

    /// <summary>Back to the target the view draws into, with its viewport, and the map bound on its unit for the lit pass.</summary>
    public void End(uint target, int width, int height)
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        if (target == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(target);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ActiveTextureSlot(LitShader.ShadowUnit);
        Rlgl.EnableTexture(depth);
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (depth != 0) Rlgl.UnloadTexture(depth);
        RL.UnloadShader(single);
        RL.UnloadShader(instanced);
    }
}

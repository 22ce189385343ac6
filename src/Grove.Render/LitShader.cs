namespace Grove.Render;

/// <summary>
/// The one shader of the 3D view: a directional light with hemisphere ambient, soft fog by
/// distance towards the clear colour, material colour × vertex colour × texture. Unlit surfaces
/// skip light and fog; opaque surfaces write alpha 1 whatever their colour says. It is built
/// twice: per draw (model matrices as uniforms) and instanced (per-instance matrix and colour).
/// Draws go straight to rlgl: raylib's own mesh drawing switches programs and re-sends every
/// matrix on each call, which software GL pays for dearly.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    public const int InstanceTransformLocation = 9;
    public const int InstanceColorLocation = 13;

    // The light's two terms (n·l and n.y) are found per vertex and interpolated, which is exact on
    // flat faces and keeps the per-vertex work and the varyings few: software GL sets up every
    // varying of every triangle on one thread. Fog stays per pixel, from the view-space position.
    // Instanced normals take the model's 3 × 3 and renormalise: exact for rotation and uniform
    // scale, which is what renderers sharing a mesh have.
    const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform vec3 surface;
        uniform vec3 lightDir;
        uniform mat4 view;
        #ifdef INSTANCED
        layout(location = 9) in mat4 instanceTransform;
        layout(location = 13) in vec4 instanceColor;
        uniform mat4 viewProjection;
        #else
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        out vec4 fragUvShade;
        out vec3 fragViewPosition;
        out vec4 fragColor;
        void main()
        {
            vec4 local = vec4(vertexPosition, 1.0);
            vec4 tint = mix(vec4(1.0), vertexColor, surface.y);
        #ifdef INSTANCED
            vec4 world = instanceTransform * local;
            gl_Position = viewProjection * world;
            vec3 n = mat3(instanceTransform) * vertexNormal;
            fragColor = tint * instanceColor;
        #else
            vec4 world = matModel * local;
            gl_Position = mvp * local;
            vec3 n = mat3(matNormal) * vertexNormal;
            fragColor = tint;
        #endif
            n /= max(length(n), 1e-6);
            fragUvShade = vec4(vertexTexCoord, -dot(n, lightDir), n.y);
            fragViewPosition = (view * world).xyz;
        }
        """;

    // Front faces are clockwise on screen, which GL calls back faces: gl_FrontFacing is true on
    // the far side of a double-sided surface, whose light terms then change sign.
    const string FragmentSource = """
        #version 330
        in vec4 fragUvShade;
        in vec3 fragViewPosition;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 surface;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        vec3 shoulder(vec3 c)
        {
            vec3 over = max(c - 0.8, 0.0);
            return min(c, 0.8) + over / (1.0 + 5.0 * over);
        }

        void main()
        {
            vec4 base = texture(texture0, fragUvShade.xy) * colDiffuse * fragColor;
            float alpha = surface.z > 0.5 ? base.a : 1.0;
            if (surface.x < 0.5)
            {
                finalColor = vec4(base.rgb, alpha);
                return;
            }
            vec2 shade = gl_FrontFacing ? -fragUvShade.zw : fragUvShade.zw;
            vec3 ambient = ambientColor * (0.9 + 0.2 * shade.y);
            vec3 lit = shoulder(base.rgb * (ambient + lightColor * max(shade.x, 0.0)));
            float fog = clamp((length(fragViewPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog * (3.0 - 2.0 * fog)), alpha);
        }
        """;

    readonly int surfaceLoc, lightDirLoc, lightColorLoc, ambientLoc, fogColorLoc, fogRangeLoc;
    readonly int mvpLoc, modelLoc, normalLoc, viewLoc, viewProjectionLoc, colorLoc, colorAttribute;
    Vector3 lastSurface = new(-1);
    Vector4 lastColor = new(-1);
    uint lastTexture = uint.MaxValue;
    Matrix4x4 viewProjection;

    public LitShader(bool instanced)
    {
        var header = instanced ? "#version 330\n#define INSTANCED\n" : "#version 330\n";
        Shader = RL.LoadShaderFromMemory(header + VertexSource, FragmentSource);
        if (Shader.Id == 0) throw new InvalidOperationException("The lit shader did not compile; see the log above.");
        surfaceLoc = Location("surface");
        lightDirLoc = Location("lightDir");
        lightColorLoc = Location("lightColor");
        ambientLoc = Location("ambientColor");
        fogColorLoc = Location("fogColor");
        fogRangeLoc = Location("fogRange");
        mvpLoc = Location("mvp");
        modelLoc = Location("matModel");
        normalLoc = Location("matNormal");
        viewLoc = Location("view");
        viewProjectionLoc = Location("viewProjection");
        colorLoc = Location("colDiffuse");
        colorAttribute = RL.GetShaderLocationAttrib(Shader, "vertexColor");
    }

    public Shader Shader { get; }

    int Location(string name) => RL.GetShaderLocation(Shader, name);

    /// <summary>Binds the program and sets what holds for a whole pass.</summary>
    public void Begin(in Matrix4x4 view, in Matrix4x4 projection, in SceneLight light, Vector3 fogColor, Vector2 fogRange)
    {
        viewProjection = view * projection;
        Rlgl.EnableShader(Shader.Id);
        Set(lightDirLoc, light.Direction);
        Set(lightColorLoc, light.Color);
        Set(ambientLoc, light.Ambient);
        Set(fogColorLoc, fogColor);
        var range = fogRange;
        Rlgl.SetUniform(fogRangeLoc, &range, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.SetUniformMatrix(viewLoc, Matrix4x4.Transpose(view));
        if (viewProjectionLoc >= 0) Rlgl.SetUniformMatrix(viewProjectionLoc, Matrix4x4.Transpose(viewProjection));
        // Meshes without colours read this constant in place of the attribute.
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(colorAttribute, &white, (int)ShaderAttributeDataType.Vec4, 4);
        lastColor = new Vector4(-1);
        lastTexture = uint.MaxValue;
    }

    public void Use() => Rlgl.EnableShader(Shader.Id);

    /// <summary>Lit or unlit, whether vertex colours count, and whether alpha blends (else it is 1).</summary>
    public void SetSurface(bool lit, bool vertexColors, bool transparent)
    {
        var s = new Vector3(lit ? 1 : 0, vertexColors ? 1 : 0, transparent ? 1 : 0);
        if (s == lastSurface) return;
        lastSurface = s;
        Set(surfaceLoc, s);
    }

    /// <summary>The material's colour and texture, for the draws that follow.</summary>
    public void SetMaterial(in Color color, uint textureId)
    {
        var c = new Vector4(color.R, color.G, color.B, color.A);
        if (c != lastColor)
        {
            lastColor = c;
            Rlgl.SetUniform(colorLoc, &c, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (textureId != lastTexture)
        {
            lastTexture = textureId;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(textureId);
        }
    }

    /// <summary>Draws a mesh at a row-vector model matrix (per-draw program only).</summary>
    public void Draw(GpuMesh mesh, in Matrix4x4 model)
    {
        Rlgl.SetUniformMatrix(mvpLoc, Matrix4x4.Transpose(model * viewProjection));
        Rlgl.SetUniformMatrix(modelLoc, Matrix4x4.Transpose(model));
        // Normals go by the inverse transpose; handed over transposed, that is the inverse itself.
        Rlgl.SetUniformMatrix(normalLoc, Matrix4x4.Invert(model, out var inverse) ? inverse : model);
        var rl = mesh.Mesh;
        Rlgl.EnableVertexArray(rl.VaoId);
        Rlgl.DrawVertexArrayElements(0, rl.TriangleCount * 3, null);
    }

    /// <summary>Draws instances whose data the instance buffer holds from a given index (instanced program only).</summary>
    public void DrawInstanced(GpuMesh mesh, InstanceBuffer instances, int first, int count)
    {
        var rl = mesh.Mesh;
        Rlgl.EnableVertexArray(rl.VaoId);
        instances.Bind(first);
        Rlgl.DrawVertexArrayElementsInstanced(0, rl.TriangleCount * 3, null, count);
        InstanceBuffer.Unbind();
    }

    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    void Set(int loc, Vector3 value) => Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => RL.UnloadShader(Shader);
}

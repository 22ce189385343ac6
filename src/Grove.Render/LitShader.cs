namespace Grove.Render;

/// <summary>
/// The one shader of the 3D view: a directional light with hemisphere ambient, soft fog by
/// distance towards the clear colour, material colour × vertex colour × texture. Unlit surfaces
/// skip light and fog; opaque surfaces write alpha 1 whatever their colour says.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Front faces are clockwise on screen, which GL calls back faces: gl_FrontFacing is true on
    // the far side of a double-sided surface, whose normal then has to turn round.
    const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 surface;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        vec3 shoulder(vec3 c)
        {
            vec3 over = max(c - 0.8, 0.0);
            return min(c, 0.8) + 0.2 * (1.0 - exp(-over * 5.0));
        }

        void main()
        {
            vec4 vertexTint = mix(vec4(1.0), fragColor, surface.y);
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * vertexTint;
            if (surface.x < 0.5)
            {
                finalColor = vec4(base.rgb, surface.z > 0.5 ? base.a : 1.0);
                return;
            }
            vec3 n = normalize(fragNormal);
            if (gl_FrontFacing) n = -n;
            vec3 toLight = -normalize(lightDir);
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 halfway = normalize(toLight + toEye / max(dist, 1e-4));
            float specular = pow(max(dot(n, halfway), 0.0), 24.0) * 0.12 * diffuse;
            vec3 ambient = ambientColor * mix(0.7, 1.1, 0.5 + 0.5 * n.y);
            vec3 lit = shoulder(base.rgb * (ambient + lightColor * diffuse) + lightColor * specular);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog);
            finalColor = vec4(mix(lit, fogColor, fog), surface.z > 0.5 ? base.a : 1.0);
        }
        """;

    readonly int surfaceLoc, lightDirLoc, lightColorLoc, ambientLoc, viewPosLoc, fogColorLoc, fogRangeLoc;
    readonly int mvpLoc, modelLoc, normalLoc, colorLoc, colorAttribute;
    Vector3 lastSurface = new(-1);
    Vector4 lastColor = new(-1);
    uint lastTexture = uint.MaxValue;
    Matrix4x4 viewProjection;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == 0) throw new InvalidOperationException("The lit shader did not compile; see the log above.");
        surfaceLoc = RL.GetShaderLocation(Shader, "surface");
        lightDirLoc = RL.GetShaderLocation(Shader, "lightDir");
        lightColorLoc = RL.GetShaderLocation(Shader, "lightColor");
        ambientLoc = RL.GetShaderLocation(Shader, "ambientColor");
        viewPosLoc = RL.GetShaderLocation(Shader, "viewPos");
        fogColorLoc = RL.GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = RL.GetShaderLocation(Shader, "fogRange");
        mvpLoc = RL.GetShaderLocation(Shader, "mvp");
        modelLoc = RL.GetShaderLocation(Shader, "matModel");
        normalLoc = RL.GetShaderLocation(Shader, "matNormal");
        colorLoc = RL.GetShaderLocation(Shader, "colDiffuse");
        colorAttribute = RL.GetShaderLocationAttrib(Shader, "vertexColor");
    }

    public Shader Shader { get; }

    /// <summary>
    /// Binds the program for a pass. Draws then go straight to rlgl: raylib's own mesh drawing
    /// switches programs and re-sends every matrix on each call, which software GL pays for dearly.
    /// </summary>
    public void Begin(in Matrix4x4 view, in Matrix4x4 projection, in SceneLight light, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        Rlgl.DrawRenderBatchActive();
        viewProjection = view * projection;
        Rlgl.EnableShader(Shader.Id);
        Set(lightDirLoc, light.Direction);
        Set(lightColorLoc, light.Color);
        Set(ambientLoc, light.Ambient);
        Set(viewPosLoc, viewPosition);
        Set(fogColorLoc, fogColor);
        var range = fogRange;
        Rlgl.SetUniform(fogRangeLoc, &range, (int)ShaderUniformDataType.Vec2, 1);
        // Meshes without colours read this constant in place of the attribute.
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(colorAttribute, &white, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.ActiveTextureSlot(0);
        lastColor = new Vector4(-1);
        lastTexture = uint.MaxValue;
    }

    /// <summary>Per draw: lit or unlit, whether vertex colours count, and whether alpha blends (else it is 1).</summary>
    public void SetSurface(bool lit, bool vertexColors, bool transparent)
    {
        var s = new Vector3(lit ? 1 : 0, vertexColors ? 1 : 0, transparent ? 1 : 0);
        if (s == lastSurface) return;
        lastSurface = s;
        Set(surfaceLoc, s);
    }

    /// <summary>Draws a mesh at a row-vector model matrix; GL reads the transposes.</summary>
    public void Draw(GpuMesh mesh, in Matrix4x4 model, in Color color, uint textureId)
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
            Rlgl.EnableTexture(textureId);
        }
        Rlgl.SetUniformMatrix(mvpLoc, Matrix4x4.Transpose(model * viewProjection));
        Rlgl.SetUniformMatrix(modelLoc, Matrix4x4.Transpose(model));
        // Normals go by the inverse transpose; handed over transposed, that is the inverse itself.
        Rlgl.SetUniformMatrix(normalLoc, Matrix4x4.Invert(model, out var inverse) ? inverse : model);
        var rl = mesh.Mesh;
        Rlgl.EnableVertexArray(rl.VaoId);
        Rlgl.DrawVertexArrayElements(0, rl.TriangleCount * 3, null);
    }

    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    void Set(int loc, Vector3 value) => Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => RL.UnloadShader(Shader);
}

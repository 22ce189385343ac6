namespace Grove.Render;

/// <summary>
/// The one shader of the 3D view: a directional light per pixel with hemisphere ambient, the
/// sun's shadow, a highlight on shiny materials, soft fog by distance towards the horizon colour, material colour × vertex colour × texture. Unlit surfaces
/// skip light and fog; opaque surfaces write alpha 1 whatever their colour says. It is built
/// twice: per draw (model matrices as uniforms) and instanced (per-instance matrix and colour).
/// Draws go straight to rlgl: raylib's own mesh drawing switches programs and re-sends every
/// matrix on each call, which software GL pays for dearly.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    public const int InstanceTransformLocation = 9;
    public const int InstanceColorLocation = 13;

    // Light is found per pixel from the interpolated world normal, so curved surfaces (fruits, the
    // island's rim) shade smoothly and highlights sit where the sun is. The shadow-map coordinate
    // is computed per vertex, pushed a little along the normal so flat ground does not shadow itself.
    // Instanced normals take the model's 3 × 3 and renormalise: exact for rotation and uniform
    // scale, which is what renderers sharing a mesh have.
    const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform vec4 surface;
        uniform mat4 lightViewProjection;
        uniform float shadowNormalOffset;
        #ifdef INSTANCED
        layout(location = 9) in mat4 instanceTransform;
        layout(location = 13) in vec4 instanceColor;
        uniform mat4 viewProjection;
        #else
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec3 fragShadow;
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
            fragUv = vertexTexCoord;
            fragNormal = n;
            fragWorld = world.xyz;
            vec4 s = lightViewProjection * vec4(world.xyz + n * shadowNormalOffset, 1.0);
            fragShadow = s.xyz * 0.5 + 0.5;
        }
        """;

    // Front faces are clockwise on screen, which GL calls back faces: gl_FrontFacing is true on
    // the far side of a double-sided surface, whose normal then turns round. The shadow map is
    // compared in hardware with linear filtering (a 2 × 2 blend per tap); four taps a texel and a
    // half apart give a soft edge for four fetches. Only surfaces facing the sun look it up.
    const string FragmentSource = """
        #version 330
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec3 fragShadow;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform vec4 colDiffuse;
        uniform float textured;
        uniform vec4 surface;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 eye;
        uniform vec2 shadowParams;
        out vec4 finalColor;

        vec3 shoulder(vec3 c)
        {
            vec3 over = max(c - 0.8, 0.0);
            return min(c, 0.8) + over / (1.0 + 5.0 * over);
        }

        float sunVisible()
        {
            if (shadowParams.x <= 0.0 || any(lessThan(fragShadow, vec3(0.0))) || any(greaterThan(fragShadow, vec3(1.0)))) return 1.0;
            vec2 d = vec2(shadowParams.y * 1.5, shadowParams.y * 0.5);
            float s = texture(shadowMap, vec3(fragShadow.xy + vec2(-d.x, d.y), fragShadow.z))
                    + texture(shadowMap, vec3(fragShadow.xy + vec2(d.y, d.x), fragShadow.z))
                    + texture(shadowMap, vec3(fragShadow.xy + vec2(d.x, -d.y), fragShadow.z))
                    + texture(shadowMap, vec3(fragShadow.xy + vec2(-d.y, -d.x), fragShadow.z));
            return 1.0 - shadowParams.x * (1.0 - s * 0.25);
        }

        void main()
        {
            // Most materials have no texture: software GL would still filter raylib's white texel.
            vec4 base = colDiffuse * fragColor;
            if (textured > 0.5) base *= texture(texture0, fragUv);
            float alpha = surface.z > 0.5 ? base.a : 1.0;
            vec3 n = normalize(gl_FrontFacing ? -fragNormal : fragNormal);
            vec3 toEye = eye - fragWorld;
            float dist = length(toEye);
            if (surface.x < 0.5)
            {
                // An unlit glow with a rim strength fades towards the middle of its face.
                if (surface.w > 0.0)
                {
                    float edge = 1.0 - abs(dot(n, toEye / max(dist, 1e-4)));
                    alpha *= clamp(surface.w * edge * edge * 1.6, 0.0, 1.0);
                }
                finalColor = vec4(base.rgb, alpha);
                return;
            }
            float sun = dot(n, -lightDir);
            vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 shine = vec3(0.0);
            if (sun > 0.0)
            {
                float visible = sunVisible();
                light += lightColor * (sun * visible);
                if (surface.w > 0.0)
                {
                    vec3 h = normalize(toEye / max(dist, 1e-4) - lightDir);
                    shine = lightColor * (surface.w * visible * pow(max(dot(n, h), 0.0), 40.0));
                }
            }
            vec3 lit = shoulder(base.rgb * light + shine);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog * (3.0 - 2.0 * fog)), alpha);
        }
        """;

    /// <summary>The texture unit the shadow map sits on, well away from the material's.</summary>
    public const int ShadowUnit = 5;

    readonly int surfaceLoc, lightDirLoc, lightColorLoc, skyLoc, groundLoc, fogColorLoc, fogRangeLoc, eyeLoc;
    readonly int mvpLoc, modelLoc, normalLoc, viewProjectionLoc, colorLoc, colorAttribute;
    readonly int lightViewProjectionLoc, shadowParamsLoc, shadowMapLoc, shadowOffsetLoc, texturedLoc;
    readonly uint white = Rlgl.GetTextureIdDefault();
    Vector4 lastSurface = new(-1);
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
        skyLoc = Location("skyAmbient");
        groundLoc = Location("groundAmbient");
        fogColorLoc = Location("fogColor");
        fogRangeLoc = Location("fogRange");
        eyeLoc = Location("eye");
        mvpLoc = Location("mvp");
        modelLoc = Location("matModel");
        normalLoc = Location("matNormal");
        viewProjectionLoc = Location("viewProjection");
        colorLoc = Location("colDiffuse");
        lightViewProjectionLoc = Location("lightViewProjection");
        shadowParamsLoc = Location("shadowParams");
        shadowMapLoc = Location("shadowMap");
        shadowOffsetLoc = Location("shadowNormalOffset");
        texturedLoc = Location("textured");
        colorAttribute = RL.GetShaderLocationAttrib(Shader, "vertexColor");
    }

    public Shader Shader { get; }

    int Location(string name) => RL.GetShaderLocation(Shader, name);

    /// <summary>Binds the program and sets what holds for a whole pass.</summary>
    public void Begin(in Matrix4x4 view, in Matrix4x4 projection, Vector3 eye, in SceneLight light, Vector3 fogColor, Vector2 fogRange, ShadowMap? shadow)
    {
        viewProjection = view * projection;
        Rlgl.EnableShader(Shader.Id);
        Set(lightDirLoc, light.Direction);
        Set(lightColorLoc, light.Color);
        Set(skyLoc, light.Ambient);
        Set(groundLoc, light.GroundAmbient);
        Set(fogColorLoc, fogColor);
        Set(eyeLoc, eye);
        var range = fogRange;
        Rlgl.SetUniform(fogRangeLoc, &range, (int)ShaderUniformDataType.Vec2, 1);
        if (viewProjectionLoc >= 0) Rlgl.SetUniformMatrix(viewProjectionLoc, Matrix4x4.Transpose(viewProjection));
        var on = shadow is { Ready: true } && light.ShadowStrength > 0f;
        var shadowParams = on ? new Vector2(light.ShadowStrength, 1f / shadow!.Size) : Vector2.Zero;
        Rlgl.SetUniform(shadowParamsLoc, &shadowParams, (int)ShaderUniformDataType.Vec2, 1);
        var unit = ShadowUnit;
        Rlgl.SetUniform(shadowMapLoc, &unit, (int)ShaderUniformDataType.Int, 1);
        if (on)
        {
            Rlgl.SetUniformMatrix(lightViewProjectionLoc, Matrix4x4.Transpose(shadow!.ViewProjection));
            var offset = shadow.NormalOffset;
            Rlgl.SetUniform(shadowOffsetLoc, &offset, (int)ShaderUniformDataType.Float, 1);
        }
        // Meshes without colours read this constant in place of the attribute.
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(colorAttribute, &white, (int)ShaderAttributeDataType.Vec4, 4);
        lastColor = new Vector4(-1);
        lastTexture = uint.MaxValue;
    }

    public void Use() => Rlgl.EnableShader(Shader.Id);

    /// <summary>After another program drew: the next material binds its texture again.</summary>
    public void Rebind() => lastTexture = uint.MaxValue;

    /// <summary>Lit or unlit, whether vertex colours count, whether alpha blends (else it is 1), and the highlight's strength.</summary>
    public void SetSurface(bool lit, bool vertexColors, bool transparent, float specular = 0f)
    {
        var s = new Vector4(lit ? 1 : 0, vertexColors ? 1 : 0, transparent ? 1 : 0, specular);
        if (s == lastSurface) return;
        lastSurface = s;
        Rlgl.SetUniform(surfaceLoc, &s, (int)ShaderUniformDataType.Vec4, 1);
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
            var textured = textureId != white ? 1f : 0f;
            if (lastTexture == uint.MaxValue || (lastTexture != white) != (textureId != white))
                Rlgl.SetUniform(texturedLoc, &textured, (int)ShaderUniformDataType.Float, 1);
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
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Draws with this program, which Begin has bound.")]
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

    static void Set(int loc, Vector3 value) => Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => RL.UnloadShader(Shader);
}

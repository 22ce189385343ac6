namespace Grove.Render;

/// <summary>
/// The one shader of the 3D view: a directional light per pixel with hemisphere ambient, the
/// sun's shadow, a highlight on shiny materials, soft fog by distance towards the horizon colour, material colour × vertex colour × texture. Unlit surfaces
/// skip light and fog; opaque surfaces write alpha 1 whatever their colour says. It is built
/// twice: per draw (model matrices as uniforms) and instanced (per-instance matrix and colour).
/// Draws go straight to rlgl: raylib's own mesh drawing switches programs and re-sends every
/// matrix on each call, which software GL pays for dearly.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int InstanceTransformLocation = 9;
    public const int InstanceColorLocation = 13;

    // Light is found per pixel from the interpolated world normal, so curved surfaces (fruits, the
    // island's rim) shade smoothly and highlights sit where the sun is. The shadow-map coordinate
    // is computed per vertex, pushed a little along the normal so flat ground does not shadow itself.
    // Instanced normals take the model's 3 × 3 and renormalise: exact for rotation and uniform
    // scale, which is what renderers sharing a mesh have.
    private const string VertexSource = """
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
        #ifdef SHADOWED
            vec4 s = lightViewProjection * vec4(world.xyz + n * shadowNormalOffset, 1.0);
            fragShadow = s.xyz * 0.5 + 0.5;
        #else
            fragShadow = vec3(0.0);
        #endif
        }
        """;

    // A normal that points away from the eye (the far side of a double-sided leaf, or the rim of a
    // coarse round mesh) is mirrored to face it, so a thin blade is lit as the side of a closed
    // shape it shows, as a rounded leaf would be, from whichever side it is seen. The shadow map is
    // compared in hardware with linear filtering (a 2 × 2 blend per tap); four taps a texel and a
    // half apart give a soft edge for four fetches. Software GL runs both sides of every branch,
    // so what a material does not use (its texture, the sun's highlight, the shadow) is left out
    // of its program rather than skipped by a uniform.
    private const string FragmentSource = """
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec3 fragShadow;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform vec4 colDiffuse;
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

        #ifdef SHADOWED
        float sunVisible()
        {
            if (any(lessThan(fragShadow, vec3(0.0))) || any(greaterThan(fragShadow, vec3(1.0)))) return 1.0;
            vec2 d = vec2(shadowParams.y * 1.5, shadowParams.y * 0.5);
            float s = texture(shadowMap, vec3(fragShadow.xy + vec2(-d.x, d.y), fragShadow.z))
                    + texture(shadowMap, vec3(fragShadow.xy + vec2(d.y, d.x), fragShadow.z))
                    + texture(shadowMap, vec3(fragShadow.xy + vec2(d.x, -d.y), fragShadow.z))
                    + texture(shadowMap, vec3(fragShadow.xy + vec2(-d.y, -d.x), fragShadow.z));
            return 1.0 - shadowParams.x * (1.0 - s * 0.25);
        }
        #endif

        void main()
        {
            vec4 base = colDiffuse * fragColor;
        #ifdef TEXTURED
            base *= texture(texture0, fragUv);
        #endif
            float alpha = surface.z > 0.5 ? base.a : 1.0;
            vec3 n = normalize(fragNormal);
            vec3 toEye = eye - fragWorld;
            float dist = length(toEye);
            vec3 view = toEye / max(dist, 1e-4);
            n -= 2.0 * min(dot(n, view), 0.0) * view;
        #ifndef LIT
            // An unlit glow with a rim strength fades towards the middle of its face.
            if (surface.w > 0.0)
            {
                float edge = 1.0 - abs(dot(n, view));
                alpha *= clamp(surface.w * edge * edge * 1.6, 0.0, 1.0);
            }
            finalColor = vec4(base.rgb, alpha);
        #else
            float sun = dot(n, -lightDir);
            vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 shine = vec3(0.0);
            if (sun > 0.0)
            {
        #ifdef SHADOWED
                float visible = sunVisible();
        #else
                float visible = 1.0;
        #endif
                light += lightColor * (sun * visible);
        #ifdef SPECULAR
                vec3 h = normalize(view - lightDir);
                shine = lightColor * (surface.w * visible * pow(max(dot(n, h), 0.0), 40.0));
        #endif
            }
            vec3 lit = shoulder(base.rgb * light + shine);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog * (3.0 - 2.0 * fog)), alpha);
        #endif
        }
        """;

    /// <summary>The texture unit the shadow map sits on, well away from the material's.</summary>
    public const int ShadowUnit = 5;

    /// <summary>What a material's program computes: lit or not, its texture, the highlight, the sun's shadow.</summary>
    [Flags]
    public enum Features
    {
        None = 0,
        Lit = 1,
        Textured = 2,
        Specular = 4,
        Shadowed = 8,
    }

    /// <summary>
    /// The program a material needs; a shadow only where the pass has one and the draw may receive it.
    /// The <paramref name="reference"/> render gives every material the fullest program (a white texel
    /// for no texture, a highlight of strength 0, the shadow looked up everywhere).
    /// </summary>
    public static Features For(Material m, bool shadowed, bool reference)
    {
        if (reference) return m.Unlit ? Features.Textured : Features.Lit | Features.Textured | Features.Specular | Features.Shadowed;
        var f = m.Texture != null ? Features.Textured : Features.None;
        if (m.Unlit) return f;
        f |= Features.Lit;
        if (m.Specular > 0f) f |= Features.Specular;
        if (shadowed) f |= Features.Shadowed;
        return f;
    }

    private readonly bool isInstanced;
    private readonly Program?[] programs = new Program?[16];
    private Program? active;
    private int pass;
    private PassState state;
    private static uint boundProgram = uint.MaxValue;
    private static uint boundTexture = uint.MaxValue;

    public LitShader(bool instanced)
    {
        isInstanced = instanced;
        // The plainest and the fullest programs are made at once; a failure to compile shows at start.
        Get(Features.None);
        Get(Features.Lit | Features.Textured | Features.Specular | Features.Shadowed);
    }

    /// <summary>Makes one program not yet made; false when all are.</summary>
    public bool PrepareOne()
    {
        for (var i = 0; i < programs.Length; i++)
        {
            var f = (Features)i;
            if (programs[i] != null || !Valid(f)) continue;
            Get(f);
            return true;
        }
        return false;
    }

    // Unlit programs have neither highlight nor shadow.
    private static bool Valid(Features f) => f.HasFlag(Features.Lit) || (f & (Features.Specular | Features.Shadowed)) == 0;

    private Program Get(Features f)
    {
        var p = programs[(int)f];
        if (p != null) return p;
        var header = new System.Text.StringBuilder("#version 330\n");
        if (isInstanced) header.Append("#define INSTANCED\n");
        if (f.HasFlag(Features.Lit)) header.Append("#define LIT\n");
        if (f.HasFlag(Features.Textured)) header.Append("#define TEXTURED\n");
        if (f.HasFlag(Features.Specular)) header.Append("#define SPECULAR\n");
        if (f.HasFlag(Features.Shadowed)) header.Append("#define SHADOWED\n");
        var h = header.ToString();
        p = new Program(RL.LoadShaderFromMemory(h + VertexSource, h + FragmentSource));
        programs[(int)f] = p;
        return p;
    }

    /// <summary>Binds the program with these features, giving it the pass's light and matrices if it has not had them yet.</summary>
    public void Select(Features f)
    {
        var p = Get(f);
        if (p != active) active = p;
        if (boundProgram != p.Shader.Id)
        {
            boundProgram = p.Shader.Id;
            Rlgl.EnableShader(p.Shader.Id);
        }
        if (p.Pass != pass) p.Start(pass, state);
    }

    private Program Active => active ?? throw new InvalidOperationException("Select a program before drawing.");

    /// <summary>Sets what holds for a whole pass; each program takes it when first selected in the pass.</summary>
    public void Begin(in Matrix4x4 view, in Matrix4x4 projection, Vector3 eye, in SceneLight light, Vector3 fogColor, Vector2 fogRange, ShadowMap? shadow)
    {
        pass++;
        var on = shadow is { Ready: true } && light.ShadowStrength > 0f;
        state = new PassState(view * projection, eye, light, fogColor, fogRange,
            on ? new Vector2(light.ShadowStrength, 1f / shadow!.Size) : Vector2.Zero,
            on ? shadow!.ViewProjection : Matrix4x4.Identity, on ? shadow!.NormalOffset : 0f);
        active = null;
        boundProgram = uint.MaxValue;
        boundTexture = uint.MaxValue;
    }

    /// <summary>After another program drew: the next draw binds its program and texture again.</summary>
    public void Rebind()
    {
        boundProgram = uint.MaxValue;
        boundTexture = uint.MaxValue;
        active = null;
    }

    /// <summary>Lit or unlit, whether vertex colours count, whether alpha blends (else it is 1), and the highlight's strength.</summary>
    public void SetSurface(bool lit, bool vertexColors, bool transparent, float specular = 0f) =>
        Active.SetSurface(new Vector4(lit ? 1 : 0, vertexColors ? 1 : 0, transparent ? 1 : 0, specular));

    /// <summary>The material's colour and texture, for the draws that follow.</summary>
    public void SetMaterial(in Color color, uint textureId) => Active.SetMaterial(color, textureId);

    /// <summary>Draws a mesh at a row-vector model matrix (per-draw program only).</summary>
    public void Draw(GpuMesh mesh, in Matrix4x4 model)
    {
        var p = Active;
        Rlgl.SetUniformMatrix(p.MvpLoc, Matrix4x4.Transpose(model * state.ViewProjection));
        Rlgl.SetUniformMatrix(p.ModelLoc, Matrix4x4.Transpose(model));
        // Normals go by the inverse transpose; handed over transposed, that is the inverse itself.
        Rlgl.SetUniformMatrix(p.NormalLoc, Matrix4x4.Invert(model, out var inverse) ? inverse : model);
        var rl = mesh.Mesh;
        Rlgl.EnableVertexArray(rl.VaoId);
        Rlgl.DrawVertexArrayElements(0, rl.TriangleCount * 3, null);
    }

    /// <summary>Draws instances whose data the instance buffer holds from a given index (instanced program only).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Draws with this program, which Select has bound.")]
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
        boundProgram = uint.MaxValue;
        boundTexture = uint.MaxValue;
    }

    public void Dispose()
    {
        foreach (var p in programs)
            if (p != null) RL.UnloadShader(p.Shader);
    }

    private readonly record struct PassState(Matrix4x4 ViewProjection, Vector3 Eye, SceneLight Light, Vector3 FogColor, Vector2 FogRange,
        Vector2 ShadowParams, Matrix4x4 LightViewProjection, float ShadowOffset);

    /// <summary>One compiled variant: its uniform locations and the values it was last given.</summary>
    private sealed class Program
    {
        private readonly int surfaceLoc, lightDirLoc, lightColorLoc, skyLoc, groundLoc, fogColorLoc, fogRangeLoc, eyeLoc;
        private readonly int viewProjectionLoc, colorLoc, colorAttribute;
        private readonly int lightViewProjectionLoc, shadowParamsLoc, shadowMapLoc, shadowOffsetLoc;
        private Vector4 lastSurface = new(-1);
        private Vector4 lastColor = new(-1);

        public Program(Shader shader)
        {
            if (shader.Id == 0) throw new InvalidOperationException("The lit shader did not compile; see the log above.");
            Shader = shader;
            surfaceLoc = Location("surface");
            lightDirLoc = Location("lightDir");
            lightColorLoc = Location("lightColor");
            skyLoc = Location("skyAmbient");
            groundLoc = Location("groundAmbient");
            fogColorLoc = Location("fogColor");
            fogRangeLoc = Location("fogRange");
            eyeLoc = Location("eye");
            MvpLoc = Location("mvp");
            ModelLoc = Location("matModel");
            NormalLoc = Location("matNormal");
            viewProjectionLoc = Location("viewProjection");
            colorLoc = Location("colDiffuse");
            lightViewProjectionLoc = Location("lightViewProjection");
            shadowParamsLoc = Location("shadowParams");
            shadowMapLoc = Location("shadowMap");
            shadowOffsetLoc = Location("shadowNormalOffset");
            colorAttribute = RL.GetShaderLocationAttrib(Shader, "vertexColor");
        }

        public Shader Shader { get; }
        public int Pass { get; private set; } = -1;
        public int MvpLoc { get; }
        public int ModelLoc { get; }
        public int NormalLoc { get; }

        private int Location(string name) => RL.GetShaderLocation(Shader, name);

        /// <summary>The pass's light, fog, eye and shadow, given once a pass; the program is bound.</summary>
        public void Start(int pass, in PassState s)
        {
            Pass = pass;
            var light = s.Light;
            Set(lightDirLoc, light.Direction);
            Set(lightColorLoc, light.Color);
            Set(skyLoc, light.Ambient);
            Set(groundLoc, light.GroundAmbient);
            Set(fogColorLoc, s.FogColor);
            Set(eyeLoc, s.Eye);
            Set(fogRangeLoc, s.FogRange);
            if (viewProjectionLoc >= 0) Rlgl.SetUniformMatrix(viewProjectionLoc, Matrix4x4.Transpose(s.ViewProjection));
            Set(shadowParamsLoc, s.ShadowParams);
            var unit = ShadowUnit;
            if (shadowMapLoc >= 0) Rlgl.SetUniform(shadowMapLoc, &unit, (int)ShaderUniformDataType.Int, 1);
            if (lightViewProjectionLoc >= 0) Rlgl.SetUniformMatrix(lightViewProjectionLoc, Matrix4x4.Transpose(s.LightViewProjection));
            var offset = s.ShadowOffset;
            if (shadowOffsetLoc >= 0) Rlgl.SetUniform(shadowOffsetLoc, &offset, (int)ShaderUniformDataType.Float, 1);
            // Meshes without colours read this constant in place of the attribute.
            var white4 = Vector4.One;
            Rlgl.SetVertexAttributeDefault(colorAttribute, &white4, (int)ShaderAttributeDataType.Vec4, 4);
            lastColor = new Vector4(-1);
        }

        public void SetSurface(Vector4 s)
        {
            if (s == lastSurface) return;
            lastSurface = s;
            Rlgl.SetUniform(surfaceLoc, &s, (int)ShaderUniformDataType.Vec4, 1);
        }

        public void SetMaterial(in Color color, uint textureId)
        {
            var c = new Vector4(color.R, color.G, color.B, color.A);
            if (c != lastColor)
            {
                lastColor = c;
                Rlgl.SetUniform(colorLoc, &c, (int)ShaderUniformDataType.Vec4, 1);
            }
            // The unit is shared by every program: what is bound there is known once for all.
            if (textureId == boundTexture) return;
            boundTexture = textureId;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(textureId);
        }

        private static void Set(int loc, Vector3 value)
        {
            if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);
        }

        private static void Set(int loc, Vector2 value)
        {
            if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec2, 1);
        }
    }
}

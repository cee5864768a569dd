using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>One compiled lit shader and its uniform locations.</summary>
public sealed class LitProgram
{
    public Shader Shader;
    public bool Ok;
    /// <summary>The frame whose uniforms it holds (the renderer sets them on a program's first draw of a frame).</summary>
    public int FrameStamp = -1;
    public int SunDir, SunColor, Ambient, ViewPos, FogColor, FogRange, UvTransform, Material, ShadowParams, LiveParams;
    public int StaticShadowM, LiveShadowM, ShadowOffsets, Time;
    public int PointPosRange, PointColor, PointCount;

    public unsafe void Load(string vs, string fs, bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(vs, fs);
        Ok = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Ok) return;
        SunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        Ambient = Raylib.GetShaderLocation(Shader, "ambient");
        ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        UvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
        Material = Raylib.GetShaderLocation(Shader, "materialParams");
        ShadowParams = Raylib.GetShaderLocation(Shader, "shadowParams");
        LiveParams = Raylib.GetShaderLocation(Shader, "liveParams");
        StaticShadowM = Raylib.GetShaderLocation(Shader, "staticShadowM");
        LiveShadowM = Raylib.GetShaderLocation(Shader, "liveShadowM");
        ShadowOffsets = Raylib.GetShaderLocation(Shader, "shadowOffsets");
        Time = Raylib.GetShaderLocation(Shader, "time");
        PointPosRange = Raylib.GetShaderLocation(Shader, "pointPosRange");
        PointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        PointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        // DrawMesh binds material maps 1 and 2 to these samplers; the renderer puts the baked and the live shadow maps there.
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "staticShadow");
        Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(Shader, "liveShadow");
        // Raylib feeds per-instance model matrices to the attribute at the model-matrix slot.
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
    }

    public void Unload()
    {
        if (Ok) Raylib.UnloadShader(Shader);
        Ok = false;
    }
}

/// <summary>What a variant of the lit shader does; each combination is its own compiled program.</summary>
[Flags]
public enum LitFeatures
{
    None = 0,
    /// <summary>Samples the baked sun map of the static city.</summary>
    Baked = 1,
    /// <summary>Samples the live shadow map of what moves (one tap).</summary>
    Live = 2,
    /// <summary>Four taps on the live map.</summary>
    LiveSofter = 8,
    Texture = 16,
    Water = 32,
    PointLights = 64,
    Unlit = 128,
    /// <summary>Drawn wholly nearer than the fog begins: no fog work per pixel.</summary>
    Clear = 256,
    All = Baked | Live | LiveSofter | Texture | Water | PointLights,
}

/// <summary>
/// Our shaders (GLSL 330). The lit shader comes in variants compiled on first use: a software renderer runs both
/// sides of every branch, so work a draw does not need (a texture, water, live shadows away from the camera) is
/// left out of its program rather than skipped at run time.
/// </summary>
public sealed class ShaderLibrary : IDisposable
{
    /// <summary>The variant with every feature, used where a smaller one fails to compile.</summary>
    public readonly LitProgram Lit = new();
    /// <summary>The lit shader for many copies of one mesh in one draw call.</summary>
    public readonly LitProgram LitInstanced = new();
    public Shader Depth;
    /// <summary>The depth shader for many copies of one mesh in one call (the live map's people).</summary>
    public Shader DepthInstanced;
    public bool DepthInstancedOk { get; private set; }
    readonly Dictionary<int, LitProgram> _variants = new();
    readonly List<LitProgram> _all = new();
    Logger? _log;

    public bool LitOk => Lit.Ok;
    public bool DepthOk { get; private set; }
    public IReadOnlyList<LitProgram> Programs => _all;

    public void Load(Logger log)
    {
        _log = log;
        Lit.Load(Variant(LitVs, LitFeatures.All), Variant(LitFs, LitFeatures.All), instanced: false);
        if (!Lit.Ok) log.Error("Desktop: the lit shader did not compile; drawing unlit.");
        LitInstanced.Load(Variant(LitInstancedVs, LitFeatures.All), Variant(LitFs, LitFeatures.All), instanced: true);
        if (!LitInstanced.Ok) log.Warning("Desktop: the instanced shader did not compile; drawing copies one by one.");
        if (Lit.Ok) _all.Add(Lit);
        if (LitInstanced.Ok) _all.Add(LitInstanced);
        Depth = Raylib.LoadShaderFromMemory(DepthVs, DepthFs);
        DepthOk = Depth.Id != 0 && Depth.Id != Rlgl.GetShaderIdDefault();
        // Instancing leaves its attribute slots set to advance per copy on the mesh's vertex array: the depth copies
        // take the same slots as the lit copies, so no plain draw of a mesh later reads its normals from one.
        int slot = LitInstanced.Ok ? Raylib.GetShaderLocationAttrib(LitInstanced.Shader, "instanceTransform") : -1;
        DepthInstanced = Raylib.LoadShaderFromMemory(DepthInstancedVs.Replace("LOCATION", (slot >= 0 ? slot : 6).ToString()), DepthFs);
        DepthInstancedOk = DepthInstanced.Id != 0 && DepthInstanced.Id != Rlgl.GetShaderIdDefault();
        if (DepthInstancedOk)
            unsafe { DepthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(DepthInstanced, "instanceTransform"); }
    }

    /// <summary>The program for these features, compiled on first use; the full one if it fails.</summary>
    public LitProgram Get(LitFeatures features, bool instanced)
    {
        int key = (int)features | (instanced ? 1 << 16 : 0);
        if (_variants.TryGetValue(key, out var p)) return p;
        p = new LitProgram();
        p.Load(Variant(instanced ? LitInstancedVs : LitVs, features), Variant(LitFs, features), instanced);
        if (!p.Ok)
        {
            _log?.Warning($"Desktop: the lit shader variant {features} did not compile; using the full one.");
            p = instanced ? LitInstanced : Lit;
        }
        else _all.Add(p);
        _variants[key] = p;
        return p;
    }

    static string Variant(string source, LitFeatures f)
    {
        var defines = new System.Text.StringBuilder("#version 330\n");
        if ((f & LitFeatures.Baked) != 0) defines.Append("#define BAKED\n");
        if ((f & (LitFeatures.Live | LitFeatures.LiveSofter)) != 0) defines.Append("#define LIVE\n");
        defines.Append((f & LitFeatures.LiveSofter) != 0 ? "#define LIVE_TAPS 4\n" : "#define LIVE_TAPS 1\n");
        if ((f & LitFeatures.Texture) != 0) defines.Append("#define TEXTURE\n");
        if ((f & LitFeatures.Water) != 0) defines.Append("#define WATER\n");
        if ((f & LitFeatures.PointLights) != 0) defines.Append("#define POINTS\n");
        if ((f & LitFeatures.Unlit) != 0) defines.Append("#define UNLIT\n");
        if ((f & LitFeatures.Clear) != 0) defines.Append("#define NO_FOG\n");
        // Faces are flat (each has its own vertices), so the sun's light is the same at a face's corners as inside
        // it: worked out per vertex it costs nothing per pixel. Water's ripples and point lights stay per pixel.
        if ((f & (LitFeatures.Unlit | LitFeatures.Water | LitFeatures.PointLights)) == 0) defines.Append("#define VERTEX_LIT\n");
        return source.Replace("#version 330\n", defines.ToString());
    }

    public static unsafe void Set(Shader s, int loc, float x, float y)
    {
        if (loc < 0) return;
        var v = new System.Numerics.Vector2(x, y);
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);
    }

    public static unsafe void Set(Shader s, int loc, float v)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);
    }

    public static unsafe void Set(Shader s, int loc, System.Numerics.Vector3 v)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    }

    public static unsafe void Set(Shader s, int loc, System.Numerics.Vector4 v)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4);
    }

    public static unsafe void SetArray(Shader s, int loc, System.Numerics.Vector4* v, int count)
    {
        if (loc < 0 || count <= 0) return;
        Raylib.SetShaderValueV(s, loc, v, ShaderUniformDataType.Vec4, count);
    }

    public static unsafe void Set(Shader s, int loc, int v)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Int);
    }

    public static System.Numerics.Vector3 Rgb(Korvane.Engine.Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        foreach (var p in _all) p.Unload();
        _all.Clear();
        _variants.Clear();
        if (DepthOk) Raylib.UnloadShader(Depth);
        DepthOk = false;
        if (DepthInstancedOk) Raylib.UnloadShader(DepthInstanced);
        DepthInstancedOk = false;
    }

    // The two lit vertex shaders differ only in where the model matrix and the colour come from; their outputs,
    // shadow coordinates and per-vertex sun are these shared pieces.
    const string LitVsOutputs = """
        uniform vec4 uvTransform;
        uniform mat4 staticShadowM;
        uniform mat4 liveShadowM;
        uniform vec2 shadowOffsets;
        #ifdef VERTEX_LIT
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 materialParams;
        out vec3 fragAmbient;
        out vec3 fragSun;
        #endif
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        #ifdef BAKED
        out vec3 staticCoord;
        #endif
        #ifdef LIVE
        out vec3 liveCoord;
        #endif

        """;

    // Both sun maps are parallel projections, so their coordinates interpolate exactly from the corners.
    const string LitVsShadowAndSun = """
            #if defined(BAKED) || defined(LIVE)
            vec3 n = normalize(fragNormal);
            #endif
            #ifdef BAKED
            staticCoord = (staticShadowM * vec4(fragPos + n * shadowOffsets.x, 1.0)).xyz;
            #endif
            #ifdef LIVE
            liveCoord = (liveShadowM * vec4(fragPos + n * shadowOffsets.y, 1.0)).xyz;
            #endif
            #ifdef VERTEX_LIT
            vec3 vn = normalize(fragNormal);
            fragAmbient = ambient * mix(0.85, 1.15, 0.5 + 0.5 * vn.y) + vec3(materialParams.x);
            fragSun = sunColor * max(dot(vn, -sunDir), 0.0);
            #endif

        """;

    const string LitVs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        """ + LitVsOutputs + """
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragUv = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragColor = vertexColor;

        """ + LitVsShadowAndSun + """
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string LitInstancedVs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;

        """ + LitVsOutputs + """
        void main()
        {
            // Each copy's colour rides in the matrix's projective row, which an affine transform leaves unused:
            // copies of one mesh in different colours still go in one call.
            mat4 m = instanceTransform;
            vec3 tint = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = mat3(m) * vertexNormal;
            fragUv = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragColor = vertexColor * vec4(tint, 1.0);

        """ + LitVsShadowAndSun + """
            gl_Position = mvp * world;
        }
        """;

    // Faceted look: the face normal comes from screen-space derivatives, turned to agree with the mesh normal.
    // No run-time branches: a software renderer would pay for both sides.
    const string LitFs = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        #ifdef BAKED
        in vec3 staticCoord;
        #endif
        #ifdef LIVE
        in vec3 liveCoord;
        #endif
        #ifdef VERTEX_LIT
        in vec3 fragAmbient;
        in vec3 fragSun;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        // x: emission, y: unlit, z: water ripples
        uniform vec3 materialParams;
        uniform float time;
        uniform sampler2DShadow staticShadow;
        uniform sampler2DShadow liveShadow;
        // z: baked depth bias, w: live depth bias
        uniform vec4 shadowParams;
        // x: live tap offset (uv)
        uniform vec4 liveParams;
        uniform vec4 pointPosRange[4];
        uniform vec4 pointColor[4];
        uniform int pointCount;
        out vec4 finalColor;

        // The comparisons filter bilinearly, so one tap already gives a soft edge. Outside a map its edge texels
        // are read, which hold nothing (baked) or fade out (live).
        float sunVisibility()
        {
            float vis = 1.0;
            #ifdef BAKED
            vis = texture(staticShadow, vec3(staticCoord.xy, min(staticCoord.z - shadowParams.z, 1.0)));
            #endif
            #ifdef LIVE
            vec3 q = liveCoord;
            vec2 e = abs(q.xy - 0.5) * 2.0;
            float z = min(q.z - shadowParams.w, 1.0);
            float t = liveParams.x;
            #if LIVE_TAPS == 4
            float l = 0.25 * (texture(liveShadow, vec3(q.xy + vec2(-t, -t), z)) + texture(liveShadow, vec3(q.xy + vec2(t, -t), z))
                            + texture(liveShadow, vec3(q.xy + vec2(-t, t), z)) + texture(liveShadow, vec3(q.xy + vec2(t, t), z)));
            #else
            float l = texture(liveShadow, vec3(q.xy, z));
            #endif
            // fade out towards the edge of the live square
            vis = min(vis, mix(l, 1.0, smoothstep(0.8, 1.0, max(e.x, e.y))));
            #endif
            return vis;
        }

        void main()
        {
            #ifdef TEXTURE
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            #else
            vec4 base = colDiffuse * fragColor;
            #endif
            vec3 c = base.rgb;
            #ifdef VERTEX_LIT
            c = base.rgb * (fragAmbient + fragSun * mix(0.28, 1.0, sunVisibility()));
            #elif !defined(UNLIT)
            vec3 n = cross(dFdx(fragPos), dFdy(fragPos));
            float len = length(n);
            n = len > 1e-12 ? n / len : normalize(fragNormal);
            n = dot(n, fragNormal) < 0.0 ? -n : n;
            float glint = 0.0;
            #ifdef WATER
            // Water: crossing wave trains tilt the surface, moving bands of light and sun glints drift across it.
            vec2 w = fragPos.xz;
            vec2 g = vec2(0.6 * cos(w.x * 0.35 + time * 1.3) + 0.4 * cos((w.x + w.y) * 0.22 - time * 0.9),
                          0.6 * cos(w.y * 0.41 - time * 1.1) + 0.4 * cos((w.x - w.y) * 0.27 + time * 1.7));
            n = normalize(vec3(-g.x * 0.14 * materialParams.z, 1.0, -g.y * 0.14 * materialParams.z));
            vec3 h = normalize(normalize(viewPos - fragPos) - sunDir);
            glint = pow(max(dot(n, h), 0.0), 80.0) * 0.9;
            #endif
            float diffuse = max(dot(n, -sunDir), 0.0);
            float vis = sunVisibility();
            diffuse *= mix(0.28, 1.0, vis); // shade, not black: the sky still lights it
            float hemi = mix(0.85, 1.15, 0.5 + 0.5 * n.y);
            vec3 light = ambient * hemi + sunColor * diffuse;
            #ifdef POINTS
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 d = pointPosRange[i].xyz - fragPos;
                float dist = max(length(d), 1e-4);
                float att = clamp(1.0 - dist / pointPosRange[i].w, 0.0, 1.0);
                light += pointColor[i].rgb * (att * att * max(dot(n, d / dist), 0.0));
            }
            #endif
            c = base.rgb * light + base.rgb * materialParams.x + sunColor * (glint * vis);
            #endif
            #ifndef NO_FOG
            float d = length(fragPos - viewPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            c = mix(c, fogColor.rgb, f * f * (3.0 - 2.0 * f) * fogColor.a);
            #endif
            finalColor = vec4(c, base.a);
        }
        """;

    const string DepthVs = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string DepthInstancedVs = """
        #version 330
        in vec3 vertexPosition;
        layout(location = LOCATION) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0)); }
        """;

    const string DepthFs = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}

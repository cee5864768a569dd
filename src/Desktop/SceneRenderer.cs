/*
 * Draws one frame of a render world through its main camera, with Render as the entry point and
 * the rest of the class serving it. Render first brings stale state up to date (quality, merged
 * static batches, baked sun map), then draws the live shadow map, opaque batches, opaque moving
 * renderers, sky, transparent surfaces and billboards, in that order. Lit draws get their shader
 * from Program, which loads the frame's uniforms the first time a variant is used in a frame, so
 * the _f fields must be filled before the scene's first draw. Moving opaque renderers are gathered
 * into instance groups and drawn together. Begin3D and End3D bracket the 3D state and must stay
 * paired.
 */
using System.Numerics;
using Korvane.Engine;
using Raylib_cs;
using EMaterial = Korvane.Engine.Material;
using EMesh = Korvane.Engine.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Korvane.Desktop;

/// <summary>
/// Draws the render model through the main camera: sky, merged static geometry, dynamic renderers, transparent
/// ones back to front, then billboards. Owns the GPU copies through the caches it is given.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// OpenGL's own numbers for its matrix modes, handed to Rlgl.MatrixMode.
    /// </summary>
    const int RlProjection = 0x1701, RlModelView = 0x1700;

    readonly MeshCache _meshes;
    readonly TextureCache _textures;
    readonly ShaderLibrary _shaders;
    readonly BillboardRenderer _billboards;
    readonly SkyRenderer _sky = new();
    readonly Logger _log;
    /// <summary>
    /// The four raylib materials each hold their own unmanaged Maps array, freed in Dispose. _mat
    /// serves single draws and _instMat instanced ones; the depth pair does the same for the live
    /// shadow map.
    /// </summary>
    RlMaterial _mat;
    RlMaterial _depthMat;
    RlMaterial _depthInstMat;
    RlMaterial _instMat;
    /// <summary>
    /// Tracked apart from _lastMaterial because _instMat and _mat are filled separately; what one
    /// holds says nothing about the other.
    /// </summary>
    EMaterial? _lastInstMaterial;

    /// <summary>
    /// Opaque dynamic renderers sharing a mesh and a material, drawn in one call when there are enough. Plain
    /// coloured materials (people's body pieces and clothes) share one group per mesh whatever their colour, each
    /// copy carrying its own.
    /// </summary>
    sealed class InstanceGroup
    {
        public required EMesh Mesh;
        /// <summary>
        /// The group's key, not necessarily a copy's material: a tinted group holds the shared
        /// _tinted here, and a shadow group holds _fallback only because the member is required.
        /// </summary>
        public required EMaterial Material;
        /// <summary>
        /// World matrices in raylib's order. Only the first Count entries belong to this frame; the
        /// array doubles when full and is kept for later frames.
        /// </summary>
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        /// <summary>Each copy's own material (a tinted group's copies differ in colour).</summary>
        public EMaterial[] Materials = new EMaterial[16];
        public bool Tinted;
        /// <summary>
        /// Zero means the group is not on an active list. The add methods rely on that to list a
        /// group once per frame, so whoever draws the group must set it back to zero.
        /// </summary>
        public int Count;
    }

    /// <summary>Fewer copies than this are cheaper drawn one by one.</summary>
    public const int MinInstances = 4;
    /// <summary>
    /// Kept between frames so the grown arrays are reused; RebuildStatic empties it.
    /// </summary>
    readonly Dictionary<(EMesh, EMaterial), InstanceGroup> _groups = new();
    /// <summary>Stands for every plain coloured material in the groups' keys; drawn white, each copy tinted.</summary>
    readonly EMaterial _tinted = new("Tinted", Korvane.Engine.Color.White);
    readonly List<InstanceGroup> _activeGroups = new();
    readonly ShadowMap _shadow = new();
    /// <summary>Sun shadows; off where the GL can't make a depth map.</summary>
    public bool Shadows { get; set; } = true;
    /// <summary>
    /// Bound as the albedo texture of a material that has none, so the colour alone shows.
    /// </summary>
    Texture2D _white;
    EMaterial? _lastMaterial;
    /// <summary>
    /// Stands in for a renderer's null material. StaticChanged and RebuildStatic both substitute
    /// it, so a missing material compares equal to itself.
    /// </summary>
    readonly EMaterial _fallback = new("Default", new Korvane.Engine.Color(0.8f, 0.8f, 0.8f));
    readonly System.Numerics.Plane[] _planes = new System.Numerics.Plane[6];

    // static batches and what they were built from
    int _staticVersion = -1;
    readonly List<StaticBatch> _batches = new();
    /// <summary>
    /// What each static renderer held when the batches were built; StaticChanged compares the live
    /// renderers with it.
    /// </summary>
    readonly List<(MeshRenderer r, EMesh mesh, EMaterial mat, int version)> _staticSources = new();
    readonly List<StaticItem> _items = new();
    /// <summary>
    /// Sort keys and batch indices for the opaque pass. RebuildStatic sizes both to the batch
    /// count, so Render fills them without a length check.
    /// </summary>
    float[] _batchKeys = Array.Empty<float>();
    int[] _batchOrder = Array.Empty<int>();

    // transparent dynamic renderers, sorted each frame
    MeshRenderer[] _trans = new MeshRenderer[64];
    /// <summary>
    /// Runs parallel to _trans: both grow together and are sorted together.
    /// </summary>
    float[] _transKeys = new float[64];

    /// <summary>
    /// Reads the shared profile. Render only adds to its counts, so the profile's BeginFrame has to
    /// run before each frame for them to be per frame.
    /// </summary>
    public int DrawCalls { get => Profile.DrawCalls; private set => Profile.DrawCalls = value; }
    /// <summary>This frame's draw calls, triangles and, when asked, pass times.</summary>
    public RenderProfile Profile { get; }
    public int BatchCount => _batches.Count;
    /// <summary>Pixels the 3D view was drawn at in the last frame.</summary>
    public (int Width, int Height) ViewSize { get; private set; }
    /// <summary>Whether the last frame drew a live shadow map (something that moves was in its square).</summary>
    public bool LiveShadowsDrawn { get; private set; }
    public int LiveShadowSize => _shadow.Ok ? _shadow.Size : 0;

    /// <summary>
    /// Makes raylib calls, so the window's GL context must already exist. A shader that failed to
    /// load leaves raylib's default in that material. Shadow textures are attached later, by
    /// ApplyQuality and Bake during Render.
    /// </summary>
    public SceneRenderer(MeshCache meshes, TextureCache textures, ShaderLibrary shaders, Logger log, RenderProfile? profile = null)
    {
        Profile = profile ?? new RenderProfile();
        _meshes = meshes;
        _textures = textures;
        _shaders = shaders;
        _log = log;
        _billboards = new BillboardRenderer(textures);
        _mat = Raylib.LoadMaterialDefault();
        if (shaders.LitOk) _mat.Shader = shaders.Lit.Shader;
        _instMat = Raylib.LoadMaterialDefault();
        if (shaders.LitInstanced.Ok) _instMat.Shader = shaders.LitInstanced.Shader;
        _depthMat = Raylib.LoadMaterialDefault();
        if (shaders.DepthOk) _depthMat.Shader = shaders.Depth;
        _depthInstMat = Raylib.LoadMaterialDefault();
        if (shaders.DepthInstancedOk) _depthInstMat.Shader = shaders.DepthInstanced;
        // Wraps the id of raylib's built-in texture without owning it, so Dispose leaves it alone.
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <param name="time">Seconds for what moves in the shaders (water).</param>
    public void Render(RenderWorld world, RenderSettings settings, int width, int height, float time = 0f)
    {
        _time = time;
        var prof = Profile;
        // Forget what was applied last frame. The checks compare references, so a material whose
        // colour or texture was edited in place would otherwise keep its old values.
        _lastMaterial = null;
        _lastInstMaterial = null;
        _lastProgram = _lastInstProgram = null;
        var cam = world.MainCamera;
        if (cam == null)
        {
            Raylib.ClearBackground(Convert.ToRaylib(settings.SkyHorizon));
            return;
        }
        var ct = cam.Transform;
        var sun = world.Sun;
        // Without a sun the direction is straight down and the colour black, so the shaders still
        // get a unit vector.
        var sunDir = sun != null ? Vector3.Normalize(sun.Transform.Forward) : -Vector3.UnitY;
        var sunColor = sun != null ? ShaderLibrary.Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        // A window of zero height takes 16:9 instead of dividing by zero.
        float aspect = height > 0 ? (float)width / height : 16f / 9f;
        if (world.QualityVersion != _qualityVersion) ApplyQuality(world.Quality, world.QualityVersion);

        // Must come before the bake test: a rebuild raises _staticBuild, which is what tells that
        // test the baked map is out of date.
        if (StaticChanged(world)) RebuildStatic(world);
        // The bake is redone when the static geometry was rebuilt or the sun turned. The limit is
        // on a squared distance between unit vectors, so 1e-6 means a change of 0.001, about 0.06
        // degrees.
        if (sun != null && Shadows && (_bakeVersion != _staticBuild || Vector3.DistanceSquared(_bakeSun, sunDir) > 1e-6f)) Bake(world, sunDir);
        // A zero _bakeTex means nothing was baked or the upload failed; the frame then goes on
        // without baked shadows.
        bool baked = Shadows && sun != null && _bakeTex != 0;
        bool live = Shadows && _shadow.Ok && sun != null && DrawLiveShadows(world, ct.Position, ct.Forward, sunDir, width, height);
        LiveShadowsDrawn = live;
        prof.End(RenderPass.Shadows);

        // Fewer pixels for the 3D view, scaled up to the window after.
        int vw = width, vh = height;
        // At full scale the call is skipped and vw and vh keep the window's size. If the target
        // can't be made, the call sets them to that size itself and returns false.
        bool scaled = world.Quality.RenderScale < 0.999f && BeginScaledTarget(world.Quality.RenderScale, width, height, out vw, out vh);
        ViewSize = (vw, vh);
        // Comes after the target is chosen, so the clear reaches the surface about to be drawn on.
        Raylib.ClearBackground(Convert.ToRaylib(cam.Clear == ClearKind.SolidColor ? cam.Background
                                                 : settings.Fog ? settings.FogColor : settings.SkyHorizon));

        var view = GlMatrices.View(cam.View);
        var proj = GlMatrices.Projection(cam.FieldOfView, aspect, cam.Near, cam.Far);
        Begin3D(view, proj);

        // Has to run before _frameFeatures is worked out, which reads _pointCount.
        PickPointLights(world, ct.Position);
        // This frame's uniforms go to each program the first time it draws.
        _frameStamp++;
        // Program and DrawRenderer read these fields while drawing, so they are set before the
        // first scene draw.
        _fSettings = settings;
        _fWorld = world;
        _fSunDir = sunDir;
        _fSunColor = sunColor;
        _fViewPos = ct.Position;
        _fBaked = baked;
        _fLive = live;
        _frameFeatures = (baked ? LitFeatures.Baked : 0) | (_pointCount > 0 ? LitFeatures.PointLights : 0);
        _liveFeature = world.Quality.Level switch
        {
            // One bilinear comparison already softens an edge; each further tap costs every near pixel again.
            QualityLevel.Low or QualityLevel.Medium => LitFeatures.Live,
            _ => LitFeatures.LiveSofter,
        };
        _liveCenter = _shadow.Center;
        // With fog off the start is infinite, so each opaque batch passes the "nearer than the
        // fog" test below and is drawn without fog code.
        _fogStart = settings.Fog ? FogRange(settings, world).start : float.PositiveInfinity;
        _liveReach = _shadow.HalfExtent * 1.42f;

        // BatchVisible reads these planes, so they must be this camera's before a batch is tested.
        world.GetFrustum(cam, _planes);
        var camPos = ct.Position;
        float maxD = world.DrawDistance;

        // opaque static batches, near ones first so the depth test spares shading hidden pixels
        int nb = 0;
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Material.Transparent || !BatchVisible(b, camPos, maxD)) continue;
            var lb = b.Mesh.LocalBounds;
            // Distance to the near side of the batch's bounding sphere, or zero when the camera is
            // inside it. A sphere of radius 30 centred 50 away gets 20.
            _batchKeys[nb] = MathF.Max(0f, Vector3.Distance(lb.Center, camPos) - lb.Extents.Length());
            _batchOrder[nb++] = i;
        }
        // Sorts only the nb entries filled this frame; what lies beyond them is left from earlier
        // frames.
        Array.Sort(_batchKeys, _batchOrder, 0, nb);
        for (int k = 0; k < nb; k++)
        {
            var b = _batches[_batchOrder[k]];
            var lb = b.Mesh.LocalBounds;
            // A batch wholly nearer than where the fog begins is drawn without it.
            bool clear = Vector3.Distance(lb.Center, camPos) + lb.Extents.Length() < _fogStart;
            // Batch meshes are already merged in world space, hence the identity matrix.
            DrawOneRaylib(b.Mesh, b.Material, Matrix4x4.Identity, InLiveSquare(lb.Center, lb.Extents.Length()), clear);
        }
        prof.End(RenderPass.Static);

        // dynamic renderers: opaque now, transparent collected
        float pixelsPerRadian = vh * 0.5f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        int nt = 0;
        var rs = world.Renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (r.IsStatic || !r.IsVisible || r.Mesh == null) continue;
            // A piece smaller than a pixel or so on screen (a far pedestrian's hand) is not worth a draw call.
            var (sc, sr) = r.WorldSphere;
            // Multiplying by the distance rather than dividing by it keeps a renderer at the
            // camera's own position out of trouble. At 935 pixels per radian, a 0.1 radius 40 away
            // gives 93.5 against 2.5 * 40 = 100 and is skipped; at 30 away the limit is 75 and it
            // is drawn.
            if (sr * pixelsPerRadian < MinScreenRadius * Vector3.Distance(sc, camPos)) continue;
            var m = r.Material ?? _fallback;
            if (m.Transparent)
            {
                if (nt == _trans.Length)
                {
                    Array.Resize(ref _trans, nt * 2);
                    Array.Resize(ref _transKeys, nt * 2);
                }
                _trans[nt] = r;
                // Negated so that an ascending sort puts the furthest first: 10 away gives -100
                // and comes before 2 away with -4.
                _transKeys[nt] = -Vector3.DistanceSquared(r.Transform.Position, camPos);
                nt++;
                continue;
            }
            var w = r.Transform.LocalToWorld;
            // A negative determinant means a mirrored transform, which reverses the triangles'
            // winding. The cull face must be swapped for it, and one instanced call can't do that
            // per copy, so it is drawn alone.
            if (w.GetDeterminant() < 0f) { DrawRenderer(r, m); continue; }
            // Grouped by the mesh returned for this camera position, so copies that are given
            // different meshes fall into different groups.
            AddInstance(r.MeshSeenFrom(camPos)!, m, GlMatrices.ForRaylib(w));
        }
        DrawInstanceGroups();
        prof.End(RenderPass.Dynamic);

        // The sky goes in behind what was drawn, so only the pixels it shows are filled.
        if (cam.Clear == ClearKind.Sky)
        {
            // The sky is drawn outside the scene's 3D state; the Begin3D after it sets the same
            // matrices again for the transparent pass and the billboards.
            End3D();
            _sky.Draw(cam, settings, sunDir, sunColor, vw, vh, aspect, behindScene: true);
            Begin3D(view, proj);
        }
        prof.End(RenderPass.Sky);

        // transparent: static batches, then dynamic far to near
        bool anyStaticTransparent = false;
        // Looked up first so that blend and depth state stay untouched in a frame with nothing
        // transparent.
        for (int i = 0; i < _batches.Count; i++) anyStaticTransparent |= _batches[i].Material.Transparent;
        if (nt > 0 || anyStaticTransparent)
        {
            // Transparent surfaces are still tested against the opaque depth but don't write their
            // own, so one can't hide another drawn after it.
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            for (int i = 0; i < _batches.Count; i++)
            {
                var b = _batches[i];
                if (b.Material.Transparent && BatchVisible(b, camPos, maxD))
                    DrawOneRaylib(b.Mesh, b.Material, Matrix4x4.Identity, InLiveSquare(b.Mesh.LocalBounds.Center, b.Mesh.LocalBounds.Extents.Length()));
            }
            Array.Sort(_transKeys, _trans, 0, nt);
            for (int i = 0; i < nt; i++)
            {
                DrawRenderer(_trans[i], _trans[i].Material ?? _fallback);
                // Drops the reference, so the reused array doesn't keep a removed renderer alive.
                _trans[i] = null!;
            }
            Raylib.EndBlendMode();
            // Must be restored: OpenGL's clear leaves the depth buffer alone while depth writes
            // are off, so the next frame would be tested against this one's depth.
            Rlgl.EnableDepthMask();
        }

        _billboards.Draw(world.Billboards, camPos, ct.Right, ct.Up, ct.Forward);
        End3D();
        // End3D comes first because it flushes raylib's batch, which must land in the scaled
        // target and not in the window.
        if (scaled) EndScaledTarget(width, height);
        prof.End(RenderPass.Effects);
    }

    /// <summary>Moving renderers whose bounding sphere is smaller than this many pixels across its radius are skipped.</summary>
    public const float MinScreenRadius = 2.5f;

    public const int MaxPointLights = 4;
    readonly Vector4[] _pointPos = new Vector4[MaxPointLights];
    readonly Vector4[] _pointColor = new Vector4[MaxPointLights];
    /// <summary>
    /// Distance from the camera to the edge of each light's range, ascending over the first
    /// _pointCount entries; negative when the camera is inside the range.
    /// </summary>
    readonly float[] _pointDist = new float[MaxPointLights];
    int _pointCount;

    /// <summary>The point lights nearest the camera whose reach comes within the draw distance.</summary>
    void PickPointLights(RenderWorld world, Vector3 camPos)
    {
        _pointCount = 0;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Point || l.Intensity <= 0f || l.Range <= 0f) continue;
            var p = l.Transform.Position;
            float d = Vector3.Distance(p, camPos) - l.Range;
            if (d > world.DrawDistance) continue;
            // While there is room the light starts in the next free slot. When full it must beat
            // the last entry, which it replaces, and then moves forward. With distances 1, 3, 5, 9
            // and a new light at 4, the 9 is dropped, 5 shifts to the last slot and 4 goes before
            // it: 1, 3, 4, 5.
            int k = _pointCount < MaxPointLights ? _pointCount++ : MaxPointLights;
            if (k == MaxPointLights)
            {
                if (d >= _pointDist[MaxPointLights - 1]) continue;
                k = MaxPointLights - 1;
            }
            // insertion by distance
            while (k > 0 && _pointDist[k - 1] > d)
            {
                _pointDist[k] = _pointDist[k - 1];
                _pointPos[k] = _pointPos[k - 1];
                _pointColor[k] = _pointColor[k - 1];
                k--;
            }
            _pointDist[k] = d;
            _pointPos[k] = new Vector4(p, l.Range);
            _pointColor[k] = new Vector4(ShaderLibrary.Rgb(l.Color) * l.Intensity, 1f);
        }
    }

    /// <summary>
    /// Called by Program once per frame for each variant that draws, since uniforms belong to a
    /// single shader program and setting them on one leaves the others as they were.
    /// </summary>
    void SetFrameUniforms(LitProgram p, RenderSettings settings, RenderWorld world, Vector3 sunDir, Vector3 sunColor, Vector3 viewPos,
                          bool baked, bool live)
    {
        if (!p.Ok) return;
        var s = p.Shader;
        ShaderLibrary.Set(s, p.SunDir, sunDir);
        ShaderLibrary.Set(s, p.SunColor, sunColor);
        ShaderLibrary.Set(s, p.Ambient, ShaderLibrary.Rgb(settings.Ambient));
        ShaderLibrary.Set(s, p.ViewPos, viewPos);
        ShaderLibrary.Set(s, p.Time, _time);
        var fc = settings.FogColor;
        ShaderLibrary.Set(s, p.FogColor, new Vector4(fc.R, fc.G, fc.B, settings.Fog ? 1f : 0f));
        var (fogStart, fogEnd) = FogRange(settings, world);
        ShaderLibrary.Set(s, p.FogRange, fogStart, fogEnd);
        float liveTexel = 1f / _shadow.Size;
        // The bias is given in metres; dividing by the depth range turns it into the share of that
        // range which the map's depth is measured in.
        float bakeBias = _bake != null ? SunShadowBake.DepthBiasMetres / _bake.DepthRange : 0f;
        ShaderLibrary.Set(s, p.ShadowParams, new Vector4(baked ? 1f : 0f, live ? 1f : 0f, bakeBias, 0.04f / ShadowMap.DepthRange));
        // At high, four bilinear taps a texel and a half apart blur the texel steps out of a shadow edge.
        ShaderLibrary.Set(s, p.LiveParams, new Vector4(liveTexel * 0.75f, 0, 0, 0));
        // Both offsets are world lengths tied to texel size. For the live map the full side times
        // liveTexel is the width of a texel: a half extent of 32 at 1024 texels gives 64 / 1024 =
        // 0.0625, times 1.2 = 0.075.
        ShaderLibrary.Set(s, p.ShadowOffsets, _bake != null ? _bake.TexelMetres * SunShadowBake.NormalOffsetTexels : 0f, _shadow.HalfExtent * 2f * liveTexel * 1.2f);
        // _bake can't be null here: baked requires a non-zero _bakeTex, which Bake sets only after
        // a bake succeeded. A negative location means this variant has no such uniform.
        if (baked && p.StaticShadowM >= 0) Raylib.SetShaderValueMatrix(s, p.StaticShadowM, GlMatrices.ForRaylib(_bake!.WorldToMap));
        if (live && p.LiveShadowM >= 0) Raylib.SetShaderValueMatrix(s, p.LiveShadowM, GlMatrices.ForRaylib(_shadow.WorldToMap));
        ShaderLibrary.Set(s, p.PointCount, _pointCount);
        fixed (Vector4* pp = _pointPos) ShaderLibrary.SetArray(s, p.PointPosRange, pp, _pointCount);
        fixed (Vector4* pc = _pointColor) ShaderLibrary.SetArray(s, p.PointColor, pc, _pointCount);
    }

    // A shorter draw distance brings the fog in with it, so the far edge fades instead of cutting off.
    static (float start, float end) FogRange(RenderSettings settings, RenderWorld world)
    {
        // Fog is full a little before the draw distance. With fog from 120 to 300 and a draw
        // distance of 200, the end becomes 194 and the start 87.3; at a draw distance of 1000 both
        // settings stay as they are.
        float end = MathF.Min(settings.FogEnd, world.DrawDistance * 0.97f);
        return (MathF.Min(settings.FogStart, end * 0.45f), end);
    }

    float _fogStart;
    /// <summary>
    /// Starts at a value meant to differ from the world's version, so that the first frame applies
    /// the quality settings.
    /// </summary>
    int _qualityVersion = -1;
    float _time;

    void ApplyQuality(RenderQuality q, int version)
    {
        _qualityVersion = version;
        // The map is loaded only when there is none yet or its size changed, and only if both the
        // lit and depth shaders work.
        if (_shaders.LitOk && _shaders.DepthOk && (!_shadow.Ok || _shadow.Size != q.LiveShadowSize)) _shadow.Load(_log, q.LiveShadowSize);
        _shadow.HalfExtent = q.LiveShadowRadius;
        var live = _shadow.Ok ? _shadow.DepthTexture : default;
        // The normal-map slot carries the live shadow map: raylib binds a material's map textures
        // by slot at each draw. It is set again here because a reload can change the texture, and
        // both lit materials need the same one.
        _mat.Maps[(int)MaterialMapIndex.Normal].Texture = live;
        _instMat.Maps[(int)MaterialMapIndex.Normal].Texture = live;
        // A target made for another scale is dropped; BeginScaledTarget makes the next one when
        // needed. With no target _targetScale is -1, and the release then has nothing to unload.
        if (!q.RenderScale.Equals(_targetScale)) ReleaseTarget();
    }

    // the baked shadows of everything static
    SunShadowBake? _bake;
    uint _bakeTex;
    Vector3 _bakeSun;
    /// <summary>
    /// _staticBuild counts rebuilds and _bakeVersion notes the one last baked. Starting at -1
    /// against 0 makes the first frame with a sun and shadows on bake.
    /// </summary>
    int _bakeVersion = -1, _staticBuild;
    /// <summary>Side of the baked sun map; about a quarter metre a texel over the shipped district.</summary>
    public const int BakeSize = 2048;
    public SunShadowBake? Baked => _bake;

    void Bake(RenderWorld world, Vector3 sunDir)
    {
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        GlNative.DeleteTexture(_bakeTex);
        // Zeroed before baking, so a bake that yields nothing can't leave the id of a deleted
        // texture behind.
        _bakeTex = 0;
        _bake = SunShadowBake.FromWorld(world, sunDir, BakeSize);
        // Recorded before the outcome is known, so a failed bake is not tried again each frame but
        // waits for the sun or the static geometry to change.
        _bakeSun = sunDir;
        _bakeVersion = _staticBuild;
        if (_bake != null)
        {
            _bakeTex = GlNative.UploadDepth(_bake.Depth, _bake.Size, _bake.Size);
            if (_bakeTex == 0) _log.Warning("Desktop: the baked shadow map could not be uploaded; static shadows are off.");
        }
        var tex = new Texture2D { Id = _bakeTex, Width = BakeSize, Height = BakeSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        // The metalness slot carries the baked map, in both lit materials, as the normal slot
        // carries the live one.
        _mat.Maps[(int)MaterialMapIndex.Metalness].Texture = tex;
        _instMat.Maps[(int)MaterialMapIndex.Metalness].Texture = tex;
        double ms = (System.Diagnostics.Stopwatch.GetTimestamp() - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        _log.Debug($"Desktop: baked the sun's view of {_bake?.TriangleCount ?? 0} static triangles at {_bake?.TexelMetres ?? 0:F2} m a texel in {ms:F0} ms.");
    }

    // the 3D view at a lower resolution
    RenderTexture2D _target;
    float _targetScale = -1f;

    bool BeginScaledTarget(float scale, int width, int height, out int w, out int h)
    {
        // Rounded down but at least one pixel: 1280 by 720 at 0.75 gives 960 by 540. A window
        // resize changes the result and so replaces the target.
        w = Math.Max(1, (int)(width * scale));
        h = Math.Max(1, (int)(height * scale));
        if (_target.Id != 0 && (_target.Texture.Width != w || _target.Texture.Height != h)) ReleaseTarget();
        if (_target.Id == 0)
        {
            _target = Raylib.LoadRenderTexture(w, h);
            // On failure the full size is handed back with false, so Render draws straight to the
            // window and skips EndScaledTarget.
            if (_target.Id == 0) { w = width; h = height; return false; }
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _targetScale = scale;
        }
        Raylib.BeginTextureMode(_target);
        return true;
    }

    void EndScaledTarget(int width, int height)
    {
        Raylib.EndTextureMode();
        // The picture replaces what is in the window; with blending on, alpha left in the target
        // by transparent draws would let the old contents through.
        Rlgl.DisableColorBlend();
        var tex = _target.Texture;
        // Render textures are stored bottom-up.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f,
                              new Raylib_cs.Color(255, 255, 255, 255));
        // Raylib only queues the quad, so it must be flushed before blending is switched back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void ReleaseTarget()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _targetScale = -1f;
    }

    /// <summary>The live map: only what moves, within the light's square. False when nothing there casts.</summary>
    bool DrawLiveShadows(RenderWorld world, Vector3 camPos, Vector3 camForward, Vector3 sunDir, int width, int height)
    {
        var rs = world.Renderers;
        // Fit runs before the centre is read, so that the casters are tested against this frame's
        // square.
        var (view, proj) = _shadow.Fit(camPos, camForward, sunDir);
        var center = _shadow.Center;
        float reach = _shadow.HalfExtent * 1.42f;
        // The map is begun only when the first caster turns up; a frame without one skips the pass
        // and returns false.
        bool begun = false;
        bool canInstance = _shaders.DepthInstancedOk;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            // Static renderers are left to the baked map, and transparent ones cast nothing here.
            if (r.IsStatic || r.Mesh == null || !r.CastsShadow || (r.Material?.Transparent ?? false)) continue;
            var (c, rad) = r.WorldSphere;
            if (FlatDistance(c, center) - rad > reach) continue;
            if (!begun)
            {
                begun = true;
                _shadow.Begin();
                Begin3D(view, proj);
            }
            var w = r.Transform.LocalToWorld;
            bool mirrored = w.GetDeterminant() < 0f;
            if (!mirrored && canInstance)
            {
                AddDepthCopy(r.Mesh, GlMatrices.ForRaylib(w));
                continue;
            }
            // Swapped for this one draw and put back right after, since later draws count on the
            // face Begin3D chose.
            if (mirrored) Rlgl.SetCullFace(GlMatrices.CullGlBack);
            Raylib.DrawMesh(_meshes.Get(r.Mesh).Handle, _depthMat, GlMatrices.ForRaylib(w));
            Count(r.Mesh, 1);
            if (mirrored) Rlgl.SetCullFace(GlMatrices.CullGlFront);
        }
        if (!begun) return false;
        // The collected copies must be drawn before End3D, while the light's matrices are still
        // set.
        DrawDepthGroups();
        End3D();
        _shadow.End(width, height);
        return true;
    }

    // the live map's casters by mesh: depth needs no material, so every copy of a mesh goes in one call
    readonly Dictionary<EMesh, InstanceGroup> _depthGroups = new();
    readonly List<InstanceGroup> _activeDepth = new();

    void AddDepthCopy(EMesh mesh, Matrix4x4 rlWorld)
    {
        // Only the transforms are filled and grown for shadow groups; depth drawing reads neither
        // Material nor Materials.
        if (!_depthGroups.TryGetValue(mesh, out var g))
            _depthGroups[mesh] = g = new InstanceGroup { Mesh = mesh, Material = _fallback };
        if (g.Count == 0) _activeDepth.Add(g);
        if (g.Count == g.Transforms.Length) Array.Resize(ref g.Transforms, g.Count * 2);
        g.Transforms[g.Count++] = rlWorld;
    }

    void DrawDepthGroups()
    {
        for (int i = 0; i < _activeDepth.Count; i++)
        {
            var g = _activeDepth[i];
            var gpu = _meshes.Get(g.Mesh);
            // Two copies are enough for an instanced call here; MinInstances applies only to the
            // lit groups.
            if (g.Count >= 2)
            {
                fixed (Matrix4x4* t = g.Transforms) Raylib.DrawMeshInstanced(gpu.Handle, _depthInstMat, t, g.Count);
            }
            else Raylib.DrawMesh(gpu.Handle, _depthMat, g.Transforms[0]);
            // Shadow draws go into the same frame totals as the visible ones.
            Count(g.Mesh, g.Count);
            g.Count = 0;
        }
        _activeDepth.Clear();
    }

    /// <summary>
    /// Distance over the ground, ignoring height, so a caster high above the square's centre still
    /// counts as near it.
    /// </summary>
    static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>
    /// Draws one renderer by itself, for transparent and mirrored ones. It uses _fViewPos, so
    /// Render must have set this frame's fields.
    /// </summary>
    void DrawRenderer(MeshRenderer r, EMaterial m)
    {
        var world = r.Transform.LocalToWorld;
        bool mirrored = world.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(GlMatrices.CullGlBack);
        var (c, rad) = r.WorldSphere;
        DrawOneRaylib(r.MeshSeenFrom(_fViewPos)!, m, GlMatrices.ForRaylib(world), InLiveSquare(c, rad));
        if (mirrored) Rlgl.SetCullFace(GlMatrices.CullGlFront);
    }

    // what this frame's programs need to know
    int _frameStamp;
    RenderSettings? _fSettings;
    RenderWorld? _fWorld;
    Vector3 _fSunDir, _fSunColor, _fViewPos, _liveCenter;
    bool _fBaked, _fLive;
    /// <summary>
    /// The factor 1.42 is just over the square root of 2, so the circle takes in the square's
    /// corners: a half extent of 40 reaches 56.8, its corners 56.6.
    /// </summary>
    float _liveReach;
    LitFeatures _frameFeatures, _liveFeature;
    LitProgram? _lastProgram, _lastInstProgram;

    /// <summary>
    /// Says whether a sphere touches the circle around the live map. What lies outside gets a
    /// variant without the live shadow lookup.
    /// </summary>
    bool InLiveSquare(Vector3 center, float radius) => _fLive && FlatDistance(center, _liveCenter) - radius <= _liveReach;

    /// <summary>The variant a draw needs: the frame's shadows and lights, the material's own features.</summary>
    LitProgram Program(EMaterial m, bool live, bool instanced, bool clear = false)
    {
        var f = _frameFeatures;
        if (clear) f |= LitFeatures.Clear;
        if (live) f |= _liveFeature;
        if (m.Texture != null) f |= LitFeatures.Texture;
        if (m.Waves > 0f) f |= LitFeatures.Water;
        // Unlit replaces the lighting features instead of adding to them. An unlit, textured
        // material in a clear batch ends up with Unlit, Texture and Clear, losing shadows, point
        // lights and water.
        if (m.Unlit) f = LitFeatures.Unlit | (m.Texture != null ? LitFeatures.Texture : 0) | (f & LitFeatures.Clear);
        var p = _shaders.Get(f, instanced);
        if (p.FrameStamp != _frameStamp)
        {
            p.FrameStamp = _frameStamp;
            SetFrameUniforms(p, _fSettings!, _fWorld!, _fSunDir, _fSunColor, _fViewPos, _fBaked, _fLive);
        }
        return p;
    }

    void DrawOneRaylib(EMesh mesh, EMaterial m, Matrix4x4 rlWorld, bool live, bool clear = false)
    {
        var gpu = _meshes.Get(mesh);
        var p = Program(m, live, instanced: false, clear);
        // The program is compared as well as the material: the same material can need another
        // variant for its next draw, inside the live square for instance, and that variant has its
        // own uniforms to fill.
        if (!ReferenceEquals(m, _lastMaterial) || !ReferenceEquals(p, _lastProgram))
        {
            _lastMaterial = m;
            _lastProgram = p;
            _mat.Shader = p.Shader;
            ApplyMaterial(ref _mat, p, m);
        }
        Raylib.DrawMesh(gpu.Handle, _mat, rlWorld);
        Count(mesh, 1);
    }

    /// <summary>
    /// One call however many copies it draws: ten copies of a mesh with 36 indices add 1 draw call
    /// and 120 triangles.
    /// </summary>
    void Count(EMesh mesh, int copies)
    {
        Profile.DrawCalls++;
        Profile.Triangles += mesh.Indices.Length / 3 * copies;
    }

    /// <summary>A material that differs from white only in its colour, so a copy can carry it.</summary>
    static bool Tintable(EMaterial m) => m.Texture == null && !m.Unlit && m.Emission == 0f && m.Waves == 0f && m.Color.A >= 0.999f;

    void AddInstance(EMesh mesh, EMaterial m, Matrix4x4 rlWorld)
    {
        bool tinted = Tintable(m);
        // Plain coloured materials share _tinted as their key, so red and blue copies of a mesh
        // meet in one group.
        var key = tinted ? _tinted : m;
        if (!_groups.TryGetValue((mesh, key), out var g))
            _groups[(mesh, key)] = g = new InstanceGroup { Mesh = mesh, Material = key, Tinted = tinted };
        if (g.Count == 0) _activeGroups.Add(g);
        if (g.Count == g.Transforms.Length)
        {
            Array.Resize(ref g.Transforms, g.Count * 2);
            Array.Resize(ref g.Materials, g.Count * 2);
        }
        // Each copy's material is kept even in an untinted group, because a group too small to
        // instance is drawn copy by copy from this array.
        g.Materials[g.Count] = m;
        g.Transforms[g.Count++] = rlWorld;
    }

    /// <summary>The copy's colour in the projective row of its (Raylib-ordered) matrix, where the instanced shader reads it.</summary>
    static void PutTint(ref Matrix4x4 rl, Korvane.Engine.Color c)
    {
        // Overwrites part of the matrix, so a matrix that carries a tint is fit only for the
        // instanced shader and not for a plain DrawMesh.
        rl.M41 = c.R;
        rl.M42 = c.G;
        rl.M43 = c.B;
    }

    void DrawInstanceGroups()
    {
        bool canInstance = _shaders.LitInstanced.Ok && _shaders.LitOk;
        for (int i = 0; i < _activeGroups.Count; i++)
        {
            var g = _activeGroups[i];
            // Three copies take three single draws and four take one instanced call. Without a
            // working instanced shader every group is drawn singly.
            if (canInstance && g.Count >= MinInstances)
            {
                // The copies may be spread over the whole view, so the group takes the live
                // variant whenever a live map exists instead of testing each copy.
                var p = Program(g.Material, _fLive, instanced: true);
                if (!ReferenceEquals(g.Material, _lastInstMaterial) || !ReferenceEquals(p, _lastInstProgram))
                {
                    _lastInstMaterial = g.Material;
                    _lastInstProgram = p;
                    _instMat.Shader = p.Shader;
                    ApplyMaterial(ref _instMat, p, g.Material);
                }
                var gpu = _meshes.Get(g.Mesh);
                var white = Korvane.Engine.Color.White;
                // Untinted groups get white, as the shader reads that row for each copy. This
                // happens only in the instanced branch, which leaves the matrices for single draws
                // as they were.
                for (int k = 0; k < g.Count; k++) PutTint(ref g.Transforms[k], g.Tinted ? g.Materials[k].Color : white);
                fixed (Matrix4x4* t = g.Transforms) Raylib.DrawMeshInstanced(gpu.Handle, _instMat, t, g.Count);
                Count(g.Mesh, g.Count);
            }
            else
            {
                for (int k = 0; k < g.Count; k++) DrawOneRaylib(g.Mesh, g.Materials[k], g.Transforms[k], _fLive);
            }
            // Lets go of the materials; the old transforms hold no references and are simply
            // overwritten.
            Array.Clear(g.Materials, 0, g.Count);
            g.Count = 0;
        }
        _activeGroups.Clear();
    }

    /// <summary>
    /// Fills a raylib material from an engine one. With a program that isn't Ok, only the colour
    /// and texture are set, which raylib's default shader can use.
    /// </summary>
    void ApplyMaterial(ref RlMaterial target, LitProgram p, EMaterial m)
    {
        target.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToRaylib(m.Color);
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture != null ? _textures.Get(m.Texture) : _white;
        if (!p.Ok) return;
        ShaderLibrary.Set(p.Shader, p.UvTransform, new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y));
        ShaderLibrary.Set(p.Shader, p.Material, new Vector3(m.Emission, m.Unlit ? 1f : 0f, m.Waves));
    }

    bool BatchVisible(StaticBatch b, Vector3 camPos, float maxD)
    {
        var lb = b.Mesh.LocalBounds;
        float rad = lb.Extents.Length();
        // The nearer of the world's draw distance and the batch's own limit applies, measured to
        // the near side of the bounding sphere.
        if (Vector3.Distance(lb.Center, camPos) - rad > MathF.Min(maxD, b.MaxDistance)) return false;
        return BoxInFrustum(_planes, lb.Center, lb.Extents);
    }

    /// <summary>
    /// The box's corner furthest along each plane's normal is inside it: tighter than the bounding sphere for a
    /// long, flat batch (a street's worth of ground), whose sphere reaches far past its ends.
    /// </summary>
    static bool BoxInFrustum(System.Numerics.Plane[] planes, Vector3 c, Vector3 e)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var n = planes[i].Normal;
            // How far the box extends along the plane's normal. Extents of (50, 0.1, 5) against a
            // normal along Z reach 5, where the sphere would reach about 50; a centre 8 outside
            // that plane is culled instead of kept.
            float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (Vector3.Dot(n, c) + planes[i].D < -reach) return false;
        }
        return true;
    }

    /// <summary>
    /// Besides the world's version this catches a mesh or material swapped on a static renderer and
    /// a mesh edited in place. Transforms are not compared, so a move is picked up only through a
    /// new StaticVersion.
    /// </summary>
    bool StaticChanged(RenderWorld world)
    {
        if (world.StaticVersion != _staticVersion) return true;
        for (int i = 0; i < _staticSources.Count; i++)
        {
            var (r, mesh, mat, ver) = _staticSources[i];
            if (!ReferenceEquals(r.Mesh, mesh) || !ReferenceEquals(r.Material ?? _fallback, mat) || mesh.Version != ver) return true;
        }
        return false;
    }

    void RebuildStatic(RenderWorld world)
    {
        // The merged meshes belong to this class, so their GPU copies are released before the list
        // that names them is cleared.
        foreach (var b in _batches) _meshes.Release(b.Mesh);
        _batches.Clear();
        _staticSources.Clear();
        _items.Clear();
        // Usually a new scene: forget instance groups of meshes and materials that may be gone.
        _groups.Clear();
        // Runs before anything is added this frame, so no active list still points at a forgotten
        // group.
        _depthGroups.Clear();
        var rs = world.Renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (!r.IsStatic || r.Mesh == null) continue;
            var m = r.Material ?? _fallback;
            _items.Add(new StaticItem(r.Mesh, m, r.Transform.LocalToWorld, r.MaxDrawDistance));
            _staticSources.Add((r, r.Mesh, m, r.Mesh.Version));
        }
        _batches.AddRange(StaticBatcher.Build(_items));
        _batchKeys = new float[_batches.Count];
        _batchOrder = new int[_batches.Count];
        _items.Clear();
        _staticVersion = world.StaticVersion;
        // Makes the baked map out of date, so Render bakes again right after this when there is a
        // sun and shadows are on.
        _staticBuild++;
        _log.Debug($"Desktop: merged {_staticSources.Count} static renderers into {_batches.Count} batches.");
    }

    static void Begin3D(Matrix4x4 view, Matrix4x4 proj)
    {
        // Flushes what raylib has queued, so earlier draws use the matrices they were made with
        // and not the ones set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(RlProjection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(GlMatrices.ForRaylib(proj));
        Rlgl.MatrixMode(RlModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(GlMatrices.ForRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The scene's usual cull face. Mirrored draws swap it for a moment, and End3D puts back
        // CullGlBack.
        Rlgl.SetCullFace(GlMatrices.CullGlFront);
    }

    static void End3D()
    {
        // Queued geometry has to go out while the scene's matrices and depth test are still in
        // force.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(GlMatrices.CullGlBack);
        Rlgl.MatrixMode(RlProjection);
        // Takes back the projection pushed by Begin3D; an unpaired call would upset raylib's
        // matrix stack. The model view was not pushed, so it is reset to identity.
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(RlModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Needs the GL context to be alive still. The caches and shaders came from the caller and are
    /// not disposed here; only the batch meshes are released from the mesh cache.
    /// </summary>
    public void Dispose()
    {
        foreach (var b in _batches) _meshes.Release(b.Mesh);
        _batches.Clear();
        _staticSources.Clear();
        _shadow.Dispose();
        GlNative.DeleteTexture(_bakeTex);
        _bakeTex = 0;
        ReleaseTarget();
        if (_mat.Maps != null)
        {
            // Only the Maps array is freed. Raylib's UnloadMaterial would also unload the shader
            // and map textures, which the caches, the shader library and the shadow map own.
            Raylib.MemFree(_mat.Maps);
            _mat.Maps = null;
        }
        if (_instMat.Maps != null)
        {
            Raylib.MemFree(_instMat.Maps);
            _instMat.Maps = null;
        }
        if (_depthMat.Maps != null)
        {
            Raylib.MemFree(_depthMat.Maps);
            _depthMat.Maps = null;
        }
        if (_depthInstMat.Maps != null)
        {
            Raylib.MemFree(_depthInstMat.Maps);
            _depthInstMat.Maps = null;
        }
    }
}

using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// What the renderer draws: renderers, cameras, lights and this frame's overlay. It also decides, at the end of
/// every frame, which renderers the main camera sees, and tells behaviours when that changes.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    readonly List<MeshRenderer> _renderers = new();
    readonly List<Camera> _cameras = new();
    readonly List<Light> _lights = new();
    readonly List<Behaviour> _tmp = new();
    /// <summary>2D drawing over the 3D view for this frame, in order (UI canvas, HUD, labels).</summary>
    public DrawList2D Overlay { get; } = new();
    /// <summary>Camera-facing quads for this frame (particles).</summary>
    public List<Billboard> Billboards { get; } = new();
    readonly Plane[] _planes = new Plane[6];

    public override int Order => 1000;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    /// <summary>Grows whenever a static renderer comes or goes, so backends know to re-merge.</summary>
    public int StaticVersion { get; private set; }
    /// <summary>Renderers beyond this distance from the camera are not drawn.</summary>
    public float DrawDistance { get; set; } = 600f;

    RenderQuality _quality = RenderQuality.Medium;
    /// <summary>The player's quality level; setting it also sets the draw distance.</summary>
    public RenderQuality Quality
    {
        get => _quality;
        set
        {
            _quality = value;
            DrawDistance = value.DrawDistance;
            QualityVersion++;
        }
    }
    /// <summary>Grows with every change of <see cref="Quality"/>.</summary>
    public int QualityVersion { get; private set; }

    /// <summary>Whether the window has told us the quality to use (stored, or chosen at first start).</summary>
    public bool QualityChosen { get; set; }

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.IsMain || c.SceneObject.Tag == "MainCamera") return c;
                best ??= c;
            }
            return best;
        }
    }

    public Light? Sun
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++) if (_lights[i].Kind == LightKind.Directional) return _lights[i];
            return null;
        }
    }

    internal void Add(MeshRenderer r) { _renderers.Add(r); if (r.IsStatic) StaticVersion++; }
    internal void Remove(MeshRenderer r) { if (_renderers.Remove(r) && r.IsStatic) StaticVersion++; }
    internal void AddCamera(Camera c) => _cameras.Add(c);
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddLight(Light l) => _lights.Add(l);
    internal void RemoveLight(Light l) => _lights.Remove(l);

    public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false, bool shadow = true) =>
        Overlay.Text(text, position, size, color, bold, shadow);

    public void DrawRect(Vector2 position, Vector2 size, Color color) => Overlay.Rect(position, size, color);

    public override void BeforeFrame()
    {
        Overlay.Clear();
        Billboards.Clear();
    }

    public override void EndFrame() => UpdateVisibility();

    /// <summary>Frustum planes of a camera (normals point inwards).</summary>
    public void GetFrustum(Camera cam, Plane[] planes)
    {
        var m = cam.ViewProjection;
        // Rows of the clip transform for row vectors are the columns of m.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Norm(c4 + c1);
        planes[1] = Norm(c4 - c1);
        planes[2] = Norm(c4 + c2);
        planes[3] = Norm(c4 - c2);
        planes[4] = Norm(c3);
        planes[5] = Norm(c4 - c3);
    }

    static Plane Norm(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        float l = n.Length();
        return l > 1e-9f ? new Plane(n / l, v.W / l) : new Plane(Vector3.UnitY, 0);
    }

    public static bool SphereInFrustum(Plane[] planes, Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
            if (Vector3.Dot(planes[i].Normal, c) + planes[i].D < -r) return false;
        return true;
    }

    void UpdateVisibility()
    {
        var cam = MainCamera;
        if (cam != null) GetFrustum(cam, _planes);
        var camPos = cam?.Transform.Position ?? Vector3.Zero;
        float maxD2 = DrawDistance * DrawDistance;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            bool vis = false;
            if (cam != null && (r.StaticSphereKnown || r.Mesh != null))
            {
                Vector3 c; float rad;
                if (r.StaticSphereKnown) { c = r.StaticCenter; rad = r.StaticRadius; }
                else
                {
                    (c, rad) = r.WorldSphere;
                    r.StaticSphereKnown = r.IsStatic;
                }
                float own = r.MaxDrawDistance;
                float limit2 = own < DrawDistance ? own * own : maxD2;
                vis = Vector3.DistanceSquared(c, camPos) <= limit2 + rad * rad * 4 && SphereInFrustum(_planes, c, rad);
            }
            if (vis == r.IsVisible) continue;
            r.IsVisible = vis;
            _tmp.Clear();
            r.SceneObject.GetComponents(_tmp);
            for (int k = 0; k < _tmp.Count; k++)
            {
                if (!_tmp[k].IsActiveAndEnabled) continue;
                if (vis) _tmp[k].OnBecameVisible();
                else _tmp[k].OnBecameInvisible();
            }
        }
    }
}

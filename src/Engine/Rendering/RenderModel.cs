using System.Numerics;

namespace Korvane.Engine;

/// <summary>A CPU-side RGBA image; backends upload it on first use.</summary>
public sealed class Texture
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }
    /// <summary>Pixels as RGBA bytes, row 0 at the top, for textures refilled often (video frames): the backend
    /// uploads these bytes as they are. Null for ordinary textures, which keep <see cref="Pixels"/>.</summary>
    public byte[]? Rgba { get; }
    public int Version { get; private set; }
    public object? BackendData;
    /// <summary>Nearest-neighbour sampling (pixel art, UI masks); otherwise bilinear.</summary>
    public bool PointFilter { get; set; }

    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
    }

    /// <summary>A texture kept as RGBA bytes (<see cref="Rgba"/>); <see cref="Pixels"/> stays empty.</summary>
    public static Texture RgbaBytes(string name, int width, int height) => new(name, width, height, new byte[width * height * 4]);

    Texture(string name, int width, int height, byte[] rgba)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = Array.Empty<Color>();
        Rgba = rgba;
    }

    public void SetPixel(int x, int y, Color c)
    {
        if (Rgba == null) { Pixels[y * Width + x] = c; return; }
        int o = (y * Width + x) * 4;
        Rgba[o] = c.R8; Rgba[o + 1] = c.G8; Rgba[o + 2] = c.B8; Rgba[o + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        int i = Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1);
        if (Rgba == null) return Pixels[i];
        return Color.FromBytes(Rgba[i * 4], Rgba[i * 4 + 1], Rgba[i * 4 + 2], Rgba[i * 4 + 3]);
    }
    public void MarkChanged() => Version++;
}

/// <summary>How a surface looks: colour, optional texture with offset and tiling, lit or unlit.</summary>
public sealed class Material
{
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Ignores the sun (lamps, muzzle flashes, sky).</summary>
    public bool Unlit { get; set; }
    /// <summary>Blended by alpha, drawn after opaque geometry.</summary>
    public bool Transparent { get; set; }
    /// <summary>Added light, 0..1 (glowing windows, signs).</summary>
    public float Emission { get; set; }
    /// <summary>Moving ripples on a water surface, 0 (still) to 1.</summary>
    public float Waves { get; set; }

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public Material Clone(string? name = null) => new(name ?? Name + " (Instance)", Color)
    {
        Texture = Texture, TextureOffset = TextureOffset, TextureScale = TextureScale, Unlit = Unlit,
        Transparent = Transparent, Emission = Emission, Waves = Waves,
    };
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    Mesh? _mesh;
    public Mesh? Mesh { get => _mesh; set { _mesh = value; StaticSphereKnown = false; } }
    public Material? Material { get; set; }
    /// <summary>Whether a camera saw it in the last rendered frame.</summary>
    public bool IsVisible { get; internal set; }
    /// <summary>Static renderers may be merged by the backend; they must not move after the scene is built.</summary>
    public bool IsStatic => SceneObject.IsStatic;
    public bool CastsShadow { get; set; } = true;
    /// <summary>Small details need not be drawn far off where they are a pixel or two: not drawn beyond this many metres.</summary>
    public float MaxDrawDistance { get; set; } = float.PositiveInfinity;
    /// <summary>
    /// A simpler stand-in for <see cref="Mesh"/> (same place, same material) drawn instead of it once the renderer's
    /// bounding sphere is wholly beyond <see cref="FarDistance"/> metres: a car's wheels down the street. Moving
    /// renderers only; merged static geometry always draws its mesh.
    /// </summary>
    public Mesh? FarMesh { get; set; }
    public float FarDistance { get; set; } = float.PositiveInfinity;

    /// <summary>The mesh to draw seen from a point: <see cref="FarMesh"/> beyond <see cref="FarDistance"/>, else <see cref="Mesh"/>.</summary>
    public Mesh? MeshSeenFrom(Vector3 eye)
    {
        if (FarMesh == null || Mesh == null) return Mesh;
        var (c, rad) = WorldSphere;
        return Vector3.Distance(c, eye) - rad > FarDistance ? FarMesh : Mesh;
    }

    public MeshRenderer() { }
    public MeshRenderer(Mesh mesh, Material material) { Mesh = mesh; Material = material; }

    // The sphere is asked for every renderer every frame and most of them never move: kept until the
    // transform, the mesh or its bounds change.
    Mesh? _sphereMesh;
    int _sphereVersion = -1;
    Bounds _sphereBounds;
    Vector3 _sphereCenter;
    float _sphereRadius;

    /// <summary>World bounding sphere of the mesh.</summary>
    public (Vector3 center, float radius) WorldSphere
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null) return (Transform.Position, 0f);
            var t = Transform;
            var lb = mesh.LocalBounds;
            if (ReferenceEquals(mesh, _sphereMesh) && t.Version == _sphereVersion && lb.Center == _sphereBounds.Center && lb.Extents == _sphereBounds.Extents)
                return (_sphereCenter, _sphereRadius);
            var m = t.LocalToWorld;
            var c = Vector3.Transform(lb.Center, m);
            var s = t.LossyScale;
            float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            _sphereMesh = mesh;
            _sphereBounds = lb;
            _sphereVersion = t.Version;
            _sphereCenter = c;
            _sphereRadius = lb.Extents.Length() * k;
            return (_sphereCenter, _sphereRadius);
        }
    }

    // A static renderer does not move once spawned (the window merges it), so its sphere, once taken, is read
    // straight from here by the visibility pass: no walk to the transform and the mesh for thousands of them.
    internal bool StaticSphereKnown;
    internal Vector3 StaticCenter => _sphereCenter;
    internal float StaticRadius => _sphereRadius;

    protected internal override void OnEffective()
    {
        StaticSphereKnown = false;
        Engine?.GetOrAddSystem<RenderWorld>().Add(this);
    }
    protected internal override void OnIneffective() { IsVisible = false; Engine?.GetSystem<RenderWorld>()?.Remove(this); }
}

public enum ClearKind { Sky, SolidColor }

/// <summary>A perspective camera. Its view looks along the object's +Z.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 800f;
    public Color Background { get; set; } = new(0.55f, 0.72f, 0.9f);
    public ClearKind Clear { get; set; } = ClearKind.Sky;
    /// <summary>Cameras with higher depth draw later, on top.</summary>
    public int Depth { get; set; }
    /// <summary>Marks the main camera (the one the listener and the aim ray use).</summary>
    public bool IsMain { get; set; }

    public float Aspect
    {
        get
        {
            var s = Engine?.Input.ScreenSize ?? new Vector2(1280, 720);
            return s.Y > 0 ? s.X / s.Y : 16f / 9f;
        }
    }

    /// <summary>World to camera space (+Z forward, +X right, +Y up).</summary>
    public Matrix4x4 View => Transform.WorldToLocalRigid();

    /// <summary>Camera space to clip space: x right, y up, depth 0..1 from Near to Far.</summary>
    public Matrix4x4 Projection
    {
        get
        {
            float f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            float a = Aspect;
            float q = Far / (Far - Near);
            return new Matrix4x4(
                f / a, 0, 0, 0,
                0, f, 0, 0,
                0, 0, q, 1,
                0, 0, -q * Near, 0);
        }
    }

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>A ray from the camera through a screen pixel (origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var s = Engine?.Input.ScreenSize ?? new Vector2(1280, 720);
        return ViewportPointToRay(new Vector2(pixel.X / s.X, 1f - pixel.Y / s.Y));
    }

    /// <summary>A ray through a viewport point (0,0 bottom-left, 1,1 top-right).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3((viewport.X * 2 - 1) * t * Aspect, (viewport.Y * 2 - 1) * t, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return new Ray(Transform.Position + dir * Near, dir);
    }

    /// <summary>Screen pixel (origin top-left) and depth in front of the camera; depth ≤ 0 means behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Engine?.Input.ScreenSize ?? new Vector2(1280, 720);
        var c = Vector3.Transform(world, View);
        if (MathF.Abs(c.Z) < 1e-6f) return new Vector3(0, 0, 0);
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float nx = c.X / (c.Z * t * Aspect), ny = c.Y / (c.Z * t);
        return new Vector3((nx * 0.5f + 0.5f) * s.X, (0.5f - ny * 0.5f) * s.Y, c.Z);
    }

    protected internal override void OnEffective() => Engine?.GetOrAddSystem<RenderWorld>().AddCamera(this);
    protected internal override void OnIneffective() => Engine?.GetSystem<RenderWorld>()?.RemoveCamera(this);
}

public enum LightKind { Directional, Point }

/// <summary>The sun (directional, shining along the object's +Z) or a point light.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    protected internal override void OnEffective() => Engine?.GetOrAddSystem<RenderWorld>().AddLight(this);
    protected internal override void OnIneffective() => Engine?.GetSystem<RenderWorld>()?.RemoveLight(this);
}

/// <summary>Ambient light, fog and sky of a scene.</summary>
public sealed class RenderSettings
{
    public Color Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);
    public Color SkyTop { get; set; } = new(0.32f, 0.55f, 0.86f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.86f, 0.93f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.74f, 0.82f, 0.9f);
    public float FogStart { get; set; } = 80f;
    public float FogEnd { get; set; } = 420f;
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public static class TransformExtensions
{
    /// <summary>Inverse of the world pose without scale (what a camera needs).</summary>
    public static Matrix4x4 WorldToLocalRigid(this Transform t)
    {
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        Matrix4x4.Invert(m, out var inv);
        return inv;
    }
}

using System.Numerics;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>
/// The sun's live depth map over a square around the camera, redrawn every frame with what moves (the static
/// city's shadows are baked). The lit shader reads it to darken what the sun can't see. The square is moved in
/// whole texels so shadow edges do not crawl as the camera moves.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    uint _fbo, _depth;
    public int Size { get; private set; } = 1024;
    public bool Ok { get; private set; }
    public Texture2D DepthTexture => new() { Id = _depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
    /// <summary>World to the shadow map's clip space, row-vector order.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }
    /// <summary>World to (u, v, depth) in 0..1, what the lit shader samples with.</summary>
    public Matrix4x4 WorldToMap => LightViewProjection * ClipToMap;
    /// <summary>Metres from the near to the far plane of the light's box.</summary>
    public const float DepthRange = 400f;
    static readonly Matrix4x4 ClipToMap = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
    /// <summary>The middle of the covered square on the ground, as last fitted.</summary>
    public Vector3 Center { get; private set; }
    /// <summary>Half the side of the covered square, metres.</summary>
    public float HalfExtent { get; set; } = 90f;

    public void Load(Logger log, int size)
    {
        Dispose();
        Size = size;
        _fbo = Rlgl.LoadFramebuffer();
        _depth = Rlgl.LoadTextureDepth(Size, Size, false);
        if (_fbo != 0 && _depth != 0)
        {
            Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Ok = Rlgl.FramebufferComplete(_fbo);
            if (Ok) GlNative.MakeShadowSampler(_depth);
        }
        if (!Ok) log.Warning("Desktop: no shadow map on this GL; drawing without shadows.");
    }

    /// <summary>Fits the square for this frame: centred ahead of the camera, snapped to texels.</summary>
    public (Matrix4x4 view, Matrix4x4 proj) Fit(Vector3 camPos, Vector3 camForward, Vector3 sunDir)
    {
        var flatFwd = new Vector3(camForward.X, 0, camForward.Z);
        flatFwd = flatFwd.LengthSquared() > 1e-6f ? Vector3.Normalize(flatFwd) : Vector3.Zero;
        var center = camPos + flatFwd * (HalfExtent * 0.6f);
        center.Y = 0f;
        Center = center;
        var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // A rotation-only light view; translation is applied after snapping.
        var rot = Matrix4x4.CreateLookAt(Vector3.Zero, sunDir, up);
        var c = Vector3.Transform(center, rot);
        float texel = 2f * HalfExtent / Size;
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        const float depthRange = DepthRange;
        var view = rot * Matrix4x4.CreateTranslation(-c.X, -c.Y, -c.Z - depthRange * 0.5f);
        var proj = GlOrtho(HalfExtent, 1f, depthRange);
        LightViewProjection = view * proj;
        return (view, proj);
    }

    static Matrix4x4 GlOrtho(float half, float near, float far) => new(
        1f / half, 0, 0, 0,
        0, 1f / half, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
    }

    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    public void Dispose()
    {
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        _depth = _fbo = 0;
        Ok = false;
    }
}

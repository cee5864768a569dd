using System.Numerics;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>
/// The sky as a coarse screen grid with colours worked out per corner on the CPU: a full-screen per-pixel sky
/// shader costs milliseconds on a software GL, this costs little, and cells wholly under the horizon are left to
/// the clear colour. The sun disc is drawn on top.
/// </summary>
public sealed class SkyRenderer
{
    const int Cols = 32, Rows = 18;
    readonly Vector3[] _colors = new Vector3[(Cols + 1) * (Rows + 1)];
    readonly bool[] _below = new bool[(Cols + 1) * (Rows + 1)];

    /// <summary>Sky colour seen along a world direction (y up), before the sun.</summary>
    public static Vector3 Gradient(Vector3 dir, Vector3 top, Vector3 horizon, Vector3 ground)
    {
        float y = dir.Y;
        var c = y > 0f ? Vector3.Lerp(horizon, top, MathF.Pow(y, 0.55f)) : ground;
        // The ground colour fades out by a smoothstep as y goes from -0.02 to 0.12. At y = 0.05, t
        // is 0.5 and the result is half ground, half c.
        float t = Math.Clamp((y + 0.02f) / 0.14f, 0f, 1f);
        return Vector3.Lerp(ground, c, t * t * (3f - 2f * t));
    }

    /// <summary>
    /// With <paramref name="behindScene"/> the sky is drawn after the opaque scene at the back of the depth range,
    /// so the depth test keeps it to the pixels nothing covers.
    /// </summary>
    public void Draw(Camera cam, RenderSettings settings, Vector3 sunDir, Vector3 sunColor, int width, int height, float aspect,
                     bool behindScene = false)
    {
        // Raylib's 2D projection maps z to depth -z; the scene's farthest drawn depth stays below this.
        _z = behindScene ? -0.99999f : 0f;
        var t = cam.Transform;
        float tanH = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var f = t.Forward;
        var r = t.Right * (tanH * aspect);
        var u = t.Up * tanH;
        var top = ShaderLibrary.Rgb(settings.SkyTop);
        var hor = ShaderLibrary.Rgb(settings.SkyHorizon);
        var ground = ShaderLibrary.Rgb(settings.Fog ? settings.FogColor : settings.SkyHorizon);
        var toSun = -sunDir;
        for (int j = 0; j <= Rows; j++)
        {
            float ny = 1f - 2f * j / Rows;
            for (int i = 0; i <= Cols; i++)
            {
                float nx = -1f + 2f * i / Cols;
                var d = Vector3.Normalize(f + r * nx + u * ny);
                var c = Gradient(d, top, hor, ground);
                // Under the horizon the sky is the ground colour the screen was cleared with.
                _below[j * (Cols + 1) + i] = d.Y < -0.02f;
                float s = MathF.Max(Vector3.Dot(d, toSun), 0f);
                _colors[j * (Cols + 1) + i] = c + sunColor * (MathF.Pow(s, 24f) * 0.18f);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (behindScene)
        {
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
        }
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        float cw = (float)width / Cols, ch = (float)height / Rows;
        for (int j = 0; j < Rows; j++)
        {
            Rlgl.CheckRenderBatchLimit(4 * Cols);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < Cols; i++)
            {
                int k0 = j * (Cols + 1) + i, k1 = k0 + Cols + 1;
                if (_below[k0] && _below[k0 + 1] && _below[k1] && _below[k1 + 1]) continue;
                float x0 = i * cw, y0 = j * ch;
                V(x0, y0, _colors[j * (Cols + 1) + i]);
                V(x0, y0 + ch, _colors[(j + 1) * (Cols + 1) + i]);
                V(x0 + cw, y0 + ch, _colors[(j + 1) * (Cols + 1) + i + 1]);
                V(x0 + cw, y0, _colors[j * (Cols + 1) + i + 1]);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);

        // The sun disc where it is in front of the camera.
        float fz = Vector3.Dot(toSun, f);
        if (fz > 0.05f && sunColor != Vector3.Zero)
        {
            float sx = Vector3.Dot(toSun, t.Right) / (fz * tanH * aspect);
            float sy = Vector3.Dot(toSun, t.Up) / (fz * tanH);
            var p = new Vector2((sx * 0.5f + 0.5f) * width, (0.5f - sy * 0.5f) * height);
            float rad = 0.022f / tanH * height * 0.5f;
            var sc = Vector3.Min(sunColor * 0.25f + new Vector3(0.85f, 0.82f, 0.72f), Vector3.One);
            Disc(p, rad * 2.2f, sc, 50);
            Disc(p, rad, sc, 255);
        }
        Rlgl.DrawRenderBatchActive();
        if (behindScene)
        {
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }
        Rlgl.EnableBackfaceCulling();
    }

    float _z;

    void V(float x, float y, Vector3 c)
    {
        Rlgl.Color4ub(B(c.X), B(c.Y), B(c.Z), 255);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(x, y, _z);
    }

    /// <summary>A filled circle at the sky's depth.</summary>
    void Disc(Vector2 c, float r, Vector3 col, byte alpha)
    {
        const int Segments = 36;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.CheckRenderBatchLimit(3 * Segments);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < Segments; i++)
        {
            float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
            Rlgl.Color4ub(B(col.X), B(col.Y), B(col.Z), alpha);
            Rlgl.TexCoord2f(0.5f, 0.5f);
            Rlgl.Vertex3f(c.X, c.Y, _z);
            Rlgl.Vertex3f(c.X + MathF.Cos(a1) * r, c.Y + MathF.Sin(a1) * r, _z);
            Rlgl.Vertex3f(c.X + MathF.Cos(a0) * r, c.Y + MathF.Sin(a0) * r, _z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Rounds to nearest and clamps, so 0.5 gives 128 and 1.2 gives 255 instead of wrapping.
    /// </summary>
    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

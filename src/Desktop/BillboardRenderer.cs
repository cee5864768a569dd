/*
 * Draws a list of particles as textured quads that face the camera. Draw gives each item a sort
 * key from its depth along the camera's forward axis, sorts an index array by those keys, and
 * emits four vertices per item through V into raylib's batch. The key and index arrays are kept
 * between calls, so only a larger list allocates. GPU state is changed for the pass and put back
 * at the end, with a batch flush on each side of the change.
 */
using System.Numerics;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>Particles as camera-facing quads: blended ones back to front, then additive ones.</summary>
public sealed class BillboardRenderer
{
    readonly TextureCache _textures;
    float[] _keys = new float[256];
    int[] _order = new int[256];

    // Untextured particles are soft round puffs, not squares.
    readonly Korvane.Engine.Texture _puff = MakePuff(64);

    public BillboardRenderer(TextureCache textures) { _textures = textures; }

    /// <summary>
    /// Alpha falls off as (1 - d²)², where d is the distance from the centre in radii: 1 at the
    /// centre, 0.5625 at d = 0.5, 0 at the rim. Clamping d to 1 keeps the corners transparent, as
    /// the formula would rise again beyond the rim.
    /// </summary>
    static Korvane.Engine.Texture MakePuff(int size)
    {
        var t = new Korvane.Engine.Texture("Particle puff", size, size);
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The 0.5 samples pixel centres, which makes the puff symmetric.
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float a = (1f - d * d) * (1f - d * d);
                t.SetPixel(x, y, new Korvane.Engine.Color(1f, 1f, 1f, a));
            }
        return t;
    }

    /// <summary>Call inside the 3D pass.</summary>
    public void Draw(List<Billboard> items, Vector3 camPos, Vector3 camRight, Vector3 camUp, Vector3 camForward)
    {
        int n = items.Count;
        if (n == 0) return;
        // Growing at least doubles the arrays, so a slowly rising count doesn't reallocate every
        // frame. Old contents needn't be copied, as the loop below refills the first n entries.
        if (_keys.Length < n)
        {
            _keys = new float[Math.Max(n, _keys.Length * 2)];
            _order = new int[_keys.Length];
        }
        for (int i = 0; i < n; i++)
        {
            _order[i] = i;
            // Farther first; additive ones after every blended one.
            float d = Vector3.Dot(items[i].Position - camPos, camForward);
            // The sort is ascending: blended items at depths 10 and 4 get -10 and -4, so the
            // farther one comes first, while an additive item lands near 1e9, behind both.
            _keys[i] = items[i].Additive ? 1e9f - d : -d;
        }
        // Only the first n entries are valid; the rest may be left over from a larger list.
        Array.Sort(_keys, _order, 0, n);

        // Queued geometry is drawn with the state in force at flush time, so earlier work must go
        // out before culling and depth writes are turned off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        bool additive = false;
        Raylib.BeginBlendMode(BlendMode.Alpha);
        for (int k = 0; k < n; k++)
        {
            var b = items[_order[k]];
            if (b.Additive != additive)
            {
                Raylib.EndBlendMode();
                Raylib.BeginBlendMode(b.Additive ? BlendMode.Additive : BlendMode.Alpha);
                additive = b.Additive;
            }
            uint tex = _textures.Get(b.Texture ?? _puff).Id;
            float a = b.Rotation * MathF.PI / 180f;
            float cs = MathF.Cos(a), sn = MathF.Sin(a);
            // The camera axes are turned by the rotation and scaled to half the size, so p ± r ± u
            // are the corners.
            var r = (camRight * cs + camUp * sn) * (b.Size.X * 0.5f);
            var u = (camUp * cs - camRight * sn) * (b.Size.Y * 0.5f);
            var p = b.Position;
            // Makes room for a whole quad before it begins, so a full batch isn't flushed halfway
            // through one.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(b.Color.R8, b.Color.G8, b.Color.B8, b.Color.A8);
            V(p - r + u, 0, 0);
            V(p - r - u, 0, 1);
            V(p + r - u, 1, 1);
            V(p + r + u, 1, 0);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        // Flushes the quads while blending and the disabled depth writes still apply to them.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void V(Vector3 p, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}

/*
 * Replays the list's commands in order, so later ones cover earlier ones. Shapes go through
 * raylib's batch, text through FontCache and images through TextureCache, while clip commands keep
 * a stack of rectangles in _clips that narrows the scissor area. Draw starts with an empty stack
 * and unwinds whatever is left at the end, so an unmatched push can't clip the next frame.
 */
using System.Numerics;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>Draws a frame's <see cref="DrawList2D"/> over the 3D view in window pixels.</summary>
public sealed class OverlayRenderer
{
    readonly FontCache _fonts;
    readonly TextureCache _textures;
    readonly (int x, int y, int w, int h)[] _clips = new (int, int, int, int)[32];
    int _clipDepth;

    public OverlayRenderer(FontCache fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>
    /// Rlgl queues vertices and applies the culling state only when the batch is flushed. The flush
    /// before each culling change keeps earlier geometry culled as it was and the overlay unculled.
    /// </summary>
    public void Draw(DrawList2D list)
    {
        _clipDepth = 0;
        // Overlay triangles come in either winding.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            switch (c.Kind)
            {
                case Draw2DKind.Rect:
                    Raylib.DrawRectanglePro(Dest(c), c.Pivot * c.Size, c.Rotation, Convert.ToRaylib(c.Color));
                    break;
                case Draw2DKind.TexturedRect:
                    if (c.Texture == null) break;
                    var tex = _textures.Get(c.Texture);
                    // Uv holds a start and a size as fractions of the texture: (0.5, 0, 0.5, 1) on
                    // a 64 by 32 image selects x 32, y 0, 32 wide and 32 high.
                    var src = new Rectangle(c.Uv.X * tex.Width, c.Uv.Y * tex.Height, c.Uv.Z * tex.Width, c.Uv.W * tex.Height);
                    Raylib.DrawTexturePro(tex, src, Dest(c), c.Pivot * c.Size, c.Rotation, Convert.ToRaylib(c.Color));
                    break;
                case Draw2DKind.Triangles:
                    DrawTriangles(list, c.FirstVertex, c.VertexCount);
                    break;
                case Draw2DKind.Text:
                    if (c.Text == null) break;
                    if (c.Shadow)
                    {
                        // A dark outline all round and a drop below it, so text stays legible over sky and white walls.
                        float o = MathF.Max(1f, c.FontSize / 22f);
                        // The outline fades with the text: an alpha of 255 gives 140. Its offset
                        // is 2 pixels at font size 44 and never below 1.
                        var oc = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(c.Color.A8 * 0.55f));
                        _fonts.Draw(c.Text, c.Position + new Vector2(-o, -o), c.FontSize, oc, c.Bold);
                        _fonts.Draw(c.Text, c.Position + new Vector2(o, -o), c.FontSize, oc, c.Bold);
                        _fonts.Draw(c.Text, c.Position + new Vector2(-o, o), c.FontSize, oc, c.Bold);
                        _fonts.Draw(c.Text, c.Position + new Vector2(o * 1.6f, o * 1.6f), c.FontSize, oc, c.Bold);
                    }
                    // Drawn last so the text sits on top of its outline.
                    _fonts.Draw(c.Text, c.Position, c.FontSize, Convert.ToRaylib(c.Color), c.Bold);
                    break;
                case Draw2DKind.PushClip:
                    PushClip(c.Position, c.Size);
                    break;
                case Draw2DKind.PopClip:
                    PopClip();
                    break;
            }
        }
        while (_clipDepth > 0) PopClip();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Raylib puts the origin, here Pivot * Size, at the rectangle's x and y, so both are moved by
    /// the same amount to keep Position the unrotated top-left corner. Position (100, 50), size
    /// (40, 20) and pivot (0.5, 0.5) give (120, 60), the point it rotates about.
    /// </summary>
    static Rectangle Dest(in Draw2D c) =>
        new(c.Position.X + c.Pivot.X * c.Size.X, c.Position.Y + c.Pivot.Y * c.Size.Y, c.Size.X, c.Size.Y);

    static void DrawTriangles(DrawList2D list, int first, int count)
    {
        var v = list.Vertices;
        // A range running past the vertex list is cut short, and the loop skips an incomplete last
        // triangle.
        int end = Math.Min(first + count, v.Count);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int i = first; i + 2 < end; i += 3)
        {
            // Checked before Begin so that a full batch is flushed between triangles, not inside
            // one.
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(DrawMode.Triangles);
            for (int k = 0; k < 3; k++)
            {
                var (p, col) = v[i + k];
                Rlgl.Color4ub(col.R8, col.G8, col.B8, col.A8);
                // The default texture is a single white pixel, so the vertex colour comes through
                // unchanged.
                Rlgl.TexCoord2f(0.5f, 0.5f);
                Rlgl.Vertex2f(p.X, p.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    void PushClip(Vector2 pos, Vector2 size)
    {
        // Edges round outwards so partly covered pixels stay visible: x 10.4 with width 20.2
        // becomes 10 to 31.
        int x0 = (int)MathF.Floor(pos.X), y0 = (int)MathF.Floor(pos.Y);
        int x1 = (int)MathF.Ceiling(pos.X + size.X), y1 = (int)MathF.Ceiling(pos.Y + size.Y);
        if (_clipDepth > 0)
        {
            var p = _clips[_clipDepth - 1];
            x0 = Math.Max(x0, p.x); y0 = Math.Max(y0, p.y);
            x1 = Math.Min(x1, p.x + p.w); y1 = Math.Min(y1, p.y + p.h);
        }
        // A clip wholly outside its parent would have a negative size; zero makes it hide
        // everything instead.
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (_clipDepth < _clips.Length) _clips[_clipDepth] = r;
        _clipDepth++;
        Raylib.BeginScissorMode(r.Item1, r.Item2, r.Item3, r.Item4);
    }

    /// <summary>
    /// Scissor mode holds one rectangle and doesn't nest, so the enclosing clip has to be set
    /// again. A pop with nothing pushed is ignored.
    /// </summary>
    void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        if (_clipDepth == 0) Raylib.EndScissorMode();
        else
        {
            var p = _clips[Math.Min(_clipDepth, _clips.Length) - 1];
            Raylib.BeginScissorMode(p.x, p.y, p.w, p.h);
        }
    }
}

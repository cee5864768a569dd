/*
 * Stores each texture's GPU handle in its own BackendData, so Get finds it without a lookup table.
 * Get compares version numbers to decide whether to refill the staging bytes and upload again.
 * Dispose frees the handles of the textures recorded in _owned.
 */
using Korvane.Engine;
using Raylib_cs;
using Texture = Korvane.Engine.Texture;

namespace Korvane.Desktop;

public sealed class GpuTexture
{
    public Texture2D Handle;
    public int Version;
    public byte[] Staging = Array.Empty<byte>();
}

/// <summary>Uploads engine textures on first use and again when their pixels change.</summary>
public sealed class TextureCache : IDisposable
{
    readonly List<Texture> _owned = new();

    public unsafe Texture2D Get(Texture tex)
    {
        if (tex.BackendData is GpuTexture g)
        {
            if (g.Version != tex.Version)
            {
                // Refills the staging array kept from the first upload, which avoids allocating
                // another.
                Fill(tex, g.Staging);
                fixed (byte* p = g.Staging) Raylib.UpdateTexture(g.Handle, p);
                g.Version = tex.Version;
            }
            return g.Handle;
        }
        g = new GpuTexture { Version = tex.Version, Staging = new byte[tex.Width * tex.Height * 4] };
        Fill(tex, g.Staging);
        // Pinning stops the garbage collector moving the array while native code reads through the
        // pointer.
        fixed (byte* p = g.Staging)
        {
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            g.Handle = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(g.Handle, tex.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(g.Handle, TextureWrap.Repeat);
        tex.BackendData = g;
        _owned.Add(tex);
        return g.Handle;
    }

    static void Fill(Texture tex, byte[] dst)
    {
        if (tex.Rgba is { } bytes)
        {
            // The shorter length wins, so a short source leaves the remaining bytes of dst
            // unchanged.
            Buffer.BlockCopy(bytes, 0, dst, 0, Math.Min(bytes.Length, dst.Length));
            return;
        }
        var px = tex.Pixels;
        // Pixel i starts at byte 4 * i, so pixel 2 fills bytes 8 to 11.
        for (int i = 0, o = 0; i < px.Length; i++, o += 4)
        {
            dst[o] = px[i].R8;
            dst[o + 1] = px[i].G8;
            dst[o + 2] = px[i].B8;
            dst[o + 3] = px[i].A8;
        }
    }

    public void Dispose()
    {
        foreach (var t in _owned)
        {
            if (t.BackendData is GpuTexture g) Raylib.UnloadTexture(g.Handle);
            // Detaching makes a later Get upload afresh instead of returning an unloaded handle.
            t.BackendData = null;
        }
        _owned.Clear();
    }
}

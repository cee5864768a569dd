/*
 * Decodes a PNG file into plain bytes so that tests can look at single pixels. Read walks the
 * chunks, takes size and colour type from IHDR, joins the IDAT data, inflates it and undoes the
 * row filters into Data. Pixel then indexes that buffer, whose rows run from the top without
 * padding, and leaves out alpha.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Korvane.Desktop.Tests;

/// <summary>Reads 8-bit RGB/RGBA PNGs (enough to check our screenshots).</summary>
sealed class PngReader
{
    public int Width, Height, Channels;
    public byte[] Data = Array.Empty<byte>();

    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        int o = (y * Width + x) * Channels;
        return (Data[o], Data[o + 1], Data[o + 2]);
    }

    public static PngReader Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G') throw new InvalidDataException("not a PNG");
        var png = new PngReader();
        var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= bytes.Length)
        {
            // The length counts the data alone, not the type or the checksum.
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                png.Width = BinaryPrimitives.ReadInt32BigEndian(data);
                png.Height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8) throw new InvalidDataException("only 8-bit PNGs");
                png.Channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("only RGB or RGBA") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // 12 is 4 bytes each for length, type and the trailing checksum, which is stepped
            // over.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        // Each source row has one filter byte in front: 5 RGBA pixels make a stride of 20, so
        // source rows start 21 bytes apart.
        int stride = png.Width * png.Channels, bpp = png.Channels;
        png.Data = new byte[stride * png.Height];
        for (int y = 0; y < png.Height; y++)
        {
            int filter = src[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = src[y * (stride + 1) + 1 + x];
                // Left, above and above-left come from bytes already decoded, so rows and columns
                // must run forwards. Outside the picture they count as 0.
                int a = x >= bpp ? png.Data[y * stride + x - bpp] : 0;
                int b = y > 0 ? png.Data[(y - 1) * stride + x] : 0;
                int c = x >= bpp && y > 0 ? png.Data[(y - 1) * stride + x - bpp] : 0;
                v += filter switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter"),
                };
                // The cast wraps as the format requires: 200 + 100 is stored as 44.
                png.Data[y * stride + x] = (byte)v;
            }
        }
        return png;
    }

    static int Paeth(int a, int b, int c)
    {
        // For a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b wins. Ties go
        // to a, then b.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/*
 * Turns a pixel buffer into a complete PNG in memory-sized steps: rows are repacked without alpha,
 * compressed as one zlib stream, then written as header, data and end chunks. Chunk frames each
 * block with its length and a CRC-32 taken from a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Korvane.Desktop;

/// <summary>Writes 8-bit RGB PNG files (screenshots) with .NET's own file and zlib code.</summary>
public static class PngWriter
{
    static readonly uint[] CrcTable = BuildCrc();

    /// <summary>Writes top-down RGBA pixels as an RGB PNG; the alpha channel is dropped.</summary>
    public static void WriteRgba(string path, ReadOnlySpan<byte> rgba, int width, int height)
    {
        // Checked before any file is touched, so a short buffer throws and leaves an existing file
        // as it was.
        if (rgba.Length < width * height * 4) throw new ArgumentException("pixel buffer too small", nameof(rgba));
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

        // Each row takes one filter byte plus three bytes per pixel: 2x2 pixels need 14 bytes.
        var raw = new byte[(width * 3 + 1) * height];
        for (int y = 0, o = 0; y < height; y++)
        {
            raw[o++] = 0; // filter: none
            int s = y * width * 4;
            for (int x = 0; x < width; x++, s += 4)
            {
                raw[o++] = rgba[s];
                raw[o++] = rgba[s + 1];
                raw[o++] = rgba[s + 2];
            }
        }
        using var z = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so it must happen before
        // z.Length is read.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);

        using var f = File.Create(path);
        f.Write(stackalloc byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 });
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 2; // colour type: RGB
        Chunk(f, "IHDR", ihdr);
        // GetBuffer returns the whole backing array, which can be longer than the data, hence the
        // slice.
        Chunk(f, "IDAT", z.GetBuffer().AsSpan(0, (int)z.Length));
        Chunk(f, "IEND", ReadOnlySpan<byte>.Empty);
    }

    static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length, and runs on from one call into the
        // next.
        uint crc = Crc(0xFFFFFFFFu, head[4..]);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrc()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Low bit first: entry 128 shifts down to 1 in seven steps, and the eighth yields
            // 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}

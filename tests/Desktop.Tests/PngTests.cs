/*
 * Writes a small picture with PngWriter, reads it back with PngReader and compares size and
 * colours; alpha is constant and is not compared.
 */
using Korvane.Desktop;
using Xunit;

namespace Korvane.Desktop.Tests;

public class PngTests
{
    [Fact]
    public void WrittenPngReadsBackPixelForPixel()
    {
        int w = 5, h = 3;
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            // Each channel changes at its own rate, so swapped channels or shifted rows show up as
            // a mismatch.
            rgba[i * 4] = (byte)(i * 17);
            rgba[i * 4 + 1] = (byte)(255 - i * 9);
            rgba[i * 4 + 2] = (byte)(i * 31 % 256);
            rgba[i * 4 + 3] = 255;
        }
        var dir = Path.Combine(Path.GetTempPath(), "korvane-png-" + Guid.NewGuid().ToString("N"));
        // Neither folder exists yet, so the writer has to create both.
        var path = Path.Combine(dir, "sub", "shot.png");
        try
        {
            PngWriter.WriteRgba(path, rgba, w, h);
            var img = PngReader.Read(path);
            Assert.Equal((w, h), (img.Width, img.Height));
            for (int i = 0; i < w * h; i++)
                Assert.Equal((rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2]), img.Pixel(i % w, i / w));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

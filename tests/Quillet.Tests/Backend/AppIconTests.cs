/*
 * Draws the app icon and samples a few of its pixels, then encodes it as PNG and takes the file
 * apart again. The PNG test walks the chunks by hand, inflates the image data and compares each
 * row with the buffer the encoder was given. Checksum and parsing are done here, not by the
 * encoder, so an encoder error cannot cancel itself out.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Quillet.Desktop;
using Quillet.Platform;

namespace Quillet.Tests.Backend;

public sealed class AppIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_a_card_on_clear_ground_with_the_white_plus_on_its_red_tile(int size)
    {
        // Sample points are fractions of the size, truncated to whole pixels: at 16 the plus is
        // read at (5, 5) and the blue tile at (10, 10).
        var canvas = new PixelCanvas(size);
        AppIcon.Draw(canvas, Matrix3x2.Identity);
        Assert.Equal(0f, canvas.PixelAt(0, 0).A);               // rounded corner: see-through
        Assert.Equal(0f, canvas.PixelAt(size - 1, size - 1).A);
        // the plus sits on the top-left tile, a quarter in from the corner
        var plus = canvas.PixelAt((int)(size * 0.33f), (int)(size * 0.34f));
        Assert.True(plus is { A: > 0.99f, R: > 0.9f, G: > 0.9f, B: > 0.9f }, $"plus centre {plus}");
        var blueTile = canvas.PixelAt((int)(size * 0.67f), (int)(size * 0.68f));
        Assert.True(blueTile.A > 0.99f && blueTile.B > blueTile.R, $"blue tile {blueTile}");
    }

    [Fact]
    public void The_png_holds_exactly_the_rendered_pixels()
    {
        const int size = 24;
        var rgba = AppIcon.RenderRgba(size);
        var png = PngWriter.Encode(size, size, rgba);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);

        int pos = 8;
        var idat = new MemoryStream();
        var chunks = new List<string>();
        while (pos < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            chunks.Add(type);
            var body = png.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(body));
                Assert.Equal(6, body[9]); // RGBA
            }
            if (type == "IDAT") idat.Write(body);
            // The checksum covers the four type bytes and the body but not the length field, hence
            // len + 4 bytes starting at pos + 4.
            Assert.Equal(Crc32(png.AsSpan(pos + 4, len + 4)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len)));
            // A chunk is length, type, body and checksum: 4 + 4 + len + 4 bytes.
            pos += 12 + len;
        }
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks);

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        Assert.Equal(size * (size * 4 + 1), rows.Length);
        for (int y = 0; y < size; y++)
        {
            // Each row starts with a filter byte, so 24 pixels take 97 bytes. Filter 0 leaves the
            // row unfiltered, which is why the next line can compare raw pixels.
            Assert.Equal(0, rows[y * (size * 4 + 1)]);
            Assert.True(rows.AsSpan(y * (size * 4 + 1) + 1, size * 4).SequenceEqual(rgba.AsSpan(y * size * 4, size * 4)));
        }
    }

    [Fact]
    public void The_canvas_refuses_text_instead_of_dropping_it()
    {
        var canvas = new PixelCanvas(8);
        Assert.Throws<NotSupportedException>(() => canvas.Text(new TextDraw { Text = "x", Length = 1, Size = 1 }));
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it: start with all ones, shift right through the reflected
    /// polynomial, invert at the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}

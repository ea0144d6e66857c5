/*
 * Checks texture decoding, reads beyond the edges and the publishing of edits. To avoid image
 * files, Png writes a small image in memory, with Chunk framing each block, Crc32 giving its
 * checksum and WriteBig the byte order the format demands. The decoded texture is then read back
 * by texel, with row 0 at the bottom, opposite to the order in the file.
 */
using System.IO.Compression;
using System.Text;
using Streetline.Platform.Rendering;

namespace Streetline.Platform.Tests.Rendering;

public class TextureTests
{
    /// <summary>A minimal RGBA PNG, rows top first as PNG stores them.</summary>
    private static byte[] Png(int width, int height, Func<int, int, Color32> pixelTopDown)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte; zero means the pixel bytes follow
            // unfiltered.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var c = pixelTopDown(x, y);
                raw.Write([c.r, c.g, c.b, c.a]);
            }
        }
        var compressed = new MemoryStream();
        // The zlib stream has to be closed before the bytes are taken, as closing writes its last
        // block and checksum. leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(z);
        }
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        WriteBig(header, 0, width);
        WriteBig(header, 4, height);
        // Eight bits per channel, and colour type 6 for RGBA. The remaining three header bytes
        // stay zero, which selects standard compression and filtering without interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data but not
    /// the length.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        WriteBig(length, 0, data.Length);
        s.Write(length);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        WriteBig(crc, 0, (int)Crc32(body));
        s.Write(crc);
    }

    /// <summary>
    /// The bitwise CRC-32 that PNG uses, lowest bit first: it starts with all bits set and inverts
    /// the result at the end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }

    /// <summary>
    /// Highest byte first, whatever the machine's own order: 258 becomes 0, 0, 1, 2.
    /// </summary>
    private static void WriteBig(byte[] buffer, int at, int value)
    {
        buffer[at] = (byte)(value >> 24);
        buffer[at + 1] = (byte)(value >> 16);
        buffer[at + 2] = (byte)(value >> 8);
        buffer[at + 3] = (byte)value;
    }

    /// <summary>
    /// A size of 3 × 2 would expose swapped width and height, and the different rows expose a
    /// missing flip. The file's top row ends up as y 1, and the alpha of 128 must come through as
    /// 128 / 255.
    /// </summary>
    [Fact]
    public void A_png_decodes_with_texel_zero_zero_at_the_lower_left()
    {
        var red = new Color32(255, 0, 0, 255);
        var blue = new Color32(0, 0, 255, 128);
        // Top row red, bottom row blue in the file.
        var texture = Texture2D.FromImageBytes(Png(3, 2, (x, y) => y == 0 ? red : blue), "palette");
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(blue, texture.GetPixel32(0, 0));
        Assert.Equal(red, texture.GetPixel32(2, 1));
        Assert.Equal(128 / 255f, texture.GetPixel(1, 0).a, 5);
    }

    [Fact]
    public void Data_that_is_no_image_is_reported_as_such()
    {
        Assert.Throws<InvalidDataException>(() => Texture2D.FromImageBytes([1, 2, 3, 4, 5], "junk"));
    }

    /// <summary>
    /// Red holds the column times ten, so the value read names the column it came from. Repeating
    /// -1 must give column 3; a bare C# remainder would give -1.
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Clamp, 4, 0, 3)]
    [InlineData(TextureWrapMode.Clamp, -1, 0, 0)]
    [InlineData(TextureWrapMode.Repeat, 4, 0, 0)]
    [InlineData(TextureWrapMode.Repeat, -1, 0, 3)]
    public void Reads_outside_the_image_clamp_or_repeat(TextureWrapMode wrap, int x, int y, int expectedX)
    {
        var texture = new Texture2D(4, 1) { WrapMode = wrap };
        for (int i = 0; i < 4; i++)
        {
            texture.SetPixel(i, 0, new Color32((byte)(i * 10), 0, 0, 255));
        }
        Assert.Equal((byte)(expectedX * 10), texture.GetPixel32(x, y).r);
    }

    /// <summary>
    /// The version tells users of the texture that its content has changed. After Apply gives up
    /// the readable copy, reading a pixel throws.
    /// </summary>
    [Fact]
    public void Apply_publishes_edits_and_can_end_reading()
    {
        var texture = new Texture2D(2, 2);
        int version = texture.Version;
        texture.Fill(Color.White);
        texture.Apply(makeNoLongerReadable: true);
        Assert.True(texture.Version > version);
        Assert.Throws<InvalidOperationException>(() => texture.GetPixel(0, 0));
    }
}

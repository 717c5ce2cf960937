/*
 * Checks that ImageDecoder turns valid PNG bytes into an RGBA texture and answers everything else
 * with false, a null texture and an error text. ImageTestPng builds the fixtures: Encode makes a
 * whole image from a pixel function, while Assemble wraps arbitrary image data in a chosen header,
 * so header and data can disagree. The later tests limit how much data is inflated and how much
 * memory that takes.
 */
using System.Text;

namespace HushHouse.Engine.Tests.Web;

public sealed class ImageDecoderTests
{
    /// <summary>
    /// Each channel depends on the position in its own way, so swapped channels, rows or columns
    /// show up. In the 16 x 16 fixtures the products pass 255 and the cast wraps: x = 7 gives 280,
    /// stored as 24.
    /// </summary>
    static (byte, byte, byte, byte) Checker(int x, int y) => ((byte)(x * 40), (byte)(y * 90), (byte)((x + y) % 2 * 255), (byte)(255 - x * 10));

    [Fact]
    public void A_small_png_decodes_to_rgba_rows_from_the_top()
    {
        // The standard check value of CRC-32. Testing the fixture builder first keeps a fault
        // there from looking like a decoder fault.
        Assert.Equal(0xCBF43926u, ImageTestPng.Crc32(Encoding.ASCII.GetBytes("123456789")));
        byte[] png = ImageTestPng.Encode(5, 3, Checker);

        Assert.True(ImageDecoder.TryDecodePng(png, out var texture, out string error), error);
        Assert.Equal("", error);
        Assert.NotNull(texture);
        Assert.Equal(5, texture.Width);
        Assert.Equal(3, texture.Height);
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 5; x++)
            {
                var (r, g, b, a) = Checker(x, y);
                // Rows are stored from the top with four bytes per pixel: pixel (2, 1) starts at
                // (1 * 5 + 2) * 4 = 28.
                int i = (y * 5 + x) * 4;
                Assert.Equal(new[] { r, g, b, a }, texture.Pixels[i..(i + 4)]);
            }
        }

        var sprite = Sprite.Create(texture, new RectF(0, 0, texture.Width, texture.Height), new(0.5f, 0.5f));
        Assert.Same(texture, sprite.Texture);
    }

    [Theory]
    [InlineData(1024, 1, true)]
    [InlineData(1, 1024, true)]
    [InlineData(1025, 1, false)]
    [InlineData(2000, 10, false)]
    [InlineData(10, 2000, false)]
    public void The_size_limit_is_one_thousand_and_twenty_four_a_side(int width, int height, bool accepted)
    {
        byte[] png = ImageTestPng.Encode(width, height, (x, y) => (1, 2, 3, 4));
        bool ok = ImageDecoder.TryDecodePng(png, out var texture, out string error);
        Assert.Equal(accepted, ok);
        if (accepted)
        {
            Assert.Equal(width, texture!.Width);
            Assert.Equal(height, texture.Height);
        }
        else
        {
            Assert.Null(texture);
            Assert.Contains($"{width} x {height} refused", error, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(2000, 10)]
    [InlineData(100000, 100000)]
    public void Refused_sizes_are_caught_from_the_header_before_any_decoding(int width, int height)
    {
        // The image data is garbage: only a header check can name the size.
        byte[] png = ImageTestPng.Assemble(width, height, [1, 2, 3, 4]);
        // Zero on either side is refused just like an oversized side. 100000 x 100000 is also more
        // pixels than an int can count, so the check must not depend on such a product.
        Assert.False(ImageDecoder.TryDecodePng(png, out var texture, out string error));
        Assert.Null(texture);
        Assert.Contains($"{width} x {height} refused", error, StringComparison.Ordinal);
    }

    public static TheoryData<string, byte[]> Broken()
    {
        byte[] good = ImageTestPng.Encode(16, 16, Checker);
        byte[] badZlib = ImageTestPng.Assemble(16, 16, [0xFF, 0xFF, 0x00, 0x01, 0x02, 0x03]);
        byte[] flipped = (byte[])good.Clone();
        // Byte 41 is past the signature (8), the header chunk (25) and the next chunk's length and
        // type (8); the last 12 bytes are the end chunk. The chunk layout therefore stays readable
        // and only the contents are scrambled.
        for (int i = 41; i < flipped.Length - 12; i++) flipped[i] ^= 0x5A;
        return new()
        {
            { "truncated in the image data", good[..(good.Length / 2)] },
            { "header only", good[..33] },
            { "cut inside the header", good[..20] },
            { "bad zlib stream", badZlib },
            { "scrambled image data", flipped },
            { "jpeg", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0] },
            { "html error page", Encoding.UTF8.GetBytes("<html><body>404 Not Found</body></html>") },
            { "empty", [] },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Bodies_that_are_not_whole_pngs_are_errors_not_crashes(string what, byte[] data)
    {
        Assert.False(ImageDecoder.TryDecodePng(data, out var texture, out string error), what);
        Assert.Null(texture);
        Assert.False(string.IsNullOrWhiteSpace(error), what);
    }

    [Fact]
    public void A_non_png_is_named_as_such()
    {
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0];
        Assert.False(ImageDecoder.TryDecodePng(jpeg, out _, out string error));
        Assert.Equal("not a PNG image", error);
    }

    /// <summary>
    /// Lazy, so the gibibyte of zeros is compressed only when first asked for, and only once.
    /// </summary>
    static readonly Lazy<byte[]> Bomb = new(() => ImageTestPng.Assemble(64, 64, ImageTestPng.ZerosCompressed(1L << 30)));

    // what, the PNG, the error (empty when it decodes)
    public static TheoryData<string, Func<byte[]>, string> InflatedSizes => new()
    {
        { "one gibibyte behind a 64 x 64 header", () => Bomb.Value,
            "PNG image data inflates beyond the 16448 bytes its 64 x 64 header allows; refused" },
        { "one byte more than the rows hold", () => ImageTestPng.Assemble(16, 16, ImageTestPng.ZerosCompressed(16 * (1 + 16 * 4) + 1)),
            "PNG image data inflates beyond the 1040 bytes its 16 x 16 header allows; refused" },
        { "exactly the rows", () => ImageTestPng.Assemble(16, 16, ImageTestPng.ZerosCompressed(16 * (1 + 16 * 4))), "" },
    };

    [Theory]
    [MemberData(nameof(InflatedSizes))]
    public void Image_data_is_inflated_no_further_than_its_header_allows(string what, Func<byte[]> png, string message)
    {
        byte[] data = png();
        // Taken after the fixture is built, so only the decoder's own allocations on this thread
        // are counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool ok = ImageDecoder.TryDecodePng(data, out var texture, out string error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(message, error);
        Assert.Equal(message.Length == 0, ok);
        Assert.Equal(ok, texture != null);
        // The shift binds tighter than the comparison, so the limits are 2 MiB for the fixture and
        // 4 MiB for decoding. The first proves that a small file really stands for a huge inflated
        // size.
        Assert.True(data.Length < 2 << 20, $"{what}: the fixture is {data.Length} bytes");
        Assert.True(allocated < 4 << 20, $"{what}: decoding took {allocated} bytes");
    }

    [Theory]
    [InlineData(64, 64, 8, 6, false, 64 * (1 + 64 * 4))]
    [InlineData(10, 3, 1, 0, false, 3 * (1 + 2))]
    [InlineData(7, 2, 16, 2, false, 2 * (1 + 7 * 6))]
    [InlineData(8, 8, 8, 3, true, 2 + 2 + 1 * 3 + 2 * 3 + 2 * 5 + 4 * 5 + 4 * 9)]
    [InlineData(1, 1, 8, 6, true, 5)]
    public void The_inflate_limit_is_each_rows_filter_byte_and_samples(int width, int height, int bitDepth, int colourType, bool interlaced, long expected)
    {
        // Bits round up to whole bytes per row: 10 pixels of 1 bit take 2 bytes plus the filter
        // byte, times 3 rows, is 9. Interlaced images add up the seven passes, each with its own
        // rows: 2 + 2 + 3 + 6 + 10 + 20 + 36 = 79 for 8 x 8. Passes without pixels add nothing, so
        // 1 x 1 needs just 1 + 4 = 5.
        Assert.Equal(expected, ImageDecoder.InflatedSizeLimit(width, height, bitDepth, colourType, interlaced));
        // PNG defines neither colour type 5 nor a bit depth of 3, so there is no limit to compute
        // and the result is null, not zero.
        Assert.Null(ImageDecoder.InflatedSizeLimit(width, height, 8, 5, interlaced));
        Assert.Null(ImageDecoder.InflatedSizeLimit(width, height, 3, 6, interlaced));
    }
}

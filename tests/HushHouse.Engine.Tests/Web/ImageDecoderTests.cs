using System.Text;

namespace HushHouse.Engine.Tests.Web;

public sealed class ImageDecoderTests
{
    static (byte, byte, byte, byte) Checker(int x, int y) => ((byte)(x * 40), (byte)(y * 90), (byte)((x + y) % 2 * 255), (byte)(255 - x * 10));

    [Fact]
    public void A_small_png_decodes_to_rgba_rows_from_the_top()
    {
        Assert.Equal(0xCBF43926u, ImageTestPng.Crc32(Encoding.ASCII.GetBytes("123456789")));
        byte[] png = ImageTestPng.Encode(5, 3, Checker);

        Assert.True(ImageDecoder.TryDecodePng(png, out var texture, out string error), error);
        Assert.Equal("", error);
        Assert.NotNull(texture);
        Assert.Equal(5, texture.Width);
        Assert.Equal(3, texture.Height);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
            {
                var (r, g, b, a) = Checker(x, y);
                int i = (y * 5 + x) * 4;
                Assert.Equal(new[] { r, g, b, a }, texture.Pixels[i..(i + 4)]);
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
            Assert.Contains($"{width} x {height} refused", error);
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
        Assert.False(ImageDecoder.TryDecodePng(png, out var texture, out string error));
        Assert.Null(texture);
        Assert.Contains($"{width} x {height} refused", error);
    }

    public static TheoryData<string, byte[]> Broken()
    {
        byte[] good = ImageTestPng.Encode(16, 16, Checker);
        byte[] badZlib = ImageTestPng.Assemble(16, 16, [0xFF, 0xFF, 0x00, 0x01, 0x02, 0x03]);
        byte[] flipped = (byte[])good.Clone();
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
}

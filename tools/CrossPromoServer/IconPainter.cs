/*
 * Turns an identifier into a small PNG using only the base class library. Paint hashes the text
 * into two hues and one of four shapes, fills an RGBA buffer and passes it to EncodePng. EncodePng
 * and Bomb both compress image data with zlib and hand it to Assemble, which writes signature,
 * header, data and end marker through WriteChunk. The hostile icon tests patch the result at fixed
 * offsets (width at 16, height at 20, bit depth at 24), so the header must stay the first chunk
 * with this layout.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace CrossPromoServer;

/// <summary>Draws a simple, recognisable icon for an application identifier and writes it as a PNG.</summary>
public static class IconPainter
{
    public const int Size = 128;

    /// <summary>An RGBA icon, the same for the same identifier on every machine.</summary>
    public static byte[] Paint(string identifier)
    {
        uint hash = Fnv1a(identifier);
        // The low 16 hash bits give the background hue and the high 16 the foreground hue.
        // Dividing by 65536 keeps a hue below 1: 0x8000 becomes 0.5.
        var background = FromHue((hash & 0xFFFF) / 65536f, 0.55f, 0.85f);
        var foreground = FromHue(((hash >> 16) & 0xFFFF) / 65536f, 0.35f, 1.0f);
        // A second hash over a suffixed text picks the shape, so it is not read from the bits that
        // set the hues. The modulo is unsigned and stays within 0 to 3.
        int shape = (int)(Fnv1a(identifier + "/shape") % 4);

        var rgba = new byte[Size * Size * 4];
        // 63.5, midway between pixels 0 and 127, so dx and dy reach exactly -1 and 1 and the
        // drawing is symmetric.
        const float c = (Size - 1) / 2f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c; // -1..1, y down
                bool inTile = RoundedSquare(dx, dy, 0.92f, 0.25f);
                bool inShape = shape switch
                {
                    0 => dx * dx + dy * dy <= 0.36f,                                     // disc
                    1 => Math.Abs(dx) + Math.Abs(dy) <= 0.62f,                           // diamond
                    2 => dy <= 0.45f && dy >= -0.55f + 2f * Math.Abs(dx) * 0.95f,       // triangle
                    _ => dx * dx + dy * dy <= 0.42f && dx * dx + dy * dy >= 0.16f,       // ring
                };
                int i = (y * Size + x) * 4;
                var (r, g, b) = inShape ? foreground : background;
                rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b;
                // Only alpha cuts out the rounded tile; the pixels outside it still carry the
                // background colour.
                rgba[i + 3] = inTile ? (byte)255 : (byte)0;
            }
        }

        return EncodePng(Size, Size, rgba);
    }

    static bool RoundedSquare(float x, float y, float half, float radius)
    {
        // Measures how far the point lies beyond an inner square of half - radius (0.67 here).
        // Along a straight edge one term is 0, so the limit is 0.92; in a corner both count and
        // the limit is a circle.
        float qx = Math.Max(Math.Abs(x) - (half - radius), 0), qy = Math.Max(Math.Abs(y) - (half - radius), 0);
        return qx * qx + qy * qy <= radius * radius;
    }

    static (byte, byte, byte) FromHue(float hue, float saturation, float value)
    {
        float h = hue * 6f;
        // The modulo wraps a hue of exactly 1 back to sector 0.
        int sector = (int)h % 6;
        float f = h - MathF.Floor(h);
        float p = value * (1 - saturation), q = value * (1 - saturation * f), t = value * (1 - saturation * (1 - f));
        var (r, g, b) = sector switch
        {
            0 => (value, t, p),
            1 => (q, value, p),
            2 => (p, value, t),
            3 => (p, q, value),
            4 => (t, p, value),
            _ => (value, p, q),
        };
        return ((byte)(r * 255), (byte)(g * 255), (byte)(b * 255));
    }

    static uint Fnv1a(string text)
    {
        uint h = 2166136261;
        // The multiplication has to wrap at 32 bits; a checked context would throw instead.
        foreach (byte b in Encoding.UTF8.GetBytes(text)) h = (h ^ b) * 16777619;
        return h;
    }

    /// <summary>8-bit RGBA PNG, rows top to bottom, no filtering.</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        // One extra byte per row holds the filter type and stays 0, meaning unfiltered. A 4 x 4
        // image takes 4 * 17 = 68 bytes.
        var raw = new byte[height * (1 + width * 4)];
        for (int y = 0; y < height; y++)
            Buffer.BlockCopy(rgba, y * width * 4, raw, y * (1 + width * 4) + 1, width * 4);
        using var zlib = new MemoryStream();
        // The compressor must be disposed before ToArray, because closing it writes the last block
        // and the checksum.
        using (var z = new ZLibStream(zlib, CompressionLevel.Optimal)) z.Write(raw);
        return Assemble(width, height, zlib.ToArray());
    }

    /// <summary>
    /// A hostile icon for fault tests: a small RGBA header whose image data inflates to <paramref name="inflatedBytes"/>
    /// zero bytes, far beyond what the header allows (a decompression bomb; about a thousandth of that on the wire).
    /// </summary>
    public static byte[] Bomb(int width, int height, long inflatedBytes)
    {
        var zeros = new byte[1 << 20];
        using var zlib = new MemoryStream();
        // Only the compressed bytes pile up in memory. 1 GiB takes 1024 writes of the same 1 MiB
        // buffer, and Min shortens the last write when the size is no multiple of it.
        using (var z = new ZLibStream(zlib, CompressionLevel.SmallestSize))
            for (long left = inflatedBytes; left > 0; left -= zeros.Length) z.Write(zeros, 0, (int)Math.Min(left, zeros.Length));
        return Assemble(width, height, zlib.ToArray());
    }

    static byte[] Assemble(int width, int height, byte[] idat)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay 0: deflate, the standard filter set and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", idat);
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        // The checksum covers type and data but not the length, so those two are joined first.
        byte[] body = [.. Encoding.ASCII.GetBytes(type), .. data];
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(body));
        s.Write(word);
    }

    static readonly uint[] CrcTable = BuildCrcTable();

    static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

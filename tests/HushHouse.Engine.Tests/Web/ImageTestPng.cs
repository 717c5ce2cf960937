/*
 * Builds PNG files in memory from a pixel callback, so that tests can have images of known
 * content. Encode lays out and compresses the scanlines, then hands them to Assemble, which writes
 * the signature and three chunks through WriteChunk. Assemble compares nothing, so a caller can
 * pair a width and height with image data that does not match them, such as the output of
 * ZerosCompressed.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace HushHouse.Engine.Tests.Web;

/// <summary>A minimal PNG writer: 8-bit RGBA, no filtering, one IDAT chunk.</summary>
public static class ImageTestPng
{
    static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        // A row takes one filter byte plus four bytes a pixel: a 2 x 3 image needs 3 * (1 + 8) =
        // 27 bytes.
        var raw = new byte[height * (1 + width * 4)];
        int i = 0;
        for (int y = 0; y < height; y++)
        {
            raw[i++] = 0; // filter: none
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw[i++] = r; raw[i++] = g; raw[i++] = b; raw[i++] = a;
            }
        }
        using var zlib = new MemoryStream();
        // The stream must be closed before ToArray, because closing writes the last compressed
        // block and the checksum.
        using (var z = new ZLibStream(zlib, CompressionLevel.Optimal)) z.Write(raw);
        return Assemble(width, height, zlib.ToArray());
    }

    /// <summary>zlib data of <paramref name="bytes"/> zero bytes: about a thousandth of that size.</summary>
    public static byte[] ZerosCompressed(long bytes)
    {
        var zeros = new byte[1 << 20];
        using var zlib = new MemoryStream();
        // One 1 MiB buffer is written again and again, so memory use does not grow with the
        // uncompressed size; 2.5 MiB goes out as 1, 1 and 0.5 MiB.
        using (var z = new ZLibStream(zlib, CompressionLevel.SmallestSize))
            for (long left = bytes; left > 0; left -= zeros.Length) z.Write(zeros, 0, (int)Math.Min(left, zeros.Length));
        return zlib.ToArray();
    }

    /// <summary>A PNG with the given header and image data taken as they are.</summary>
    public static byte[] Assemble(int width, int height, byte[] idat)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type: RGBA
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", idat);
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        // The CRC covers the type and the data but not the length, so the two are joined first.
        byte[] typeAndData = [.. Encoding.ASCII.GetBytes(type), .. data];
        s.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typeAndData));
        s.Write(word);
    }

    public static uint Crc32(ReadOnlySpan<byte> data)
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

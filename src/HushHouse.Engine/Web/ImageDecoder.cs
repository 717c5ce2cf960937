using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;

namespace HushHouse.Engine;

/// <summary>
/// Turns downloaded image bytes into textures. The header is checked before anything is decoded, so a
/// body that is not a PNG, or one that claims a huge size, costs nothing; decoder failures become errors.
/// The compressed image data is inflated once under a hard cap taken from the header before the decoder
/// sees it, so data that inflates beyond what its size allows (a decompression bomb) is refused after at
/// most that many bytes. Decoding takes time: callers on the frame loop run it in the background.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Largest accepted width and height, in pixels.</summary>
    public const int MaxDimension = 1024;

    static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Reads the size from a PNG's header chunk without decoding; false when the bytes do not start like a PNG.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> data, out int width, out int height, out string error)
    {
        width = height = 0;
        // signature (8), chunk length (4), chunk type (4), width (4), height (4)
        if (data.Length < 24 || !data[..8].SequenceEqual(PngSignature))
        {
            error = "not a PNG image";
            return false;
        }
        if (BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != 13 || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            error = "PNG image without a valid header chunk";
            return false;
        }
        uint w = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
        uint h = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
        if (w > int.MaxValue || h > int.MaxValue)
        {
            error = $"PNG image of invalid size {w} x {h}";
            return false;
        }
        width = (int)w;
        height = (int)h;
        error = "";
        return true;
    }

    /// <summary>
    /// Decodes a PNG into an RGBA8 texture, rows top to bottom. Refuses anything that is not a PNG, has a zero
    /// size or is larger than <see cref="MaxDimension"/> on a side, before decoding it.
    /// </summary>
    public static bool TryDecodePng(byte[] data, out Texture2D? texture, out string error)
    {
        texture = null;
        if (data == null)
        {
            error = "no image data";
            return false;
        }
        if (!TryReadPngSize(data, out int width, out int height, out error)) return false;
        if (width == 0 || height == 0 || width > MaxDimension || height > MaxDimension)
        {
            error = $"PNG image of {width} x {height} refused (must be 1 to {MaxDimension} on each side)";
            return false;
        }

        if (!CheckInflatedSize(data, width, height, out error)) return false;

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            error = "PNG image could not be decoded: " + Printable(e.Message);
            return false;
        }
        if (image == null || image.Data == null || image.Width != width || image.Height != height
            || image.Data.Length != width * height * 4)
        {
            error = "PNG image could not be decoded: unexpected decoder output";
            return false;
        }
        texture = new Texture2D(width, height, image.Data);
        error = "";
        return true;
    }

    /// <summary>
    /// The bytes the image data may inflate to: per row a filter byte and the row's samples, summed over the
    /// seven passes of an interlaced image. Null when the header's bit depth or colour type is not a PNG's.
    /// </summary>
    public static long? InflatedSizeLimit(int width, int height, int bitDepth, int colourType, bool interlaced)
    {
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || bitDepth is not (1 or 2 or 4 or 8 or 16)) return null;
        long Rows(long w, long h) => w <= 0 || h <= 0 ? 0 : h * (1 + (w * channels * bitDepth + 7) / 8);
        if (!interlaced) return Rows(width, height);
        ReadOnlySpan<int> start = [0, 4, 0, 2, 0, 1, 0], startY = [0, 0, 4, 0, 2, 0, 1];
        ReadOnlySpan<int> step = [8, 8, 4, 4, 2, 2, 1], stepY = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (int pass = 0; pass < 7; pass++)
            total += Rows((width - start[pass] + step[pass] - 1) / step[pass], (height - startY[pass] + stepY[pass] - 1) / stepY[pass]);
        return total;
    }

    /// <summary>Inflates the image data chunks, reading at most one byte past the limit their header allows.</summary>
    static bool CheckInflatedSize(byte[] data, int width, int height, out string error)
    {
        // IHDR data follows the size at offsets 24 (bit depth), 25 (colour type) and 28 (interlace).
        if (data.Length < 33)
        {
            error = "PNG image without a valid header chunk";
            return false;
        }
        long? limit = InflatedSizeLimit(width, height, data[24], data[25], data[28] == 1);
        if (limit == null)
        {
            error = $"PNG image with an unknown pixel format (bit depth {data[24]}, colour type {data[25]})";
            return false;
        }
        using var compressed = new MemoryStream();
        for (int at = 8; at + 12 <= data.Length;)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            if (length > data.Length - at - 12) break;   // cut short: the decoder names the fault
            if (data.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8)) compressed.Write(data, at + 8, (int)length);
            if (data.AsSpan(at + 4, 4).SequenceEqual("IEND"u8)) break;
            at += 12 + (int)length;
        }
        compressed.Position = 0;
        var sink = new byte[64 * 1024];
        long inflated = 0;
        try
        {
            using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
            int read;
            while ((read = zlib.Read(sink, 0, (int)Math.Min(sink.Length, limit.Value + 1 - inflated))) > 0)
            {
                inflated += read;
                if (inflated > limit.Value)
                {
                    error = $"PNG image data inflates beyond the {limit.Value} bytes its {width} x {height} header allows; refused";
                    return false;
                }
            }
        }
        catch (InvalidDataException e)
        {
            error = "PNG image could not be decoded: " + Printable(e.Message);
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>A decoder's message for the log: it may quote bytes of the image, so anything unprintable becomes '?' and it is cut at 120 characters.</summary>
    static string Printable(string message)
    {
        var chars = message.Take(120).Select(c => c is >= ' ' and <= '~' ? c : '?').ToArray();
        return new string(chars) + (message.Length > 120 ? "..." : "");
    }
}

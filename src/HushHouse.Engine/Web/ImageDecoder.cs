using System.Buffers.Binary;
using StbImageSharp;

namespace HushHouse.Engine;

/// <summary>
/// Turns downloaded image bytes into textures. The header is checked before anything is decoded, so a
/// body that is not a PNG, or one that claims a huge size, costs nothing; decoder failures become errors.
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

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            error = "PNG image could not be decoded: " + e.Message;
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
}

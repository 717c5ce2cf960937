using System.Numerics;
using HushHouse.Engine;
using Raylib_cs;

namespace HushHouse.Desktop.Text;

/// <summary>
/// The UI's TrueType font, rasterised at the pixel size each text is drawn at so that it stays crisp
/// at any window size. Uses DejaVu Sans when the system has it, raylib's built-in font otherwise.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    public static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    };

    /// <summary>Latin-1, general punctuation, and arrows the UI uses.</summary>
    static readonly int[] codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(160, 96))
        .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x25B6 })
        .ToArray();

    readonly Dictionary<int, Font> sizes = new();
    readonly byte[]? fileData;
    readonly string fileType = ".ttf";

    /// <summary>The font file in use, or null for raylib's built-in font.</summary>
    public string? Path { get; }
    public bool IsTrueType => fileData != null;

    public FontLibrary(string? preferred = null)
    {
        foreach (var path in (preferred != null ? new[] { preferred } : Array.Empty<string>()).Concat(Candidates))
        {
            try
            {
                if (!File.Exists(path)) continue;
                fileData = File.ReadAllBytes(path);
                fileType = System.IO.Path.GetExtension(path).ToLowerInvariant();
                Path = path;
                break;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        if (fileData == null) Log.Warning("no TrueType font found on this system; the UI uses raylib's built-in font");
    }

    public static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    /// <summary>The bold face when the system has one, else the regular face.</summary>
    public static FontLibrary CreateBold() => new(BoldCandidates.FirstOrDefault(File.Exists));

    /// <summary>Finds the first font file of the candidates that exists (for reports and tests).</summary>
    public static string? FindSystemFont() => Candidates.FirstOrDefault(File.Exists);

    /// <summary>The font rasterised at <paramref name="pixelSize"/> (rounded; raylib's font when there is no TrueType file).</summary>
    public Font Get(float pixelSize)
    {
        if (fileData == null) return Raylib.GetFontDefault();
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, 256);
        if (sizes.TryGetValue(size, out var font)) return font;
        fixed (byte* data = fileData)
        fixed (int* cps = codepoints)
        {
            var type = System.Text.Encoding.ASCII.GetBytes(fileType + "\0");
            fixed (byte* t = type)
                font = Raylib.LoadFontFromMemory((sbyte*)t, data, fileData.Length, size, cps, codepoints.Length);
        }
        if (font.Texture.Id == 0)
        {
            Log.Warning($"could not rasterise the font at {size} px; using raylib's built-in font");
            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }

        sizes[size] = font;
        return font;
    }

    public Vector2 Measure(string text, float pixelSize)
    {
        var font = Get(pixelSize);
        return Raylib.MeasureTextEx(font, text, pixelSize, Spacing(pixelSize));
    }

    public void Draw(string text, Vector2 position, float pixelSize, Raylib_cs.Color color)
    {
        var font = Get(pixelSize);
        Raylib.DrawTextEx(font, text, position, pixelSize, Spacing(pixelSize), color);
    }

    /// <summary>The built-in font is drawn with a little spacing; a TrueType font with none.</summary>
    float Spacing(float pixelSize) => fileData == null ? pixelSize / 10f : 0f;

    public void Dispose()
    {
        foreach (var f in sizes.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        sizes.Clear();
    }
}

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

    // room for every size the UI asks for, so a text first shown in play at a new size grows no table
    readonly Dictionary<int, Font> sizes = new(64);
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

    /// <summary>The pixel size a text of <paramref name="pixelSize"/> is rasterised at.</summary>
    public static int SizeFor(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), 6, 256);

    /// <summary>
    /// Starts rasterising the font at <paramref name="pixelSize"/> on a worker, when it is not made or started yet: the
    /// glyphs and their atlas need no window, so the sizes a frame needs are made side by side and <see cref="Get"/>
    /// only uploads each one's atlas.
    /// </summary>
    public void Prepare(float pixelSize)
    {
        if (fileData == null || !CanRasteriseAhead) return;
        int size = SizeFor(pixelSize);
        if (sizes.ContainsKey(size)) return;
        lock (gate)
            if (!rasterising.ContainsKey(size)) rasterising[size] = RasteriseOnWorker(fileData, size);
    }

    /// <summary>
    /// <see cref="Prepare"/> from another thread, before the window draws anything: the boot starts the first scene's
    /// text sizes while the window opens. A size no frame asks for is only freed with the library.
    /// </summary>
    public void PrepareAhead(IEnumerable<float> pixelSizes)
    {
        if (fileData == null || !CanRasteriseAhead) return;
        foreach (float px in pixelSizes)
        {
            int size = SizeFor(px);
            lock (gate)
                if (!rasterising.ContainsKey(size)) rasterising[size] = RasteriseOnWorker(fileData, size);
        }
    }

    // apart from Prepare: the closure over the size would otherwise be made on every call, every frame, every text
    static Task<Rasterised> RasteriseOnWorker(byte[] data, int size) => Task.Run(() => Rasterise(data, size));

    // raylib reads TrueType and OpenType faces; another file type is left to its own loader, which falls back
    bool CanRasteriseAhead => fileType is ".ttf" or ".otf";

    // sizes started on workers and not yet taken; the boot adds to it from its own thread, hence the gate
    readonly Dictionary<int, Task<Rasterised>> rasterising = new();
    readonly Lock gate = new();

    /// <summary>A size's glyphs (each with its image cut from the atlas) and the atlas itself, not yet a texture.</summary>
    internal readonly struct Rasterised(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Raylib_cs.Image Atlas { get; } = atlas;
    }

    // raylib's own TrueType padding round each glyph in the atlas
    const int GlyphPadding = 4;

    /// <summary>What raylib's font loader does before the upload: the glyphs, their atlas, each glyph's image from it.</summary>
    internal static Rasterised Rasterise(byte[] data, int size)
    {
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return default;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new Rasterised(glyphs, recs, atlas);
        }
    }

    /// <summary>The font rasterised at <paramref name="pixelSize"/> (rounded; raylib's font when there is no TrueType file).</summary>
    public Font Get(float pixelSize)
    {
        if (fileData == null) return Raylib.GetFontDefault();
        int size = SizeFor(pixelSize);
        if (sizes.TryGetValue(size, out var font)) return font;
        if (CanRasteriseAhead)
        {
            Task<Rasterised>? task;
            lock (gate) rasterising.Remove(size, out task);
            var made = task is not null ? task.GetAwaiter().GetResult() : Rasterise(fileData, size);
            font = default;
            if (made.Glyphs != null)
            {
                font = new Font
                {
                    BaseSize = size,
                    GlyphCount = codepoints.Length,
                    GlyphPadding = GlyphPadding,
                    Glyphs = made.Glyphs,
                    Recs = made.Recs,
                    Texture = Raylib.LoadTextureFromImage(made.Atlas),
                };
                Raylib.UnloadImage(made.Atlas);
            }
        }
        else
        {
            fixed (byte* data = fileData)
            fixed (int* cps = codepoints)
            {
                var type = System.Text.Encoding.ASCII.GetBytes(fileType + "\0");
                fixed (byte* t = type)
                    font = Raylib.LoadFontFromMemory((sbyte*)t, data, fileData.Length, size, cps, codepoints.Length);
            }
        }
        if (font.Texture.Id == 0)
        {
            Log.Warning($"could not rasterise the font at {size} px; using raylib's built-in font");
            if (font.Glyphs != null) Raylib.UnloadFont(font);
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

    /// <summary>Frees what <see cref="Rasterise"/> made and no texture took.</summary>
    internal static void Free(Rasterised made)
    {
        if (made.Glyphs == null) return;
        Raylib.UnloadFontData(made.Glyphs, codepoints.Length);
        Raylib.MemFree(made.Recs);
        Raylib.UnloadImage(made.Atlas);
    }

    /// <summary>How many glyphs each size holds.</summary>
    internal static int GlyphCount => codepoints.Length;

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var task in rasterising.Values) Free(task.GetAwaiter().GetResult());
            rasterising.Clear();
        }
        foreach (var f in sizes.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        sizes.Clear();
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace HushHouse.Desktop.Rendering;

/// <summary>GPU copies of the engine's in-memory textures, uploaded again when a texture changes.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    // kept in the table itself (a struct), so a sprite first drawn in play makes no object
    struct Entry
    {
        public Raylib_cs.Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }

    long frame;
    /// <summary>Frames a texture may go undrawn before its GPU copy is freed.</summary>
    public const int KeepFrames = 900;

    public int Count => entries.Count;

    /// <summary>Once per frame: frees the GPU copies of textures nothing drew for <see cref="KeepFrames"/> frames
    /// (the textures of scenes that were unloaded).</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        stale.Clear();
        foreach (var (tex, e) in entries)
            if (frame - e.LastUsed > KeepFrames) stale.Add(tex);
        foreach (var t in stale) Forget(t);
        stale.Clear();
    }

    // kept from one sweep to the next, so a sweep that lets textures go allocates nothing in play
    readonly List<HushHouse.Engine.Texture2D> stale = new(64);

    // room for a house's sprites and textures, so one first drawn in play (a hint's icon) grows no table
    readonly Dictionary<HushHouse.Engine.Texture2D, Entry> entries = new(256, ReferenceEqualityComparer.Instance);
    readonly TextureWrap wrap;

    /// <summary>Repeating textures suit surfaces; the UI clamps so sprite edges do not bleed.</summary>
    public TextureCache(TextureWrap wrap = TextureWrap.Repeat) => this.wrap = wrap;

    public Raylib_cs.Texture2D Get(HushHouse.Engine.Texture2D texture)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(entries, texture);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref entry))
        {
            entry.LastUsed = frame;
            if (entry.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(entry.Gpu, p);
                entry.Version = texture.Version;
            }
            return entry.Gpu;
        }
        Raylib_cs.Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, wrap);
        entries[texture] = new Entry { Gpu = gpu, Version = texture.Version, LastUsed = frame };
        return gpu;
    }

    /// <summary>Frees the GPU copies of textures nobody draws any more.</summary>
    public void Forget(HushHouse.Engine.Texture2D texture)
    {
        if (entries.Remove(texture, out var entry)) Raylib.UnloadTexture(entry.Gpu);
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}

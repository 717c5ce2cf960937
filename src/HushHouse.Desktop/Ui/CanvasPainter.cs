using System.Numerics;
using HushHouse.Desktop.Rendering;
using HushHouse.Desktop.Text;
using HushHouse.Desktop.Window;
using HushHouse.Engine;
using Raylib_cs;


namespace HushHouse.Desktop.Ui;

/// <summary>
/// Draws the engine's UI canvases over the 3D view: images (sprites, plain colour fills, horizontal, vertical
/// and radial fill amounts), word-wrapped TrueType text, and buttons with their hover and pressed looks.
/// The draw list is in canvas pixels; everything is scaled to the window's canvas viewport, text rasterised
/// at its final pixel size so it stays crisp.
/// </summary>
public sealed class CanvasPainter
{
    readonly FontLibrary regular;
    readonly FontLibrary bold;
    readonly TextureCache textures;
    // room for as many items as the UI system keeps nodes (a house's HUD, cards and hints): a panel coming on in
    // play, with more on screen than ever before, grows nothing
    const int Room = 512;
    readonly List<UiDrawItem> items = new(Room);
    readonly List<string> oneLine = new() { "" };
    long[] sortKeys = new long[Room];
    int[] sortIndices = new int[Room];
    readonly Dictionary<(string, int, int), List<string>> wrapCache = new();

    public int ItemsDrawn { get; private set; }

    bool firstFrame = true;

    public CanvasPainter(FontLibrary regular, FontLibrary bold, TextureCache textures)
    {
        this.regular = regular;
        this.bold = bold;
        this.textures = textures;
    }

    /// <summary>The player's interface size, given to the UI system with the screen size.</summary>
    public float UiScale { get; set; } = 1f;

    public void Draw(CanvasViewport vp)
    {
        ItemsDrawn = 0;
        var ui = UiSystem.Current;
        if (ui is null) return;
        ui.ScreenSize = new Vector2(vp.CanvasWidth, vp.CanvasHeight);
        ui.Scale = UiScale;
        items.Clear();
        ui.CollectDrawList(items);
        // the canvases' own order, then the list's back-to-front order: one key for both, sorted without allocating
        int n = items.Count;
        if (sortKeys.Length < n)
        {
            sortKeys = new long[Math.Max(n, 2 * sortKeys.Length)];
            sortIndices = new int[sortKeys.Length];
        }
        for (int i = 0; i < n; i++)
        {
            sortKeys[i] = ((long)items[i].CanvasSortOrder << 32) | (uint)i;
            sortIndices[i] = i;
        }
        Array.Sort(sortKeys, sortIndices, 0, n);
        // the first frame's text sizes (it has many, none rasterised yet) are started side by side on workers before any
        // is drawn; a size first shown later is made where it is drawn, which allocates nothing in play
        if (firstFrame)
        {
            firstFrame = false;
            for (int i = 0; i < n; i++)
            {
                var item = items[i];
                if (item.Kind != UiDrawKind.Image) (item.Bold && bold.IsTrueType ? bold : regular).Prepare(TextPixels(item, vp));
            }
        }
        for (int k = 0; k < n; k++)
        {
            var item = items[sortIndices[k]];
            if (item.Kind == UiDrawKind.Image) DrawImage(item, vp);
            else DrawText(item, vp);
            ItemsDrawn++;
        }
        if (wrapCache.Count > 512) wrapCache.Clear();
    }

    /// <summary>
    /// The text sizes (window pixels) and faces a scene not yet awake will show first: its texts whose objects and
    /// parents are all active, at the canvas's scale and the player's interface size. A guess the first frame mends:
    /// a size it asks for that is not here is made then.
    /// </summary>
    public static List<(float Pixels, bool Bold)> FirstTextSizes(Scene scene, CanvasViewport vp, float uiScale)
    {
        var found = new List<(float, bool)>();
        foreach (var root in scene.RootObjects)
        {
            foreach (var text in root.GetComponentsInChildren<HushHouse.Engine.Text>(includeInactive: true))
            {
                bool shown = text.Enabled;
                for (var t = text.Transform; t is not null && shown; t = t.Parent) shown = t.GameObject.ActiveSelf;
                var size = (MathF.Max(4, text.FontSize * uiScale * vp.Scale), text.Bold);
                if (shown && !found.Contains(size)) found.Add(size);
            }
        }
        return found;
    }

    static Rectangle ToWindow(CanvasViewport vp, RectF r)
    {
        var p = vp.ToWindow(new Vector2(r.X, r.Y));
        return new Rectangle(p.X, p.Y, r.Width * vp.Scale, r.Height * vp.Scale);
    }

    void DrawImage(UiDrawItem item, CanvasViewport vp)
    {
        var colour = Renderer3D.ToRaylibColor(item.Color);
        var dst = ToWindow(vp, item.Rect);
        // a pressed button sits a little lower, as if pushed in
        if (item.ButtonState == ButtonVisualState.Pressed) dst.Y += 2 * vp.Scale;
        Raylib_cs.Texture2D? tex = item.Texture != null ? textures.Get(item.Texture) : null;
        if (item.IsRadialFill)
        {
            if (item.FillAmount > 0) DrawRadial(item, vp, tex, colour);
        }
        else if (tex is { } t)
        {
            var s = item.SourceRect;
            if (item.Border != default) DrawSliced(t, s, item.Border, dst, colour);
            else Raylib.DrawTexturePro(t, new Rectangle(s.X, s.Y, s.Width, s.Height), dst, Vector2.Zero, 0, colour);
        }
        else
        {
            Raylib.DrawRectangleRec(dst, colour);
        }

        // a button under the pointer (or the keys' focus) lights up in its own shape: the same picture again on top,
        // added for a lighter look, or in black at a fifth for a darker one where its words are lighter than its fill
        if (item.ButtonState == ButtonVisualState.Highlighted && !item.IsRadialFill)
        {
            bool darken = HighlightDarkens(item.Color, LabelColour(item.Source));
            Raylib.BeginBlendMode(darken ? BlendMode.Alpha : BlendMode.Additive);
            var glow = darken
                ? new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(colour.A * DarkenShare))
                : new Raylib_cs.Color((byte)LightenStep, (byte)LightenStep, (byte)LightenStep, colour.A);
            if (tex is { } t2)
            {
                var s2 = item.SourceRect;
                if (item.Border != default) DrawSliced(t2, s2, item.Border, dst, glow);
                else Raylib.DrawTexturePro(t2, new Rectangle(s2.X, s2.Y, s2.Width, s2.Height), dst, Vector2.Zero, 0, glow);
            }
            else
            {
                Raylib.DrawRectangleRec(dst, glow);
            }

            Raylib.EndBlendMode();
        }
    }

    const int LightenStep = 48;
    const float DarkenShare = 0.2f;

    /// <summary>The colour of the words on the button that <paramref name="graphic"/> belongs to, or null when it has none.</summary>
    static HushHouse.Engine.Color? LabelColour(Graphic graphic)
    {
        var button = graphic.GameObject.GetComponentInParent<Button>();
        return button?.GameObject.GetComponentInChildren<HushHouse.Engine.Text>() is { } label ? label.Color : null;
    }

    static double Linear(float c) => c <= 0.04045f ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>Relative luminance (0 black, 1 white), as contrast ratios are reckoned.</summary>
    public static double Luminance(HushHouse.Engine.Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>A highlighted button darkens when its words are lighter than its fill: lightening it would fade them.</summary>
    public static bool HighlightDarkens(HushHouse.Engine.Color fill, HushHouse.Engine.Color? label) => label is { } l && Luminance(l) > Luminance(fill);

    /// <summary>The fill a highlighted button is drawn with (what the glow over it comes to).</summary>
    public static HushHouse.Engine.Color HighlightedFill(HushHouse.Engine.Color fill, HushHouse.Engine.Color? label)
    {
        if (HighlightDarkens(fill, label)) return new HushHouse.Engine.Color(fill.R * (1f - DarkenShare), fill.G * (1f - DarkenShare), fill.B * (1f - DarkenShare), fill.A);
        float step = LightenStep / 255f;
        return new HushHouse.Engine.Color(MathF.Min(1f, fill.R + step), MathF.Min(1f, fill.G + step), MathF.Min(1f, fill.B + step), fill.A);
    }

    /// <summary>
    /// Nine slices: the corners keep their pixel size, the edges and the middle stretch. A destination smaller than
    /// the corners shrinks all four corners alike, so a thin pill stays round.
    /// </summary>
    static void DrawSliced(Raylib_cs.Texture2D t, RectF s, Vector4 border, Rectangle dst, Raylib_cs.Color colour)
    {
        Span<Slice> slices = stackalloc Slice[9];
        int n = Slices(s, border, dst, slices);
        for (int i = 0; i < n; i++) Raylib.DrawTexturePro(t, slices[i].Source, slices[i].Destination, Vector2.Zero, 0, colour);
    }

    /// <summary>One piece of a sliced image: where in the texture, and where on screen.</summary>
    public readonly record struct Slice(Rectangle Source, Rectangle Destination);

    /// <summary>
    /// The pieces of a nine-sliced image (see <see cref="DrawSliced"/>), row by row, into <paramref name="into"/>
    /// (room for nine); their count, less than nine where a piece has no area. Works on the stack only: it runs for
    /// every sliced image every frame, from a panel's first frame on screen.
    /// </summary>
    public static int Slices(RectF s, Vector4 border, Rectangle dst, Span<Slice> into)
    {
        float scale = MathF.Min(1f, MathF.Min(dst.Width / MathF.Max(1f, border.X + border.Z), dst.Height / MathF.Max(1f, border.Y + border.W)));
        float l = border.X, top = border.Y, r = border.Z, b = border.W;
        Span<float> sx = stackalloc float[] { s.X, s.X + l, s.X + s.Width - r, s.X + s.Width };
        Span<float> sy = stackalloc float[] { s.Y, s.Y + top, s.Y + s.Height - b, s.Y + s.Height };
        Span<float> dx = stackalloc float[] { dst.X, dst.X + l * scale, dst.X + dst.Width - r * scale, dst.X + dst.Width };
        Span<float> dy = stackalloc float[] { dst.Y, dst.Y + top * scale, dst.Y + dst.Height - b * scale, dst.Y + dst.Height };
        int n = 0;
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                float dw = dx[i + 1] - dx[i], dh = dy[j + 1] - dy[j];
                if (dw <= 0 || dh <= 0) continue;
                into[n++] = new Slice(new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), new Rectangle(dx[i], dy[j], dw, dh));
            }
        }
        return n;
    }

    // a pie's angles: its end, at most 65 segment edges and the four corners
    readonly float[] angles = new float[2 + 65 + 4];

    /// <summary>The pie from 12 o'clock clockwise over the fill amount, covering the rectangle like the image would.</summary>
    void DrawRadial(UiDrawItem item, CanvasViewport vp, Raylib_cs.Texture2D? tex, Raylib_cs.Color colour)
    {
        var r = item.Rect;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var src = item.SourceRect;
        int segments = Math.Clamp((int)MathF.Ceiling(64 * item.FillAmount), 2, 64);
        float total = MathF.Tau * Math.Clamp(item.FillAmount, 0, 1);
        // the texture after the mode: rlgl starts a draw of a new mode with its default (white) texture
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Vector2 Edge(float angle)
        {
            // from the centre towards angle (0 = up, clockwise), stopping at the rectangle's border
            var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            float sx = MathF.Abs(d.X) > 1e-6f ? r.Width / 2 / MathF.Abs(d.X) : float.MaxValue;
            float sy = MathF.Abs(d.Y) > 1e-6f ? r.Height / 2 / MathF.Abs(d.Y) : float.MaxValue;
            return centre + d * MathF.Min(sx, sy);
        }
        void Vertex(Vector2 canvas)
        {
            if (tex is { } t)
            {
                float u = (src.X + (canvas.X - r.X) / r.Width * src.Width) / t.Width;
                float v = (src.Y + (canvas.Y - r.Y) / r.Height * src.Height) / t.Height;
                Rlgl.TexCoord2f(u, v);
            }
            var w = vp.ToWindow(canvas);
            Rlgl.Vertex2f(w.X, w.Y);
        }
        // corners of the rectangle are at these angles: split segments there so the pie fills to the border
        // (the angles go into a kept array: a pie filling up in play, a hold to skip, allocates nothing)
        int count = 0;
        angles[count++] = 0;
        angles[count++] = total;
        for (int i = 0; i <= segments; i++) angles[count++] = total * i / segments;
        void Corner(Vector2 c, ref int n)
        {
            float a = MathF.Atan2(c.X - centre.X, -(c.Y - centre.Y));
            if (a < 0) a += MathF.Tau;
            if (a < total) angles[n++] = a;
        }
        Corner(new Vector2(r.XMax, r.Y), ref count);
        Corner(new Vector2(r.XMax, r.YMax), ref count);
        Corner(new Vector2(r.X, r.YMax), ref count);
        Corner(new Vector2(r.X, r.Y), ref count);
        Array.Sort(angles, 0, count);
        for (int i = 0; i + 1 < count; i++)
        {
            if (angles[i + 1] - angles[i] < 1e-5f) continue;
            // raylib's 2D space has y down, so clockwise on screen is the front face order of centre, next, this
            Vertex(centre);
            Vertex(Edge(angles[i + 1]));
            Vertex(Edge(angles[i]));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // apart from DrawText: the measuring closure is made only when a text is wrapped anew, not on every draw
    static List<string> Wrap(FontLibrary fonts, string text, float width, float px) => TextLayout.Wrap(text, width, s => fonts.Measure(s, px).X);

    static float TextPixels(UiDrawItem item, CanvasViewport vp) => MathF.Max(4, item.FontSize * vp.Scale);

    void DrawText(UiDrawItem item, CanvasViewport vp)
    {
        var fonts = item.Bold && bold.IsTrueType ? bold : regular;
        float px = TextPixels(item, vp);
        var rect = item.Rect;
        if (item.ButtonState == ButtonVisualState.Pressed) rect = rect with { Y = rect.Y + 2 };
        var key = (item.Text, (int)(rect.Width * vp.Scale), (int)px);
        List<string>? lines;
        if (item.Text.IndexOf('\n', StringComparison.Ordinal) < 0 && item.Text.IndexOf('\r', StringComparison.Ordinal) < 0 && fonts.Measure(item.Text, px).X <= rect.Width * vp.Scale)
        {
            // a text that fits on one line (a counter that changes every second) needs no wrapping and no cache entry
            oneLine[0] = item.Text;
            lines = oneLine;
        }
        else if (!wrapCache.TryGetValue(key, out lines))
        {
            wrapCache[key] = lines = Wrap(fonts, item.Text, rect.Width * vp.Scale, px);
        }

        float lineHeight = px * 1.15f;
        float blockWidth = 0;
        foreach (var l in lines) blockWidth = MathF.Max(blockWidth, fonts.Measure(l, px).X);
        var block = new Vector2(blockWidth, lineHeight * lines.Count - (lineHeight - px));
        var windowRect = ToWindow(vp, rect);
        var origin = TextLayout.Place(new RectF(windowRect.X, windowRect.Y, windowRect.Width, windowRect.Height), block, item.Alignment);
        var colour = Renderer3D.ToRaylibColor(item.Color);
        for (int i = 0; i < lines.Count; i++)
        {
            float w = fonts.Measure(lines[i], px).X;
            var pos = new Vector2(MathF.Round(origin.X + TextLayout.LineOffset(blockWidth, w, item.Alignment)), MathF.Round(origin.Y + i * lineHeight));
            fonts.Draw(lines[i], pos, px, colour);
            if (item.Bold && !bold.IsTrueType) fonts.Draw(lines[i], pos + new Vector2(1, 0), px, colour);
        }
    }

}

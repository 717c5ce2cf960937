using System.Numerics;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// Which rooms the camera can see into. The house is cut into cells (boxes of space, one a room; the outdoors is
/// the cell of everything else) joined by portals (doorways, the stairwell). From the camera's cell the view passes
/// through each portal it can see, narrowed to that portal's rectangle on screen, into the next cell, and so on. A
/// box is drawn only when a cell it lies in was reached and the box's rectangle on screen meets that cell's.
/// </summary>
public sealed class CellVisibility
{
    /// <summary>A cell or portal: an axis-aligned box in world metres.</summary>
    public readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        public static Box Around(Vector3 centre, Vector3 size) => new(centre - Vector3.Abs(size) / 2, centre + Vector3.Abs(size) / 2);
    }

    /// <summary>A rectangle on screen in normalised device coordinates (-1 to 1); empty when Min passes Max.</summary>
    public readonly record struct Rect(float MinX, float MinY, float MaxX, float MaxY)
    {
        public static readonly Rect Full = new(-1, -1, 1, 1);
        public bool IsEmpty => MinX > MaxX || MinY > MaxY;
        public Rect Intersect(Rect o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));
        public Rect Union(Rect o) => IsEmpty ? o : o.IsEmpty ? this : new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
        public bool Meets(Rect o) => !IsEmpty && !o.IsEmpty && MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;
    }

    /// <summary>Cells beyond this many (the outdoors included) do not fit a mask: such a house is drawn whole.</summary>
    public const int MaxCells = 64;

    /// <summary>Portals passed in a row at the most (a line of sight crosses each room once; the outdoors may come twice).</summary>
    const int MaxDepth = 16;

    readonly Box[] cells;
    readonly (int A, int B, Box Box)[] portals;
    readonly Rect[] rects;
    ulong reached;

    /// <summary>Indoor cells; the outdoors is the cell after them.</summary>
    public int IndoorCells => cells.Length;
    public int Outdoors => cells.Length;

    /// <summary>Nothing is culled (no cells, too many, or no view given yet).</summary>
    public bool All { get; private set; } = true;

    /// <summary>The cells the last update reached, one bit each (the outdoors is bit <see cref="Outdoors"/>).</summary>
    public ulong Reached => All ? ulong.MaxValue : reached;

    public CellVisibility(IReadOnlyList<Box> cellBoxes, IReadOnlyList<Box> portalBoxes)
    {
        cells = cellBoxes.ToArray();
        rects = new Rect[cells.Length + 1];
        var joins = new List<(int, int, Box)>();
        foreach (var p in portalBoxes)
        {
            var touching = new List<int>();
            for (int i = 0; i < cells.Length; i++)
                if (Overlaps(cells[i], p.Min, p.Max)) touching.Add(i);
            // an opening with one room on one side has the outdoors on the other
            if (touching.Count == 1) touching.Add(Outdoors);
            for (int i = 0; i < touching.Count; i++)
                for (int j = i + 1; j < touching.Count; j++) joins.Add((touching[i], touching[j], p));
        }
        portals = joins.ToArray();
    }

    /// <summary>The cells a box lies in, one bit each: the rooms it overlaps, and the outdoors when part of it is in no room.</summary>
    public ulong MaskOf(Vector3 min, Vector3 max)
    {
        if (cells.Length + 1 > MaxCells) return ulong.MaxValue;
        ulong mask = 0;
        // touching counts here: a face lying on a room's side belongs to it
        for (int i = 0; i < cells.Length; i++)
            if (Touches(cells[i], min, max)) mask |= 1UL << i;
        if (!Covered(mask, min, max)) mask |= 1UL << Outdoors;
        return mask;
    }

    static bool Overlaps(Box c, Vector3 min, Vector3 max)
        => min.X < c.Max.X && max.X > c.Min.X && min.Y < c.Max.Y && max.Y > c.Min.Y && min.Z < c.Max.Z && max.Z > c.Min.Z;

    static bool Touches(Box c, Vector3 min, Vector3 max)
        => min.X <= c.Max.X && max.X >= c.Min.X && min.Y <= c.Max.Y && max.Y >= c.Min.Y && min.Z <= c.Max.Z && max.Z >= c.Min.Z;

    static bool Inside(Box c, Vector3 p)
        => p.X >= c.Min.X && p.X <= c.Max.X && p.Y >= c.Min.Y && p.Y <= c.Max.Y && p.Z >= c.Min.Z && p.Z <= c.Max.Z;

    // whether the rooms of the mask fill the box: the box is cut along every side of those rooms, and each piece's
    // middle must lie in one of them
    bool Covered(ulong mask, Vector3 min, Vector3 max)
    {
        if (mask == 0) return false;
        Span<float> xs = stackalloc float[2 * MaxCells + 2], ys = stackalloc float[2 * MaxCells + 2], zs = stackalloc float[2 * MaxCells + 2];
        int nx = Cuts(mask, min.X, max.X, 0, xs), ny = Cuts(mask, min.Y, max.Y, 1, ys), nz = Cuts(mask, min.Z, max.Z, 2, zs);
        for (int i = 0; i + 1 < nx; i++)
        {
            for (int j = 0; j + 1 < ny; j++)
            {
                for (int k = 0; k + 1 < nz; k++)
                {
                    var middle = new Vector3((xs[i] + xs[i + 1]) / 2, (ys[j] + ys[j + 1]) / 2, (zs[k] + zs[k + 1]) / 2);
                    bool inside = false;
                    for (int c = 0; c < cells.Length && !inside; c++)
                        inside = (mask & (1UL << c)) != 0 && Inside(cells[c], middle);
                    if (!inside) return false;
                }
            }
        }
        return true;
    }

    int Cuts(ulong mask, float from, float to, int axis, Span<float> into)
    {
        int n = 0;
        into[n++] = from;
        for (int c = 0; c < cells.Length; c++)
        {
            if ((mask & (1UL << c)) == 0) continue;
            float a = Axis(cells[c].Min, axis), b = Axis(cells[c].Max, axis);
            if (a > from && a < to) into[n++] = a;
            if (b > from && b < to) into[n++] = b;
        }
        into[n++] = to;
        into[..n].Sort();
        return n;
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    Matrix4x4 viewProjection;

    /// <summary>
    /// Finds the cells seen from <paramref name="eye"/> with this view-projection (row-vector convention). The eye
    /// starts in every cell within <paramref name="margin"/> of it (the near plane's corners reach that far).
    /// </summary>
    public void Update(Vector3 eye, Matrix4x4 viewProjection, Frustum frustum, float margin)
        => Update(eye, viewProjection, frustum, margin, new Box(eye, eye));

    /// <summary>
    /// As the view from the eye alone, where the walls inside <paramref name="seeThrough"/>
    /// are drawn thinned (the third-person view's tube to the child): the eye sees into every cell that box meets.
    /// </summary>
    public void Update(Vector3 eye, Matrix4x4 viewProjection, Frustum frustum, float margin, Box seeThrough)
    {
        All = cells.Length == 0 || cells.Length + 1 > MaxCells;
        if (All) return;
        this.viewProjection = viewProjection;
        reached = 0;
        Array.Fill(rects, new Rect(1, 1, -1, -1));
        var near = new Vector3(margin);
        ulong start = MaskOf(Vector3.Min(eye, seeThrough.Min) - near, Vector3.Max(eye, seeThrough.Max) + near);
        for (int i = 0; i <= cells.Length; i++)
            if ((start & (1UL << i)) != 0) Visit(i, Rect.Full, -1, 0, frustum);
    }

    void Visit(int cell, Rect rect, int cameThrough, int depth, Frustum frustum, ulong path = 0)
    {
        reached |= 1UL << cell;
        rects[cell] = rects[cell].Union(rect);
        if (depth >= MaxDepth) return;
        // a line of sight crosses a room once; the outdoors is not convex and may be crossed again
        if (cell != Outdoors) path |= 1UL << cell;
        for (int i = 0; i < portals.Length; i++)
        {
            if (i == cameThrough) continue;
            var (a, b, box) = portals[i];
            int next = a == cell ? b : b == cell ? a : -1;
            if (next < 0 || (path & (1UL << next)) != 0 || !frustum.IntersectsBox(box.Min, box.Max)) continue;
            var through = OnScreen(box.Min, box.Max).Intersect(rect);
            if (through.IsEmpty) continue;
            Visit(next, through, i, depth + 1, frustum, path);
        }
    }

    /// <summary>The screen rectangle of a box; the whole screen when part of it is at or behind the eye.</summary>
    public Rect OnScreen(Vector3 min, Vector3 max)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var p = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(p, 1), viewProjection);
            if (clip.W <= 1e-4f) return Rect.Full;
            float x = clip.X / clip.W, y = clip.Y / clip.W;
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y);
            x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
        // a pixel's width more all round, against rounding at the edges
        const float slack = 0.004f;
        return new Rect(MathF.Max(x0 - slack, -1), MathF.Max(y0 - slack, -1), MathF.Min(x1 + slack, 1), MathF.Min(y1 + slack, 1));
    }

    /// <summary>The screen rectangle through which cell <paramref name="cell"/> was seen (empty when it was not).</summary>
    public Rect SeenThrough(int cell) => All ? Rect.Full : rects[cell];

    /// <summary>Whether a box lying in the cells of <paramref name="mask"/> (see <see cref="MaskOf"/>) may be seen.</summary>
    public bool Sees(ulong mask, Vector3 min, Vector3 max)
    {
        if (All) return true;
        ulong seen = mask & reached;
        if (seen == 0) return false;
        var r = OnScreen(min, max);
        for (int c = 0; seen != 0; c++, seen >>= 1)
            if ((seen & 1) != 0 && rects[c].Meets(r)) return true;
        return false;
    }
}

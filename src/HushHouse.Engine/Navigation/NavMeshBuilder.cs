using System.Numerics;
using System.Runtime.CompilerServices;

namespace HushHouse.Engine;

/// <summary>
/// Bakes a navigation mesh from boxes. The ground is sampled on a height-field grid with several floor spans per
/// column; a span is kept where an agent fits standing on it (no box in its head room, obstacles kept one agent radius
/// away, ledges and drops kept one radius away). Neighbouring spans within climbing height connect. The kept cells
/// are then merged into rectangular regions that the path search walks over, joined by portals along their shared sides.
/// </summary>
public static class NavMeshBuilder
{
    const float SurfaceMergeHeight = 0.05f;
    const float Epsilon = 1e-3f;
    const float FaceTolerance = 1e-4f;
    const int MaxColumns = 8_000_000;
    /// <summary>How far outside a box's bounds a head room is still tested against it: far above rounding error.</summary>
    const float BoundsMargin = 1e-4f;

    /// <summary>
    /// Direction order is +X, -X, +Z, -Z. Opposite directions differ only in the lowest bit, which
    /// BuildLinks uses as dir ^ 1, and NavMeshData indexes links by the same numbers, so the order
    /// can't change alone.
    /// </summary>
    static readonly int[] Dx = { 1, -1, 0, 0 };
    static readonly int[] Dz = { 0, 0, 1, -1 };

    /// <summary>
    /// Hole and Blocked both remove a span, but IsLedge treats a Hole as missing floor and a
    /// Blocked span as floor that is still there.
    /// </summary>
    enum SpanState : byte { Valid, Hole, Blocked }

    // the bake runs a few times per level, each time over up to a few hundred thousand cells: compiled optimised at
    // once, since a first bake in slow first-tier code would cost several times its usual time
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static NavMeshData Build(NavBakeInput input, NavBakeSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        var s = settings ?? new NavBakeSettings();
        s.Validate();
        float cs = s.CellSize;

        var faces = new List<TopFace>();
        float cosMaxSlope = MathF.Cos(s.MaxSlope * MathF.PI / 180f);
        foreach (var box in input.Walkable)
            if (TopFace.TryCreate(box, cosMaxSlope, out var face)) faces.Add(face);
        if (faces.Count == 0) return NavMeshData.CreateEmpty(s);

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var f in faces)
        {
            minX = MathF.Min(minX, f.MinX); minZ = MathF.Min(minZ, f.MinZ);
            maxX = MathF.Max(maxX, f.MaxX); maxZ = MathF.Max(maxZ, f.MaxZ);
        }
        float ox = minX - cs, oz = minZ - cs;
        int w = (int)MathF.Ceiling((maxX - minX) / cs) + 2;
        int d = (int)MathF.Ceiling((maxZ - minZ) / cs) + 2;
        if ((long)w * d > MaxColumns) throw new InvalidOperationException($"navigation bake area {maxX - minX:0.#} x {maxZ - minZ:0.#} m is too large for cell size {cs}");

        // 1. Floor surfaces: the top face of every walkable box, sampled at cell centres. Each column's heights are
        //    kept in the order they were found (a chain of nodes in two flat arrays, not a list per column), then sorted.
        int columnCount = w * d;
        var surfaces = new SurfaceChains(columnCount);
        foreach (var f in faces)
        {
            CellRange(f.MinX, f.MaxX, ox, cs, w, out int i0, out int i1);
            CellRange(f.MinZ, f.MaxZ, oz, cs, d, out int j0, out int j1);
            for (int j = j0; j <= j1; j++)
            {
                for (int i = i0; i <= i1; i++)
                {
                    float x = ox + (i + 0.5f) * cs, z = oz + (j + 0.5f) * cs;
                    if (!f.HeightAt(x, z, out float y)) continue;
                    surfaces.Add(i + j * w, y);
                }
            }
        }

        int[] colStart = new int[columnCount + 1];
        float[] spanY = surfaces.Flatten(colStart);
        int spanCount = spanY.Length;
        var state = new SpanState[spanCount];

        // 2. Head room. Walkable boxes (stairs, platforms) make holes where they fill the space above a floor;
        //    obstacles block everything within one agent radius of them.
        foreach (var box in input.Walkable)
            MarkBox(box, 0f, SpanState.Hole);
        foreach (var box in input.Obstacles)
            MarkBox(box, s.AgentRadius, SpanState.Blocked);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void MarkBox(NavBox box, float grow, SpanState mark)
        {
            var b = grow > 0 ? Grow(box, grow) : box;
            var (bmin, bmax) = b.Bounds();
            CellRange(bmin.X, bmax.X, ox, cs, w, out int i0, out int i1);
            CellRange(bmin.Z, bmax.Z, oz, cs, d, out int j0, out int j1);
            var inv = Quaternion.Conjugate(b.Rotation);
            bool upright = b.Rotation.IsIdentity;
            // a head room wholly above or below the box cannot meet it (the margin is far above rounding)
            float lowestFloor = bmin.Y - s.AgentHeight - BoundsMargin, highestFloor = bmax.Y - Epsilon + BoundsMargin;
            for (int j = j0; j <= j1; j++)
            {
                float z = oz + (j + 0.5f) * cs;
                for (int i = i0; i <= i1; i++)
                {
                    int c = i + j * w;
                    int k0 = colStart[c], k1 = colStart[c + 1];
                    if (k0 == k1) continue;
                    float x = ox + (i + 0.5f) * cs;
                    // an unturned box: the column passes beside it or through it the same for every floor
                    if (upright && !UprightColumnMeetsBox(b, x, z)) continue;
                    for (int k = k0; k < k1; k++)
                    {
                        if (state[k] != SpanState.Valid) continue;
                        float y = spanY[k];
                        if (y < lowestFloor || y > highestFloor) continue;
                        bool hit = upright
                            ? UprightSegmentHitsBox(b, y + Epsilon, y + s.AgentHeight)
                            : VerticalSegmentHitsBox(b, inv, x, z, y + Epsilon, y + s.AgentHeight);
                        if (hit) state[k] = mark;
                    }
                }
            }
        }

        int[] spanCol = new int[spanCount];
        for (int c = 0; c < w * d; c++)
            for (int k = colStart[c]; k < colStart[c + 1]; k++) spanCol[k] = c;

        // 3. Links between valid spans of neighbouring columns.
        var valid = new bool[spanCount];
        for (int k = 0; k < spanCount; k++) valid[k] = state[k] == SpanState.Valid;
        int[] link = BuildLinks(spanCount, spanY, colStart, w, d, s.MaxClimb, valid);

        // 4. Ledges: a valid span next to a column with nothing to stand on at its height (a drop, a void, the edge
        //    of the floor, the foot of a wall-like walkable box). Everything closer than one radius to one is removed.
        var eroded = new bool[spanCount];
        float reach = s.AgentRadius - cs * 0.5f;
        if (reach > 0)
        {
            var stamp = new int[spanCount];
            var queue = new Queue<int>();
            int gen = 0;
            for (int k = 0; k < spanCount; k++)
            {
                if (state[k] != SpanState.Valid || !IsLedge(k)) continue;
                gen++;
                eroded[k] = true;
                stamp[k] = gen;
                queue.Enqueue(k);
                int sc = spanCol[k];
                float sx = sc % w, sz = sc / w;
                while (queue.Count > 0)
                {
                    int q = queue.Dequeue();
                    for (int dir = 0; dir < 4; dir++)
                    {
                        int n = link[q * 4 + dir];
                        if (n < 0 || stamp[n] == gen) continue;
                        int nc = spanCol[n];
                        float ddx = (nc % w - sx) * cs, ddz = (nc / w - sz) * cs;
                        if (ddx * ddx + ddz * ddz >= reach * reach) continue;
                        stamp[n] = gen;
                        eroded[n] = true;
                        queue.Enqueue(n);
                    }
                }
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        bool IsLedge(int k)
        {
            int c = spanCol[k];
            int i = c % w, j = c / w;
            for (int dir = 0; dir < 4; dir++)
            {
                int ni = i + Dx[dir], nj = j + Dz[dir];
                if (ni < 0 || nj < 0 || ni >= w || nj >= d) return true;
                int nc = ni + nj * w;
                bool standable = false;
                for (int m = colStart[nc]; m < colStart[nc + 1]; m++)
                    if (state[m] != SpanState.Hole && MathF.Abs(spanY[m] - spanY[k]) <= s.MaxClimb) { standable = true; break; }
                if (!standable) return true;
            }
            return false;
        }

        // 5. Keep the walkable spans only, renumbered, and link them again.
        int[] remap = new int[spanCount];
        int kept = 0;
        for (int k = 0; k < spanCount; k++) remap[k] = state[k] == SpanState.Valid && !eroded[k] ? kept++ : -1;
        float[] fy = new float[kept];
        int[] fcol = new int[kept];
        int[] fColStart = new int[w * d + 1];
        for (int c = 0, n = 0; c < w * d; c++)
        {
            fColStart[c] = n;
            for (int k = colStart[c]; k < colStart[c + 1]; k++)
                if (remap[k] >= 0) { fy[n] = spanY[k]; fcol[n] = c; n++; }
            fColStart[c + 1] = n;
        }
        int[] flink = BuildLinks(kept, fy, fColStart, w, d, s.MaxClimb, usable: null);

        // 6. Regions: greedy rectangles of mutually linked cells.
        int[] region = new int[kept];
        Array.Fill(region, -1);
        var regX = new List<int>(); var regZ = new List<int>(); var regW = new List<int>(); var regH = new List<int>();
        var regSpans = new List<int>();
        var regSpanStart = new List<int>();
        int max = s.MaxRegionCells;
        var row = new int[max];
        var next = new int[max];
        for (int k = 0; k < kept; k++)
        {
            if (region[k] >= 0) continue;
            int r = regX.Count;
            int rw = 1;
            row[0] = k;
            while (rw < max)
            {
                int n = flink[row[rw - 1] * 4 + 0];
                if (n < 0 || region[n] >= 0) break;
                row[rw++] = n;
            }
            int start = regSpans.Count;
            for (int t = 0; t < rw; t++) { region[row[t]] = r; regSpans.Add(row[t]); }
            int rh = 1;
            while (rh < max)
            {
                bool ok = true;
                for (int t = 0; t < rw && ok; t++)
                {
                    int u = flink[row[t] * 4 + 2];
                    if (u < 0 || region[u] >= 0) ok = false;
                    else if (t > 0 && flink[next[t - 1] * 4 + 0] != u) ok = false;
                    else next[t] = u;
                }
                if (!ok) break;
                for (int t = 0; t < rw; t++) { row[t] = next[t]; region[row[t]] = r; regSpans.Add(row[t]); }
                rh++;
            }
            regX.Add(fcol[k] % w); regZ.Add(fcol[k] / w); regW.Add(rw); regH.Add(rh);
            regSpanStart.Add(start);
        }
        int regionCount = regX.Count;

        // 7. Portals along shared sides, grouped by neighbouring region.
        var edges = new List<NavMeshData.Portal>[regionCount];
        for (int r = 0; r < regionCount; r++)
        {
            var list = edges[r] = new List<NavMeshData.Portal>();
            int x0 = regX[r], z0 = regZ[r], rw = regW[r], rh = regH[r], b = regSpanStart[r];
            ScanSide(list, rh, t => regSpans[b + t * rw + rw - 1], 0, fx => ox + (x0 + rw) * cs, t => oz + (z0 + t + 0.5f) * cs, true);
            ScanSide(list, rh, t => regSpans[b + t * rw], 1, fx => ox + x0 * cs, t => oz + (z0 + t + 0.5f) * cs, true);
            ScanSide(list, rw, t => regSpans[b + (rh - 1) * rw + t], 2, fz => oz + (z0 + rh) * cs, t => ox + (x0 + t + 0.5f) * cs, false);
            ScanSide(list, rw, t => regSpans[b + t], 3, fz => oz + z0 * cs, t => ox + (x0 + t + 0.5f) * cs, false);
        }

        void ScanSide(List<NavMeshData.Portal> list, int count, Func<int, int> cellAt, int dir, Func<int, float> line, Func<int, float> along, bool alongZ)
        {
            int t = 0;
            while (t < count)
            {
                int sp = cellAt(t);
                int n = flink[sp * 4 + dir];
                if (n < 0) { t++; continue; }
                int other = region[n];
                int first = t;
                while (t + 1 < count)
                {
                    int n2 = flink[cellAt(t + 1) * 4 + dir];
                    if (n2 < 0 || region[n2] != other) break;
                    t++;
                }
                float ya = (fy[cellAt(first)] + fy[flink[cellAt(first) * 4 + dir]]) * 0.5f;
                float yb = (fy[cellAt(t)] + fy[flink[cellAt(t) * 4 + dir]]) * 0.5f;
                float l = line(0);
                var a = alongZ ? new Vector3(l, ya, along(first)) : new Vector3(along(first), ya, l);
                var bb = alongZ ? new Vector3(l, yb, along(t)) : new Vector3(along(t), yb, l);
                list.Add(new NavMeshData.Portal(other, a, bb, (byte)dir));
                t++;
            }
        }

        return new NavMeshData(s, ox, oz, w, d, fColStart, fy, fcol, flink, region,
            regX.ToArray(), regZ.ToArray(), regW.ToArray(), regH.ToArray(), regSpanStart.ToArray(), regSpans.ToArray(), edges);
    }

    /// <summary>Links each span to the nearest-height span of each neighbouring column within climbing height; only spans
    /// marked in <paramref name="usable"/> take part (all when it is null).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int[] BuildLinks(int count, float[] ys, int[] colStart, int w, int d, float climb, bool[]? usable)
    {
        var link = new int[count * 4];
        Array.Fill(link, -1);
        // column by column: the spans come in the same order as they are stored
        for (int j = 0, c = 0; j < d; j++)
        {
            for (int i = 0; i < w; i++, c++)
            {
                for (int k = colStart[c]; k < colStart[c + 1]; k++)
                {
                    if (usable is not null && !usable[k]) continue;
                    for (int dir = 0; dir < 4; dir++)
                    {
                        int ni = i + Dx[dir], nj = j + Dz[dir];
                        if (ni < 0 || nj < 0 || ni >= w || nj >= d) continue;
                        int nc = ni + nj * w;
                        int best = -1;
                        float bestDy = float.MaxValue;
                        for (int m = colStart[nc]; m < colStart[nc + 1]; m++)
                        {
                            if (usable is not null && !usable[m]) continue;
                            float dy = MathF.Abs(ys[m] - ys[k]);
                            if (dy <= climb && dy < bestDy) { bestDy = dy; best = m; }
                        }
                        link[k * 4 + dir] = best;
                    }
                }
            }
        }
        // Keep links symmetric: a link is used only if the neighbour links back.
        for (int k = 0; k < count; k++)
        {
            for (int dir = 0; dir < 4; dir++)
            {
                int n = link[k * 4 + dir];
                if (n >= 0 && link[n * 4 + (dir ^ 1)] != k) link[k * 4 + dir] = -1;
            }
        }

        return link;
    }

    /// <summary>
    /// The floor heights found in each column, in the order found: heights within <see cref="SurfaceMergeHeight"/> of
    /// one already there are one floor (the higher counts).
    /// </summary>
    sealed class SurfaceChains
    {
        readonly int[] head, tail;
        float[] y = new float[1024];
        int[] next = new int[1024];
        int count;

        public SurfaceChains(int columns)
        {
            head = new int[columns];
            tail = new int[columns];
            Array.Fill(head, -1);
        }

        public void Add(int column, float height)
        {
            for (int n = head[column]; n >= 0; n = next[n])
                if (MathF.Abs(y[n] - height) <= SurfaceMergeHeight) { y[n] = MathF.Max(y[n], height); return; }
            if (count == y.Length)
            {
                Array.Resize(ref y, count * 2);
                Array.Resize(ref next, count * 2);
            }
            y[count] = height;
            next[count] = -1;
            if (head[column] < 0) head[column] = count; else next[tail[column]] = count;
            tail[column] = count;
            count++;
        }

        /// <summary>Every column's heights, lowest first, one column after another; <paramref name="start"/> gets where each column begins.</summary>
        public float[] Flatten(int[] start)
        {
            var all = new float[count];
            int k = 0;
            for (int c = 0; c < head.Length; c++)
            {
                start[c] = k;
                for (int n = head[c]; n >= 0; n = next[n]) all[k++] = y[n];
                if (k - start[c] > 1) Array.Sort(all, start[c], k - start[c]);
            }
            start[head.Length] = k;
            return all;
        }
    }

    /// <summary>
    /// Finds the cells whose centres may lie between min and max, up to one too many at each end,
    /// so callers still test each centre. With origin 0, cell 0.5 and range 1 to 2 it gives cells 1
    /// to 4, centred at 0.75 to 2.25. A range off the grid gives lo &gt; hi, and the loops don't
    /// run.
    /// </summary>
    static void CellRange(float min, float max, float origin, float cs, int count, out int lo, out int hi)
    {
        lo = Math.Max(0, (int)MathF.Floor((min - origin) / cs - 0.5f));
        hi = Math.Min(count - 1, (int)MathF.Ceiling((max - origin) / cs - 0.5f));
    }

    /// <summary>The box grown sideways by <paramref name="r"/>: each axis grows by r times its horizontal share.</summary>
    static NavBox Grow(NavBox box, float r)
    {
        var h = box.HalfExtents;
        for (int k = 0; k < 3; k++)
        {
            var a = box.Axis(k);
            // A vertical axis has no horizontal share, so an upright box keeps its height; an axis
            // tilted 45 degrees grows by 0.707 * r.
            float grow = r * MathF.Sqrt(a.X * a.X + a.Z * a.Z);
            if (k == 0) h.X += grow; else if (k == 1) h.Y += grow; else h.Z += grow;
        }
        return box with { HalfExtents = h };
    }

    /// <summary>Whether a vertical line at (x, z) passes through an unturned box, its side faces counted as inside
    /// (as <see cref="VerticalSegmentHitsBox"/> counts them).</summary>
    static bool UprightColumnMeetsBox(NavBox box, float x, float z)
    {
        float ox = x - box.Center.X, oz = z - box.Center.Z;
        float hx = box.HalfExtents.X, hz = box.HalfExtents.Z;
        return ox >= -hx - FaceTolerance && ox <= hx + FaceTolerance && oz >= -hz - FaceTolerance && oz <= hz + FaceTolerance;
    }

    /// <summary>For an unturned box whose column the segment stands in: whether the segment from y0 to y1 reaches inside.</summary>
    static bool UprightSegmentHitsBox(NavBox box, float y0, float y1)
    {
        float o = y0 - box.Center.Y, v = y1 - y0, h = box.HalfExtents.Y;
        if (MathF.Abs(v) < 1e-9f) return o >= -h - FaceTolerance && o <= h + FaceTolerance;
        float t0 = (-h - o) / v, t1 = (h - o) / v;
        if (t0 > t1) (t0, t1) = (t1, t0);
        return MathF.Min(1f, t1) - MathF.Max(0f, t0) > 1e-6f;
    }

    /// <summary>Whether the vertical segment at (x, z) from y0 to y1 passes through the inside of the box.</summary>
    internal static bool VerticalSegmentHitsBox(NavBox box, Quaternion inverseRotation, float x, float z, float y0, float y1)
    {
        // Works in the box's own frame, where the box is three pairs of parallel planes, and cuts
        // the segment's 0 to 1 range down by each pair. A segment from 0 to 1.8 through a box
        // spanning 0.5 to 1.5 keeps about 0.28 to 0.83, a hit. inverseRotation must belong to the
        // same box.
        var a = Vector3.Transform(new Vector3(x, y0, z) - box.Center, inverseRotation);
        var dir = Vector3.Transform(new Vector3(0, y1 - y0, 0), inverseRotation);
        float tMin = 0f, tMax = 1f;
        for (int k = 0; k < 3; k++)
        {
            float o = k == 0 ? a.X : k == 1 ? a.Y : a.Z;
            float v = k == 0 ? dir.X : k == 1 ? dir.Y : dir.Z;
            float h = box.Half(k);
            // The segment runs parallel to these two faces, so dividing by v is ruled out and only
            // its offset decides.
            if (MathF.Abs(v) < 1e-9f)
            {
                // A segment on a side face counts as inside: where two steps meet, the higher one owns the column.
                if (o < -h - FaceTolerance || o > h + FaceTolerance) return false;
                continue;
            }
            float t0 = (-h - o) / v, t1 = (h - o) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            tMin = MathF.Max(tMin, t0);
            tMax = MathF.Min(tMax, t1);
            // Some length must remain inside, so merely touching the top or bottom face is no hit.
            if (tMax - tMin <= 1e-6f) return false;
        }
        return true;
    }

    /// <summary>The upward face of a walkable box: a plane patch that floors are sampled from.</summary>
    readonly struct TopFace
    {
        readonly Vector3 center, normal, u, v;
        readonly float hu, hv;
        public readonly float MinX, MaxX, MinZ, MaxZ;

        TopFace(Vector3 center, Vector3 normal, Vector3 u, float hu, Vector3 v, float hv)
        {
            this.center = center; this.normal = normal; this.u = u; this.v = v; this.hu = hu; this.hv = hv;
            var eu = u * hu; var ev = v * hv;
            // The half size along a world axis is the sum of both edges' shares: a 2 x 2 square
            // turned 45 degrees reaches 1.414 from its centre.
            float ex = MathF.Abs(eu.X) + MathF.Abs(ev.X), ez = MathF.Abs(eu.Z) + MathF.Abs(ev.Z);
            MinX = center.X - ex; MaxX = center.X + ex; MinZ = center.Z - ez; MaxZ = center.Z + ez;
        }

        /// <summary>
        /// Picks the box axis nearest to vertical, whichever it is, so a box lying on its side
        /// still offers its upper face.
        /// </summary>
        public static bool TryCreate(NavBox box, float cosMaxSlope, out TopFace face)
        {
            face = default;
            int best = 0;
            float bestUp = 0;
            for (int k = 0; k < 3; k++)
            {
                float up = MathF.Abs(box.Axis(k).Y);
                if (up > bestUp) { bestUp = up; best = k; }
            }
            // The small allowance lets a slope exactly at the limit pass. The second test keeps
            // normal.Y well above zero, since HeightAt divides by it, even if the slope limit is
            // 90 degrees.
            if (bestUp < cosMaxSlope - 1e-5f || bestUp < 1e-3f) return false;
            var n = box.Axis(best);
            if (n.Y < 0) n = -n;
            int ku = (best + 1) % 3, kv = (best + 2) % 3;
            face = new TopFace(box.Center + n * box.Half(best), n, box.Axis(ku), box.Half(ku), box.Axis(kv), box.Half(kv));
            return true;
        }

        public bool HeightAt(float x, float z, out float y)
        {
            // Solves the face's plane for y, then checks that the point lies within the patch,
            // edges included. On a 30 degree ramp, 1 m uphill from the centre adds 0.577. y is set
            // even when the result is false.
            y = center.Y - (normal.X * (x - center.X) + normal.Z * (z - center.Z)) / normal.Y;
            var p = new Vector3(x, y, z) - center;
            return MathF.Abs(Vector3.Dot(p, u)) <= hu + 1e-5f && MathF.Abs(Vector3.Dot(p, v)) <= hv + 1e-5f;
        }
    }
}

using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// A baked navigation mesh: walkable height-field cells (several floors per column), their links, and the
/// rectangular regions and portals that paths are searched over. Immutable once baked; queries run on the main loop.
/// </summary>
public sealed class NavMeshData
{
    internal readonly record struct Portal(int To, Vector3 A, Vector3 B, byte Dir)
    {
        public Vector3 Mid => (A + B) * 0.5f;
    }

    internal readonly float OriginX, OriginZ, CellSize;
    internal readonly int Width, Depth;
    internal readonly int[] ColumnStart;
    internal readonly float[] SpanY;
    internal readonly int[] SpanColumn;
    internal readonly int[] Link;
    internal readonly int[] SpanRegion;
    internal readonly int[] RegionX, RegionZ, RegionW, RegionH, RegionSpanStart, RegionSpans, RegionComponent;
    internal readonly int[] EdgeStart;
    internal readonly Portal[] Edges;
    readonly NavPathfinder finder;

    /// <summary>Columns a side of the square buckets that file regions by where they lie, for the nearest-point search.</summary>
    internal const int BucketCells = 16;
    readonly int bucketsX, bucketsZ;
    readonly int[] bucketStart, bucketRegions;

    public NavBakeSettings Settings { get; }
    public int CellCount => SpanY.Length;
    public int RegionCount => RegionX.Length;
    public int PortalCount => Edges.Length;
    public bool IsEmpty => SpanY.Length == 0;
    /// <summary>How many regions the last path query searched.</summary>
    internal int LastRegionsSearched => finder.RegionsSearched;

    internal NavMeshData(NavBakeSettings settings, float ox, float oz, int w, int d, int[] colStart, float[] spanY, int[] spanCol,
        int[] link, int[] spanRegion, int[] rx, int[] rz, int[] rw, int[] rh, int[] rSpanStart, int[] rSpans, List<Portal>[] edges)
    {
        Settings = settings;
        OriginX = ox; OriginZ = oz; CellSize = settings.CellSize; Width = w; Depth = d;
        ColumnStart = colStart; SpanY = spanY; SpanColumn = spanCol; Link = link; SpanRegion = spanRegion;
        RegionX = rx; RegionZ = rz; RegionW = rw; RegionH = rh; RegionSpanStart = rSpanStart; RegionSpans = rSpans;
        EdgeStart = new int[rx.Length + 1];
        var all = new List<Portal>();
        for (int r = 0; r < rx.Length; r++) { EdgeStart[r] = all.Count; all.AddRange(edges[r]); }
        EdgeStart[rx.Length] = all.Count;
        Edges = all.ToArray();
        RegionComponent = new int[rx.Length];
        Array.Fill(RegionComponent, -1);
        var stack = new Stack<int>();
        int comp = 0;
        for (int r = 0; r < rx.Length; r++)
        {
            if (RegionComponent[r] >= 0) continue;
            RegionComponent[r] = comp;
            stack.Push(r);
            while (stack.Count > 0)
            {
                int q = stack.Pop();
                for (int e = EdgeStart[q]; e < EdgeStart[q + 1]; e++)
                    if (RegionComponent[Edges[e].To] < 0) { RegionComponent[Edges[e].To] = comp; stack.Push(Edges[e].To); }
            }
            comp++;
        }
        // each region filed under every bucket its cells touch: counted, then placed
        bucketsX = (w + BucketCells - 1) / BucketCells;
        bucketsZ = (d + BucketCells - 1) / BucketCells;
        bucketStart = new int[bucketsX * bucketsZ + 1];
        bucketRegions = Array.Empty<int>();
        var next = Array.Empty<int>();
        FileRegions(count: true);
        for (int b = 0; b < bucketsX * bucketsZ; b++) bucketStart[b + 1] += bucketStart[b];
        bucketRegions = new int[bucketStart[^1]];
        next = bucketStart[..^1];
        FileRegions(count: false);

        void FileRegions(bool count)
        {
            for (int r = 0; r < rx.Length; r++)
            {
                for (int bz = rz[r] / BucketCells; bz <= (rz[r] + rh[r] - 1) / BucketCells; bz++)
                {
                    for (int bx = rx[r] / BucketCells; bx <= (rx[r] + rw[r] - 1) / BucketCells; bx++)
                    {
                        int b = bz * bucketsX + bx;
                        if (count) bucketStart[b + 1]++;
                        else bucketRegions[next[b]++] = r;
                    }
                }
            }
        }
        finder = new NavPathfinder(this);
    }

    internal static NavMeshData CreateEmpty(NavBakeSettings s) =>
        new(s, 0, 0, 0, 0, new int[1], Array.Empty<float>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(),
            Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<List<Portal>>());

    // ---- cells -------------------------------------------------------------------------------------------

    internal Vector3 CellCenter(int span)
    {
        int c = SpanColumn[span];
        return new Vector3(OriginX + (c % Width + 0.5f) * CellSize, SpanY[span], OriginZ + (c / Width + 0.5f) * CellSize);
    }

    internal int ColumnAt(float x, float z)
    {
        int i = (int)MathF.Floor((x - OriginX) / CellSize), j = (int)MathF.Floor((z - OriginZ) / CellSize);
        if (i < 0 || j < 0 || i >= Width || j >= Depth) return -1;
        return i + j * Width;
    }

    /// <summary>The cell under <paramref name="p"/> whose floor is nearest in height, within <paramref name="maxDy"/>; -1 if none.</summary>
    internal int FindSpan(Vector3 p, float maxDy)
    {
        int c = ColumnAt(p.X, p.Z);
        if (c < 0) return -1;
        int best = -1;
        float bestDy = maxDy;
        for (int k = ColumnStart[c]; k < ColumnStart[c + 1]; k++)
        {
            float dy = MathF.Abs(SpanY[k] - p.Y);
            if (dy <= bestDy) { bestDy = dy; best = k; }
        }
        return best;
    }

    /// <summary>Floor height at (x, z) inside or next to cell <paramref name="span"/>, blended with its linked neighbours so stairs read as a ramp.</summary>
    internal float SurfaceHeight(int span, float x, float z)
    {
        var c = CellCenter(span);
        float fx = (x - c.X) / CellSize, fz = (z - c.Z) / CellSize;
        int nx = Link[span * 4 + (fx >= 0 ? 0 : 1)];
        int nz = Link[span * 4 + (fz >= 0 ? 2 : 3)];
        float h00 = SpanY[span];
        float h10 = nx >= 0 ? SpanY[nx] : h00;
        float h01 = nz >= 0 ? SpanY[nz] : h00;
        int diag = nx >= 0 ? Link[nx * 4 + (fz >= 0 ? 2 : 3)] : -1;
        if (diag < 0 && nz >= 0) diag = Link[nz * 4 + (fx >= 0 ? 0 : 1)];
        float h11 = diag >= 0 ? SpanY[diag] : h10 + h01 - h00;
        float tx = MathF.Min(MathF.Abs(fx), 1f), tz = MathF.Min(MathF.Abs(fz), 1f);
        return h00 + (h10 - h00) * tx + (h01 - h00) * tz + (h00 - h10 - h01 + h11) * tx * tz;
    }

    // ---- regions -----------------------------------------------------------------------------------------

    /// <summary>Nearest point of a region to <paramref name="p"/>, over the hull of its cell centres (the part kept clear of obstacles).</summary>
    internal Vector3 ClosestPointInRegion(int r, Vector3 p, out int span)
    {
        float x0 = OriginX + (RegionX[r] + 0.5f) * CellSize, z0 = OriginZ + (RegionZ[r] + 0.5f) * CellSize;
        float x = Math.Clamp(p.X, x0, x0 + (RegionW[r] - 1) * CellSize);
        float z = Math.Clamp(p.Z, z0, z0 + (RegionH[r] - 1) * CellSize);
        int ci = Math.Clamp((int)MathF.Round((x - x0) / CellSize), 0, RegionW[r] - 1);
        int cj = Math.Clamp((int)MathF.Round((z - z0) / CellSize), 0, RegionH[r] - 1);
        span = RegionSpans[RegionSpanStart[r] + cj * RegionW[r] + ci];
        return new Vector3(x, SurfaceHeight(span, x, z), z);
    }

    /// <summary>Nearest mesh point to <paramref name="p"/>, restricted to one connected component unless it is negative.</summary>
    internal bool Nearest(Vector3 p, int component, float maxDistance, out Vector3 point, out int span)
    {
        point = p; span = -1;
        float best = maxDistance * maxDistance;
        int direct = FindSpan(p, MathF.Min(maxDistance, CellSize));
        if (direct >= 0 && (component < 0 || RegionComponent[SpanRegion[direct]] == component))
        {
            span = direct;
            point = new Vector3(p.X, SurfaceHeight(direct, p.X, p.Z), p.Z);
            return true;
        }
        if (RegionX.Length == 0) return false;
        // Buckets in rings of growing size round the one under the point, until no region in a ring not yet looked at
        // can be nearer than the best so far (every point of a bucket k rings out lies more than k - 1 bucket sides
        // away). Among regions equally near, the highest numbered one is taken.
        int bestRegion = -1;
        float side = BucketCells * CellSize;
        int cx = Math.Clamp((int)MathF.Floor((p.X - OriginX) / side), 0, bucketsX - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Z - OriginZ) / side), 0, bucketsZ - 1);
        int rings = Math.Max(Math.Max(cx, bucketsX - 1 - cx), Math.Max(cz, bucketsZ - 1 - cz));
        for (int k = 0; k <= rings; k++)
        {
            // a cell short of k - 1 sides, against rounding where the point lies right on a bucket's edge
            float reach = (k - 1) * side - CellSize;
            if (reach > 0 && reach * reach > best) break;
            for (int bz = Math.Max(cz - k, 0); bz <= Math.Min(cz + k, bucketsZ - 1); bz++)
            {
                bool edgeRow = bz == cz - k || bz == cz + k;
                for (int bx = Math.Max(cx - k, 0); bx <= Math.Min(cx + k, bucketsX - 1); bx++)
                {
                    // inside the ring's rows only its two end buckets are new
                    if (!edgeRow && bx != cx - k && bx != cx + k) { bx = Math.Max(bx, cx + k - 1); continue; }
                    int b = bz * bucketsX + bx;
                    for (int i = bucketStart[b]; i < bucketStart[b + 1]; i++)
                    {
                        int r = bucketRegions[i];
                        if (component >= 0 && RegionComponent[r] != component) continue;
                        var q = ClosestPointInRegion(r, p, out int sp);
                        float d2 = Vector3.DistanceSquared(p, q);
                        if (d2 < best || (d2 == best && r > bestRegion)) { best = d2; bestRegion = r; point = q; span = sp; }
                    }
                }
            }
        }
        return span >= 0;
    }

    /// <summary>Finds the mesh point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        if (IsEmpty || !(maxDistance >= 0)) return false;
        if (!Nearest(sourcePosition, -1, maxDistance, out var point, out _)) return false;
        hit = new NavMeshHit { Position = point, Distance = Vector3.Distance(point, sourcePosition), Hit = true };
        return true;
    }

    /// <summary>Whether two mesh points are connected by walkable ground.</summary>
    public bool AreConnected(Vector3 a, Vector3 b, float maxDistance = 1f)
    {
        if (!Nearest(a, -1, maxDistance, out _, out int sa) || !Nearest(b, -1, maxDistance, out _, out int sb)) return false;
        return RegionComponent[SpanRegion[sa]] == RegionComponent[SpanRegion[sb]];
    }

    // ---- paths -------------------------------------------------------------------------------------------

    /// <summary>Distance within which a path start is moved onto the mesh.</summary>
    internal const float StartSnapDistance = 1.5f;

    /// <summary>Finds a path from <paramref name="from"/> to <paramref name="to"/>; returns false when the path is invalid.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (IsEmpty || !Nearest(from, -1, StartSnapDistance, out var start, out int startSpan)) return false;
        return CalculatePath(startSpan, start, to, path);
    }

    internal bool CalculatePath(int startSpan, Vector3 start, Vector3 to, NavMeshPath path)
    {
        path.ClearCorners();
        if (startSpan < 0 || startSpan >= SpanY.Length) return false;
        int comp = RegionComponent[SpanRegion[startSpan]];
        if (!Nearest(to, -1, float.PositiveInfinity, out var goal, out int goalSpan)) return false;
        var status = ReachesDestination(goal, to) ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
        if (RegionComponent[SpanRegion[goalSpan]] != comp)
        {
            Nearest(to, comp, float.PositiveInfinity, out goal, out goalSpan);
            status = NavMeshPathStatus.Partial;
        }
        if (!finder.Find(startSpan, start, goalSpan, goal, path)) { path.ClearCorners(); return false; }
        path.Status = status;
        return true;
    }

    /// <summary>
    /// Whether standing at mesh point <paramref name="end"/> counts as being at <paramref name="destination"/>: beside it
    /// within an agent radius and a cell (the mesh keeps that far from walls) and below it within an agent's height. A destination
    /// inside furniture, beyond a wall or in the air is off the mesh and only reached partly.
    /// </summary>
    bool ReachesDestination(Vector3 end, Vector3 destination)
    {
        float dx = end.X - destination.X, dz = end.Z - destination.Z;
        float reach = Settings.AgentRadius + CellSize;
        float dy = destination.Y - end.Y;
        return dx * dx + dz * dz <= reach * reach && dy >= -Settings.MaxClimb && dy <= Settings.AgentHeight;
    }

    // ---- movement over the surface ----------------------------------------------------------------------

    /// <summary>
    /// Moves a point over the cells by <paramref name="delta"/> (horizontal part), sliding along the mesh border.
    /// Returns the cell it ends in; <paramref name="pos"/> gets the end point on the floor.
    /// </summary>
    internal int Move(int span, ref Vector3 pos, Vector3 delta, out bool blocked)
    {
        blocked = false;
        float len = MathF.Max(MathF.Abs(delta.X), MathF.Abs(delta.Z));
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (CellSize * 0.5f)));
        float sx = delta.X / steps, sz = delta.Z / steps;
        const float inset = 1e-4f;
        for (int n = 0; n < steps; n++)
        {
            int c = SpanColumn[span];
            int ci = c % Width, cj = c / Width;
            float nx = pos.X + sx;
            int ni = (int)MathF.Floor((nx - OriginX) / CellSize);
            if (ni != ci)
            {
                int dir = ni > ci ? 0 : 1;
                int t = Link[span * 4 + dir];
                if (t < 0)
                {
                    nx = dir == 0 ? OriginX + (ci + 1) * CellSize - inset : OriginX + ci * CellSize + inset;
                    blocked = true;
                }
                else
                {
                    span = t;
                }
            }
            pos.X = nx;
            float nz = pos.Z + sz;
            int nj = (int)MathF.Floor((nz - OriginZ) / CellSize);
            if (nj != cj)
            {
                int dir = nj > cj ? 2 : 3;
                int t = Link[span * 4 + dir];
                if (t < 0)
                {
                    nz = dir == 2 ? OriginZ + (cj + 1) * CellSize - inset : OriginZ + cj * CellSize + inset;
                    blocked = true;
                }
                else
                {
                    span = t;
                }
            }
            pos.Z = nz;
        }
        pos.Y = SurfaceHeight(span, pos.X, pos.Z);
        return span;
    }

    /// <summary>
    /// Traces a straight line over the mesh surface from <paramref name="sourcePosition"/> towards <paramref name="targetPosition"/>.
    /// Returns true when the mesh border stops it first; <paramref name="hit"/> holds where the trace ended.
    /// </summary>
    public bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit)
    {
        hit = default;
        if (IsEmpty || !Nearest(sourcePosition, -1, StartSnapDistance, out var start, out int span))
        {
            hit.Position = sourcePosition;
            hit.Hit = true;
            return true;
        }
        float dx = targetPosition.X - start.X, dz = targetPosition.Z - start.Z;
        int c = SpanColumn[span];
        int ci = c % Width, cj = c / Width;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        float tMaxX = stepX == 0 ? float.PositiveInfinity : ((OriginX + (ci + (stepX > 0 ? 1 : 0)) * CellSize) - start.X) / dx;
        float tMaxZ = stepZ == 0 ? float.PositiveInfinity : ((OriginZ + (cj + (stepZ > 0 ? 1 : 0)) * CellSize) - start.Z) / dz;
        float tDx = stepX == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dx);
        float tDz = stepZ == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dz);
        while (true)
        {
            bool alongX = tMaxX <= tMaxZ;
            float t = alongX ? tMaxX : tMaxZ;
            if (t > 1f) break;
            int dir = alongX ? (stepX > 0 ? 0 : 1) : (stepZ > 0 ? 2 : 3);
            int nextSpan = Link[span * 4 + dir];
            if (nextSpan < 0)
            {
                float x = start.X + dx * t, z = start.Z + dz * t;
                var p = new Vector3(x, SurfaceHeight(span, x, z), z);
                hit = new NavMeshHit { Position = p, Distance = Vector3.Distance(start, p), Hit = true };
                return true;
            }
            span = nextSpan;
            if (alongX) tMaxX += tDx; else tMaxZ += tDz;
        }
        var end = new Vector3(targetPosition.X, SurfaceHeight(span, targetPosition.X, targetPosition.Z), targetPosition.Z);
        hit = new NavMeshHit { Position = end, Distance = Vector3.Distance(start, end), Hit = false };
        return false;
    }

    // ---- debug ------------------------------------------------------------------------------------------

    /// <summary>One quad per region for the debug overlay, corners in order around the region, at floor heights.</summary>
    public void GetDebugQuads(List<NavDebugQuad> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int r = 0; r < RegionX.Length; r++)
        {
            int w = RegionW[r], h = RegionH[r], b = RegionSpanStart[r];
            float x0 = OriginX + RegionX[r] * CellSize, z0 = OriginZ + RegionZ[r] * CellSize;
            float x1 = x0 + w * CellSize, z1 = z0 + h * CellSize;
            results.Add(new NavDebugQuad(
                new Vector3(x0, SpanY[RegionSpans[b]], z0),
                new Vector3(x1, SpanY[RegionSpans[b + w - 1]], z0),
                new Vector3(x1, SpanY[RegionSpans[b + (h - 1) * w + w - 1]], z1),
                new Vector3(x0, SpanY[RegionSpans[b + (h - 1) * w]], z1),
                r));
        }
    }

    /// <summary>Every walkable cell as a square at its floor height, for a detailed overlay.</summary>
    public void GetDebugCells(List<NavDebugQuad> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        float hs = CellSize * 0.5f;
        for (int k = 0; k < SpanY.Length; k++)
        {
            var c = CellCenter(k);
            results.Add(new NavDebugQuad(c + new Vector3(-hs, 0, -hs), c + new Vector3(hs, 0, -hs), c + new Vector3(hs, 0, hs), c + new Vector3(-hs, 0, hs), SpanRegion[k]));
        }
    }
}

using System.Numerics;

namespace HushHouse.Engine;

/// <summary>
/// A* over the regions of one mesh, then the funnel over the crossed portals to pull the path tight.
/// Holds its scratch arrays so that queries do not allocate. A query touches only the regions it reaches: their
/// state is stamped with the query's number instead of being cleared, and lies together in one small struct per
/// region, so looking at a neighbour reads one place in memory rather than one entry in each of six arrays.
/// </summary>
internal sealed class NavPathfinder
{
    /// <summary>One region's search state, valid only while <see cref="Visit"/> holds the running query's number.</summary>
    struct Node
    {
        public float G;
        public Vector3 Entry;
        public int Visit;
        /// <summary>The number of the query that took it off the open list.</summary>
        public int Closed;
        public int ParentEdge;
        public int ParentNode;
    }

    struct OpenEntry
    {
        public float Key;
        public int Node;
    }

    readonly NavMeshData mesh;
    readonly Node[] nodes;
    readonly OpenEntry[] heap;
    int heapCount;
    int generation;
    readonly int[] chain;
    readonly Vector3[] left, right;

    public NavPathfinder(NavMeshData mesh)
    {
        this.mesh = mesh;
        int n = mesh.RegionCount;
        nodes = new Node[n];
        // a region goes on the open list when first reached and again each time a cheaper way in is found: at most once per portal
        heap = new OpenEntry[mesh.PortalCount + n + 1];
        chain = new int[n + 1];
        left = new Vector3[2 * n + 2];
        right = new Vector3[2 * n + 2];
    }

    /// <summary>The number the last query stamped; tests set it to reach the wrap-around.</summary>
    internal int Generation { get => generation; set => generation = value; }

    /// <summary>How many regions the last search took off its open list (the bench reports how this grows with the mesh).</summary>
    internal int RegionsSearched { get; private set; }

    public bool Find(int startSpan, Vector3 start, int goalSpan, Vector3 goal, NavMeshPath path)
    {
        int sr = mesh.SpanRegion[startSpan], gr = mesh.SpanRegion[goalSpan];
        path.ClearCorners();
        RegionsSearched = 0;
        if (sr == gr)
        {
            path.AddCorner(start);
            if (Vector3.DistanceSquared(start, goal) > 1e-8f) path.AddCorner(goal);
            return true;
        }
        if (!Search(sr, start, gr, goal)) return false;

        // Portals from start to goal.
        int count = 0;
        for (int r = gr; r != sr; r = nodes[r].ParentNode)
            chain[count++] = nodes[r].ParentEdge;
        int portals = 0;
        left[portals] = start; right[portals] = start; portals++;
        float half = mesh.CellSize * 0.5f;
        for (int i = count - 1; i >= 0; i--)
        {
            var e = mesh.Edges[chain[i]];
            // Facing along the crossing direction, +z is on the left of +x and -x is on the left of +z.
            bool aIsLeft = e.Dir is 1 or 2;
            var l = aIsLeft ? e.A : e.B;
            var r = aIsLeft ? e.B : e.A;
            // A crossing spans the strip between the two regions' cell centres: one portal on each side of it,
            // so the pulled path never leaves the part of the cells kept clear of obstacles.
            var step = e.Dir switch { 0 => new Vector3(half, 0, 0), 1 => new Vector3(-half, 0, 0), 2 => new Vector3(0, 0, half), _ => new Vector3(0, 0, -half) };
            // An end already inside the strip (the start past its near side, the goal short of its far side) has
            // that side moved up to it: a corner behind the start would send an agent that re-plans every frame back
            // and forth on the spot, and one past the goal would overshoot it.
            var nearL = l - step; var nearR = r - step;
            if (i == count - 1 && Beyond(start, nearL, e.Dir)) { nearL = OnLineOf(nearL, start, e.Dir); nearR = OnLineOf(nearR, start, e.Dir); }
            var farL = l + step; var farR = r + step;
            if (i == 0 && !Beyond(goal, farL, e.Dir)) { farL = OnLineOf(farL, goal, e.Dir); farR = OnLineOf(farR, goal, e.Dir); }
            left[portals] = nearL; right[portals] = nearR; portals++;
            left[portals] = farL; right[portals] = farR; portals++;
        }
        left[portals] = goal; right[portals] = goal; portals++;
        Funnel(portals, path);
        return true;
    }

    bool Search(int sr, Vector3 start, int gr, Vector3 goal)
    {
        generation++;
        if (generation == int.MaxValue)
        {
            // after two thousand million queries the stamps start again: none of the old ones may read as current
            for (int i = 0; i < nodes.Length; i++) nodes[i].Visit = nodes[i].Closed = 0;
            generation = 1;
        }
        int gen = generation;
        heapCount = 0;
        ref var s = ref nodes[sr];
        s.G = 0; s.Entry = start; s.Visit = gen; s.ParentEdge = -1; s.ParentNode = -1;
        Push(Vector3.Distance(start, goal), sr);
        var edges = mesh.Edges;
        var edgeStart = mesh.EdgeStart;
        int searched = 0;
        while (heapCount > 0)
        {
            int n = Pop();
            ref var from = ref nodes[n];
            if (from.Closed == gen) continue;
            from.Closed = gen;
            searched++;
            if (n == gr) { RegionsSearched = searched; return true; }
            var entryN = from.Entry;
            float gN = from.G;
            for (int e = edgeStart[n], end = edgeStart[n + 1]; e < end; e++)
            {
                ref readonly var p = ref edges[e];
                int m = p.To;
                ref var to = ref nodes[m];
                if (to.Closed == gen) continue;
                // Cost through the nearest point of the portal to where this region was entered keeps wide regions honest.
                var mid = ClosestOnSegment(p.A, p.B, entryN);
                float ng = gN + Vector3.Distance(entryN, mid);
                if (to.Visit == gen && ng >= to.G) continue;
                to.Visit = gen;
                to.G = ng;
                to.Entry = mid;
                to.ParentEdge = e;
                to.ParentNode = n;
                Push(ng + Vector3.Distance(mid, goal), m);
            }
        }
        RegionsSearched = searched;
        return false;
    }

    /// <summary>Whether <paramref name="p"/> lies at or past the line through <paramref name="line"/> in crossing direction <paramref name="dir"/>.</summary>
    static bool Beyond(Vector3 p, Vector3 line, byte dir) => dir switch
    {
        0 => p.X >= line.X,
        1 => p.X <= line.X,
        2 => p.Z >= line.Z,
        _ => p.Z <= line.Z,
    };

    /// <summary><paramref name="p"/> moved along the crossing direction onto the line through <paramref name="end"/>.</summary>
    static Vector3 OnLineOf(Vector3 p, Vector3 end, byte dir) => dir is 0 or 1 ? p with { X = end.X } : p with { Z = end.Z };

    static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    void Push(float key, int node)
    {
        int i = heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (heap[parent].Key <= key) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = new OpenEntry { Key = key, Node = node };
    }

    int Pop()
    {
        int top = heap[0].Node;
        heapCount--;
        if (heapCount > 0)
        {
            var last = heap[heapCount];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= heapCount) break;
                if (c + 1 < heapCount && heap[c + 1].Key < heap[c].Key) c++;
                if (heap[c].Key >= last.Key) break;
                heap[i] = heap[c];
                i = c;
            }
            heap[i] = last;
        }
        return top;
    }

    /// <summary>Positive when c lies to the left of the line a to b, seen from above (x to the right, z forward).</summary>
    static float Cross(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;

    void Funnel(int portals, NavMeshPath path)
    {
        var apex = left[0];
        var fl = left[0];
        var fr = right[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        Add(path, apex);
        for (int i = 1; i < portals; i++)
        {
            var l = left[i];
            var r = right[i];
            // Tighten the right side. A side still at the apex (within rounding) takes any new point.
            if (Same(apex, fr) || Cross(apex, fr, r) >= 0f)
            {
                if (Same(apex, fr) || Cross(apex, fl, r) < 0f)
                {
                    fr = r; rightIndex = i;
                }
                else
                {
                    apex = fl; apexIndex = leftIndex;
                    Add(path, apex);
                    fl = apex; fr = apex; leftIndex = apexIndex; rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            // Tighten the left side.
            if (Same(apex, fl) || Cross(apex, fl, l) <= 0f)
            {
                if (Same(apex, fl) || Cross(apex, fr, l) > 0f)
                {
                    fl = l; leftIndex = i;
                }
                else
                {
                    apex = fr; apexIndex = rightIndex;
                    Add(path, apex);
                    fl = apex; fr = apex; leftIndex = apexIndex; rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        Add(path, left[portals - 1]);
    }

    static void Add(NavMeshPath path, Vector3 p)
    {
        int n = path.CornerCount;
        if (n > 0 && Vector3.DistanceSquared(path.Corners[n - 1], p) < 1e-8f) return;
        path.AddCorner(p);
    }
}

using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Bench;

/// <summary>
/// The yardstick for the region search: A* over every walkable cell of a mesh (four links a cell, the step between
/// cell centres as its cost, the straight line to the goal as the estimate), with no path pulling. What a query
/// would cost if the mesh had not merged its cells into regions.
/// </summary>
internal sealed class CellGridSearch
{
    readonly NavMeshData mesh;
    readonly float[] g;
    readonly int[] seen, closed;
    readonly float[] heapKey;
    readonly int[] heapNode;
    int heapCount, generation;

    public CellGridSearch(NavMeshData mesh)
    {
        this.mesh = mesh;
        int n = mesh.CellCount;
        g = new float[n];
        seen = new int[n];
        closed = new int[n];
        heapKey = new float[4 * n + 1];
        heapNode = new int[4 * n + 1];
    }

    /// <summary>Length of the cell path from the cell under <paramref name="from"/> to the one under <paramref name="to"/>; NaN if none.</summary>
    public float Find(Vector3 from, Vector3 to)
    {
        if (!mesh.Nearest(from, -1, NavMeshData.StartSnapDistance, out _, out int start)) return float.NaN;
        if (!mesh.Nearest(to, mesh.RegionComponent[mesh.SpanRegion[start]], float.PositiveInfinity, out var goalPoint, out int goal)) return float.NaN;
        generation++;
        heapCount = 0;
        g[start] = 0;
        seen[start] = generation;
        Push(Vector3.Distance(mesh.CellCenter(start), goalPoint), start);
        while (heapCount > 0)
        {
            int c = Pop();
            if (closed[c] == generation) continue;
            closed[c] = generation;
            if (c == goal) return g[c];
            var at = mesh.CellCenter(c);
            for (int d = 0; d < 4; d++)
            {
                int next = mesh.Link[c * 4 + d];
                if (next < 0 || closed[next] == generation) continue;
                var there = mesh.CellCenter(next);
                float ng = g[c] + Vector3.Distance(at, there);
                if (seen[next] == generation && ng >= g[next]) continue;
                seen[next] = generation;
                g[next] = ng;
                Push(ng + Vector3.Distance(there, goalPoint), next);
            }
        }
        return float.NaN;
    }

    void Push(float key, int node)
    {
        int i = heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (heapKey[parent] <= key) break;
            heapKey[i] = heapKey[parent]; heapNode[i] = heapNode[parent];
            i = parent;
        }
        heapKey[i] = key; heapNode[i] = node;
    }

    int Pop()
    {
        int top = heapNode[0];
        heapCount--;
        float key = heapKey[heapCount];
        int node = heapNode[heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && heapKey[c + 1] < heapKey[c]) c++;
            if (heapKey[c] >= key) break;
            heapKey[i] = heapKey[c]; heapNode[i] = heapNode[c];
            i = c;
        }
        heapKey[i] = key; heapNode[i] = node;
        return top;
    }
}

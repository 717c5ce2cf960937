namespace HushHouse.Engine;

/// <summary>
/// Lists lent for the length of one call and handed back, so that frequent work (objects switched on and off,
/// callbacks walked over a copy) allocates nothing once the pool has grown. Calls may nest: each borrower gets a
/// list of its own.
/// </summary>
internal static class ScratchList<T>
{
    [ThreadStatic] static Stack<List<T>>? free;

    /// <summary>
    /// Room a new list starts with. The lists go round between borrowers of every size, so one made small (grown by a
    /// few objects switched on) came in time to a larger job in play and grew there: an allocation at a random moment.
    /// </summary>
    public const int StartCapacity = 64;

    public static List<T> Rent()
    {
        var pool = free ??= new Stack<List<T>>();
        return pool.Count > 0 ? pool.Pop() : new List<T>(StartCapacity);
    }

    /// <summary>Takes the list back, emptied; a very long list is let go rather than kept.</summary>
    public static void Return(List<T> list)
    {
        if (list.Capacity > 4096) return;
        list.Clear();
        (free ??= new Stack<List<T>>()).Push(list);
    }
}

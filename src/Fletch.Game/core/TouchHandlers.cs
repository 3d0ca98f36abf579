using System.Numerics;

namespace Fletch.Game;

/// <summary>
/// One touch event's handlers: a list that is never changed in place. Adding or removing builds
/// a new list with Delegate.Combine's and Delegate.Remove's rules (adding appends, so the same
/// handler twice is called twice; removing takes out the last run of equal handlers, same target
/// and method, and removing one that is not there changes nothing), so a dispatch in progress
/// keeps the list it started with. The lists are arrays from a small cache shared by a world's
/// four events: a list that was replaced goes back to the cache once no dispatch can be using it,
/// so that subscribing and unsubscribing in play allocates nothing once the cache holds lists of
/// the lengths in use.
/// </summary>
internal sealed class TouchHandlers(TouchHandlers.ListCache cache)
{
    private TouchManager.TouchEvent[] _list = [];

    public int Count => _list.Length;

    public void Add(TouchManager.TouchEvent? value)
    {
        if (value is null) return;
        int added = 0;
        foreach (var _ in Delegate.EnumerateInvocationList(value)) added++;
        var list = cache.Take(_list.Length + added);
        _list.CopyTo(list, 0);
        int i = _list.Length;
        foreach (var h in Delegate.EnumerateInvocationList(value)) list[i++] = h;
        Replace(list);
    }

    public void Remove(TouchManager.TouchEvent? value)
    {
        if (value is null) return;
        int run = 0;
        foreach (var _ in Delegate.EnumerateInvocationList(value)) run++;
        int at = LastRun(value, run);
        if (at < 0) return;
        var list = cache.Take(_list.Length - run);
        Array.Copy(_list, 0, list, 0, at);
        Array.Copy(_list, at + run, list, at, _list.Length - at - run);
        Replace(list);
    }

    /// <summary>Calls the handlers in order; one that throws stops the rest, as a delegate's call does.</summary>
    public void Invoke(Vector3 pos)
    {
        var list = _list;
        if (list.Length == 0) return;
        cache.BeginDispatch();
        try
        {
            foreach (var h in list) h(pos);
        }
        finally
        {
            cache.EndDispatch();
        }
    }

    // Where the last run of handlers equal to value's, in its order, starts; -1 when there is none.
    private int LastRun(TouchManager.TouchEvent value, int run)
    {
        for (int start = _list.Length - run; start >= 0; start--)
        {
            int k = 0;
            bool same = true;
            foreach (var h in Delegate.EnumerateInvocationList(value))
            {
                if (!_list[start + k++].Equals(h)) { same = false; break; }
            }
            if (same) return start;
        }
        return -1;
    }

    private void Replace(TouchManager.TouchEvent[] list)
    {
        var old = _list;
        _list = list;
        cache.Retire(old);
    }

    /// <summary>The arrays of a world's touch events, by length.</summary>
    internal sealed class ListCache
    {
        // Lists of up to this many handlers are kept; a longer one is made and left to the collector.
        private const int LongestKept = 8;
        private readonly Stack<TouchManager.TouchEvent[]>[] _free = new Stack<TouchManager.TouchEvent[]>[LongestKept + 1];
        private readonly List<TouchManager.TouchEvent[]> _retired = new(16);
        private int _dispatching;

        public ListCache()
        {
            for (int n = 1; n <= LongestKept; n++)
            {
                _free[n] = new Stack<TouchManager.TouchEvent[]>(8);
                // Room for what a level uses at once: the archer, the arrow and the final throw.
                if (n <= 4)
                    for (int k = 0; k < 3; k++) _free[n].Push(new TouchManager.TouchEvent[n]);
            }
        }

        public TouchManager.TouchEvent[] Take(int length)
        {
            if (length == 0) return [];
            if (length <= LongestKept && _free[length].TryPop(out var list)) return list;
            return new TouchManager.TouchEvent[length];
        }

        public void BeginDispatch() => _dispatching++;

        public void EndDispatch()
        {
            if (--_dispatching > 0) return;
            foreach (var list in _retired) Free(list);
            _retired.Clear();
        }

        /// <summary>A list that was replaced: free now, or once the dispatches in progress end.</summary>
        public void Retire(TouchManager.TouchEvent[] list)
        {
            if (list.Length == 0 || list.Length > LongestKept) return;
            if (_dispatching > 0) _retired.Add(list);
            else Free(list);
        }

        private void Free(TouchManager.TouchEvent[] list)
        {
            Array.Clear(list);
            var free = _free[list.Length];
            if (free.Count < 8) free.Push(list);
        }
    }
}

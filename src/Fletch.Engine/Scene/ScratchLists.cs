namespace Fletch.Engine;

/// <summary>
/// Lists lent out for a walk that must not see its own changes (a hook that adds a component or a
/// child while the walk runs), so that activation, deactivation and destruction snapshot what they
/// visit without allocating. Walks nest (a hook activates another tree), hence a stack per thread.
/// </summary>
internal static class ScratchLists<T>
{
    [ThreadStatic] private static Stack<List<T>>? _free;

    public static List<T> Rent(IReadOnlyList<T> copyOf)
    {
        var list = Rent();
        for (int i = 0; i < copyOf.Count; i++) list.Add(copyOf[i]);
        return list;
    }

    public static List<T> Rent() => (_free ??= new Stack<List<T>>()).TryPop(out var list) ? list : new List<T>(8);

    public static void Return(List<T> list)
    {
        list.Clear();
        (_free ??= new Stack<List<T>>()).Push(list);
    }
}

namespace Fletch.Engine;

/// <summary>
/// One <typeparamref name="T"/> for each world, made on first use: state a game keeps across
/// scene loads that must not leak into another world (a run summary, event handlers, the
/// managers' instances). Off a world it is the calling thread's own, and a world built on the
/// thread takes over what the thread held (what the host set before it built the world).
/// </summary>
public static class WorldLocal<T> where T : class, new()
{
    private static readonly int Slot = WorldLocals.NewSlot();

    /// <summary>The current world's value, else the thread's.</summary>
    public static T Value => WorldState.Ambient.Locals.Get<T>(Slot);
}

/// <summary>The slots of <see cref="WorldLocal{T}"/> values that one world (or thread) holds.</summary>
internal sealed class WorldLocals
{
    private static int _slotCount;
    private object?[] _values = new object?[32];

    public static int NewSlot() => Interlocked.Increment(ref _slotCount) - 1;

    public T Get<T>(int slot) where T : class, new()
    {
        if (slot >= _values.Length) Array.Resize(ref _values, Math.Max(slot + 1, _values.Length * 2));
        return (T)(_values[slot] ??= new T());
    }

    /// <summary>Moves every value into a new set and leaves this one empty.</summary>
    public WorldLocals TakeAll()
    {
        var taken = new WorldLocals { _values = _values };
        _values = new object?[_values.Length];
        return taken;
    }
}

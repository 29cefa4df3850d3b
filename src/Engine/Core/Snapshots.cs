namespace Castellan.Engine;

/// <summary>
/// Copies of a list taken to walk it while the callbacks of the walk may add to it or remove from it, made into
/// arrays kept for the next walk instead of a new array each time. A walk started from inside another (a callback
/// that walks the same list again) gets an array of its own. Main thread only.
/// </summary>
internal sealed class Snapshots<T>
{
    private readonly Stack<T[]> _free = new();

    /// <summary>The list's items as they are now; dispose it (a using) when the walk ends.</summary>
    public Snapshot<T> Take(List<T> source)
    {
        var n = source.Count;
        var array = _free.Count > 0 ? _free.Pop() : null;
        if (array == null || array.Length < n) array = new T[Math.Max(n, Math.Max(8, (array?.Length ?? 0) * 2))];
        source.CopyTo(array);
        return new Snapshot<T>(this, array, n);
    }

    internal void Return(T[] array, int count)
    {
        Array.Clear(array, 0, count); // the copy keeps nothing alive after the walk
        _free.Push(array);
    }
}

/// <summary>One copy taken by <see cref="Snapshots{T}"/>; its items are <see cref="Items"/>.</summary>
internal readonly struct Snapshot<T> : IDisposable
{
    private readonly Snapshots<T> _owner;
    private readonly T[] _array;
    private readonly int _count;

    internal Snapshot(Snapshots<T> owner, T[] array, int count)
    {
        _owner = owner;
        _array = array;
        _count = count;
    }

    public ReadOnlySpan<T> Items => new(_array, 0, _count);

    public void Dispose() => _owner?.Return(_array, _count);
}

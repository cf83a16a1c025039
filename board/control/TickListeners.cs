namespace Match3.Board;

/// <summary>
/// Listeners called in the order they were added, as a multicast delegate calls them: a removal takes
/// the last one equal to it, and a call walks the list as it stood when the call began (what is added
/// or removed meanwhile counts from the next call). Unlike a multicast delegate it does not make a new
/// delegate and list per addition: every skeleton of a page joins and leaves the frame ticks.
/// </summary>
internal sealed class TickListeners<T> where T : Delegate
{
    T?[] _items = Array.Empty<T>();
    int _count;
    // calls under way, and whether one of them walks the array held now (a change then copies it first)
    int _walking;
    bool _shared;

    public int Count => _count;

    public void Add(T? listener)
    {
        if (listener == null) return;
        if (_count == _items.Length) Copy(Math.Max(4, _count * 2));
        else if (_shared) Copy(_items.Length);
        _items[_count++] = listener;
    }

    public void Remove(T? listener)
    {
        if (listener == null) return;
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!Equals(_items[i], listener)) continue;
            if (_shared) Copy(_items.Length);
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null;
            return;
        }
    }

    public void Clear()
    {
        if (_shared) { _items = Array.Empty<T>(); _shared = false; }
        else Array.Clear(_items, 0, _count);
        _count = 0;
    }

    void Copy(int capacity)
    {
        var items = new T?[capacity];
        Array.Copy(_items, items, _count);
        _items = items;
        _shared = false;
    }

    /// <summary>The listeners as they stand, for one call; <see cref="End"/> when it is over.</summary>
    public ReadOnlySpan<T?> Begin()
    {
        _walking++;
        _shared = true;
        return _items.AsSpan(0, _count);
    }

    public void End()
    {
        if (--_walking == 0) _shared = false;
    }
}

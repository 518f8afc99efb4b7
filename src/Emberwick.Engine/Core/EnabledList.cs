namespace Emberwick.Engine;

/// <summary>A member's place in its <see cref="EnabledList{T}"/>; -1 while it is not in one.</summary>
internal interface IEnabledListMember
{
    int enabledIndex { get; set; }
}

/// <summary>
/// The enabled components of one kind, in a plain list the backend walks each frame without a scene
/// search or an allocation. Members remember their place, so leaving is constant time: the last member
/// moves into the gap, and the list keeps no order. Adding a member twice or removing one that is not
/// in does nothing.
/// </summary>
internal sealed class EnabledList<T> where T : class, IEnabledListMember
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int index] => _items[index];
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    public void Add(T item)
    {
        if (item.enabledIndex >= 0) return;
        item.enabledIndex = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.enabledIndex;
        if (i < 0) return;
        int last = _items.Count - 1;
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            moved.enabledIndex = i;
        }
        _items.RemoveAt(last);
        item.enabledIndex = -1;
    }
}

namespace Beltworks.Engine;

/// <summary>
/// A list of live components of one kind, added on enable and removed on disable in constant time.
/// Each member keeps its index; a copied index (after Instantiate) is recognised as stale.
/// </summary>
internal sealed class Registry<T> where T : class
{
    readonly List<T> items = new();
    readonly Func<T, int> getIndex;
    readonly Action<T, int> setIndex;
    public int Version { get; private set; }

    public Registry(Func<T, int> get, Action<T, int> set) { getIndex = get; setIndex = set; }

    public int Count => items.Count;
    public T this[int i] => items[i];

    public bool Contains(T item)
    {
        int i = getIndex(item);
        return i >= 0 && i < items.Count && ReferenceEquals(items[i], item);
    }

    public void Add(T item)
    {
        if (Contains(item)) return;
        setIndex(item, items.Count);
        items.Add(item);
        Version++;
    }

    public void Remove(T item)
    {
        if (!Contains(item)) return;
        int i = getIndex(item), lastIndex = items.Count - 1;
        var last = items[lastIndex];
        items[i] = last;
        setIndex(last, i);
        items.RemoveAt(lastIndex);
        setIndex(item, -1);
        Version++;
    }

    public void Clear() { foreach (var t in items) setIndex(t, -1); items.Clear(); Version++; }
}

using System.Collections;

namespace Dashline.Engine.Collections;

/// <summary>
/// A list of items that each know their own index, so adding and removing take constant time: a removed item's slot
/// is filled by the last item. Order is therefore not kept. An item is listed at most once. Holders of data kept by
/// the same index beside the items (parallel arrays) move the last slot's data into the freed one when
/// <see cref="Remove"/> says which slot that was. Grows by doubling and never shrinks; allocates nothing below the
/// largest size seen.
/// </summary>
internal sealed class SwapRemoveRegistry<T> : IReadOnlyList<T>
    where T : class, IRegistryEntry
{
    private T[] _items;
    private int _count;

    /// <summary>An empty registry with room for <paramref name="capacity"/> items.</summary>
    public SwapRemoveRegistry(int capacity)
    {
        _items = new T[Math.Max(1, capacity)];
    }

    /// <summary>Number of items listed.</summary>
    public int Count => _count;

    /// <summary>The backing array: items 0 to <see cref="Count"/> − 1 (the rest are null). Replaced when it grows.</summary>
    public T[] Items => _items;

    /// <summary>Length of <see cref="Items"/>: parallel arrays shorter than this must grow before the next slot is used.</summary>
    public int Capacity => _items.Length;

    /// <summary>The item at <paramref name="index"/>.</summary>
    public T this[int index] => (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Lists <paramref name="item"/> at the end (index <see cref="Count"/> − 1); false when it is listed already.</summary>
    public bool Add(T item)
    {
        if (item.RegistryIndex >= 0)
        {
            return false;
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
        }

        item.RegistryIndex = _count;
        _items[_count++] = item;
        return true;
    }

    /// <summary>
    /// Takes <paramref name="item"/> out and moves the last item into its slot. Returns the freed slot (the former last
    /// item now sits there unless the freed slot was the last one, which is then <see cref="Count"/>), or −1 when the
    /// item was not listed here.
    /// </summary>
    public int Remove(T item)
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= _count || !ReferenceEquals(_items[i], item))
        {
            return -1;
        }

        int last = --_count;
        if (i != last)
        {
            _items[i] = _items[last];
            _items[i].RegistryIndex = i;
        }

        _items[last] = null!;
        item.RegistryIndex = -1;
        return i;
    }

    /// <summary>Enumerates the items in index order without allocating.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the items in index order.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly SwapRemoveRegistry<T> _registry;
        private int _index;

        internal Enumerator(SwapRemoveRegistry<T> registry)
        {
            _registry = registry;
            _index = -1;
        }

        /// <inheritdoc />
        public readonly T Current => _registry._items[_index];

        readonly object IEnumerator.Current => Current;

        /// <inheritdoc />
        public bool MoveNext() => ++_index < _registry._count;

        /// <inheritdoc />
        public void Reset() => _index = -1;

        /// <inheritdoc />
        public readonly void Dispose()
        {
        }
    }
}

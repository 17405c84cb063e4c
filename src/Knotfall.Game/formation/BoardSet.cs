using System.Collections;

namespace Knotfall.Game.Formation;

/// <summary>
/// One of the formation's answers (its tiles, its ropes, …): a read-only set in the order the
/// search of the board met its members. It never changes once made, so a set held on to keeps
/// saying what the board held when it was asked, whatever happens to the board later; the
/// formation hands out the same set again for as long as the board gives the same answer.
/// </summary>
public sealed class BoardSet<T> : IReadOnlyCollection<T> where T : class
{
    // Up to this many members, Contains looks through them; above, it builds a hash set once.
    private const int SCAN_LIMIT = 16;

    private readonly T[] _items;
    private HashSet<T>? _lookup;

    public static BoardSet<T> Empty { get; } = new([]);

    internal BoardSet(T[] items) => _items = items;

    public int Count => _items.Length;

    public T this[int index] => _items[index];

    public bool Contains(T item)
    {
        if (_items.Length <= SCAN_LIMIT) return Array.IndexOf(_items, item) >= 0;
        return (_lookup ??= new HashSet<T>(_items, ReferenceEqualityComparer.Instance as IEqualityComparer<T>)).Contains(item);
    }

    /// <summary>Whether this set holds exactly these members in this order.</summary>
    internal bool SameAs(List<T> items)
    {
        if (items.Count != _items.Length) return false;
        for (var i = 0; i < _items.Length; i++)
            if (!ReferenceEquals(items[i], _items[i])) return false;
        return true;
    }

    /// <summary>This set again if it already holds exactly <paramref name="items"/>, otherwise a new one of them.</summary>
    internal BoardSet<T> Reuse(List<T> items) => SameAs(items) ? this : items.Count == 0 ? Empty : new BoardSet<T>(items.ToArray());

    public Enumerator GetEnumerator() => new(_items);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => ((IEnumerable<T>)_items).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    /// <summary>Walks the members without allocating, for the swipe's many passes in a frame.</summary>
    public struct Enumerator
    {
        private readonly T[] _items;
        private int _index;

        internal Enumerator(T[] items)
        {
            _items = items;
            _index = -1;
        }

        public readonly T Current => _items[_index];

        public bool MoveNext() => ++_index < _items.Length;
    }
}

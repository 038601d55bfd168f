using System.Collections;

namespace LUMO.Readlet;

/// <summary>
/// The resources of a catalogue, in document order. A catalogue from the server lists thousands
/// of resources: its parse only notes where each one stands in the catalogue's text, and a
/// resource is read from there when it is first asked for, so a parse makes no objects per
/// resource for the collector to carry. Asking again, also from another thread, gives the same
/// object. Otherwise it behaves as a list of resources.
/// </summary>
public sealed class ResourceList : IList<Resource>, IReadOnlyList<Resource>
{
    private Resource?[] _items;
    // The parse's records of the resources not made yet; none for a list built in code, or once
    // every resource is made (the records then go with it).
    private CatalogueIndex? _index;
    private int _unmade;
    // Which record each place reads from, once the list has changed shape; until then place i reads record i.
    private int[]? _records;
    private int _count;
    private int _version;

    public ResourceList() => _items = [];

    public ResourceList(IEnumerable<Resource> resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        _items = resources.ToArray();
        _count = _items.Length;
    }

    /// <summary>Resources still to be made from the records of <paramref name="index"/>, those already made in <paramref name="items"/>.</summary>
    internal ResourceList(CatalogueIndex index, Resource?[] items)
    {
        _items = items;
        _count = items.Length;
        foreach (var item in items)
        {
            if (item == null)
                _unmade++;
        }
        if (_unmade > 0)
            _index = index;
    }

    public static implicit operator ResourceList(List<Resource> resources) => new(resources);

    public int Count => _count;

    bool ICollection<Resource>.IsReadOnly => false;

    public Resource this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return At(index);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if ((uint)index >= (uint)_count)
                throw new ArgumentOutOfRangeException(nameof(index));
            if (_items[index] == null)
                Forget();
            _items[index] = value;
            _version++;
        }
    }

    private Resource At(int index)
    {
        var item = Volatile.Read(ref _items[index]);
        if (item != null)
            return item;
        var records = Volatile.Read(ref _index);
        if (records == null)
        {
            // Another reader made the last one meanwhile.
            return Volatile.Read(ref _items[index])!;
        }
        var made = ContentJSONParser.MakeResource(records, _records?[index] ?? index);
        // Two readers may race here: the first one's resource is the one kept.
        var kept = Interlocked.CompareExchange(ref _items[index], made, null);
        if (kept != null)
            return kept;
        Forget();
        return made;
    }

    /// <summary>One resource less to make: the records go once there is none left.</summary>
    private void Forget()
    {
        if (Interlocked.Decrement(ref _unmade) == 0)
            Volatile.Write(ref _index, null);
    }

    public void Add(Resource item) => Insert(_count, item);

    public void Insert(int index, Resource item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if ((uint)index > (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index));
        if (_count == _items.Length)
            Grow();
        if (index < _count)
        {
            Array.Copy(_items, index, _items, index + 1, _count - index);
            var records = Records();
            if (records != null)
                Array.Copy(records, index, records, index + 1, _count - index);
        }
        _items[index] = item;
        _count++;
        _version++;
    }

    private void Grow()
    {
        var capacity = Math.Max(4, _items.Length * 2);
        Array.Resize(ref _items, capacity);
        if (_records != null)
            Array.Resize(ref _records, capacity);
    }

    /// <summary>The record of each place, made when the list first changes shape; none for a list built in code.</summary>
    private int[]? Records()
    {
        if (_index == null || _records != null)
            return _records;
        _records = new int[_items.Length];
        for (var i = 0; i < _records.Length; i++)
            _records[i] = i;
        return _records;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index));
        if (_items[index] == null)
            Forget();
        _count--;
        if (index < _count)
        {
            Array.Copy(_items, index + 1, _items, index, _count - index);
            var records = Records();
            if (records != null)
                Array.Copy(records, index + 1, records, index, _count - index);
        }
        _items[_count] = null;
        _version++;
    }

    public bool Remove(Resource item)
    {
        var index = IndexOf(item);
        if (index < 0)
            return false;
        RemoveAt(index);
        return true;
    }

    /// <summary>Removes every resource that <paramref name="match"/> holds for; returns how many.</summary>
    public int RemoveAll(Predicate<Resource> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var removed = 0;
        for (var i = _count - 1; i >= 0; i--)
        {
            if (match(At(i)))
            {
                RemoveAt(i);
                removed++;
            }
        }
        return removed;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _unmade = 0;
        _index = null;
        _version++;
    }

    public int IndexOf(Resource item)
    {
        for (var i = 0; i < _count; i++)
        {
            if (EqualityComparer<Resource>.Default.Equals(At(i), item))
                return i;
        }
        return -1;
    }

    public bool Contains(Resource item) => IndexOf(item) >= 0;

    public bool Exists(Predicate<Resource> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        for (var i = 0; i < _count; i++)
        {
            if (match(At(i)))
                return true;
        }
        return false;
    }

    public bool TrueForAll(Predicate<Resource> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        for (var i = 0; i < _count; i++)
        {
            if (!match(At(i)))
                return false;
        }
        return true;
    }

    public void CopyTo(Resource[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (arrayIndex < 0 || array.Length - arrayIndex < _count)
            throw new ArgumentOutOfRangeException(nameof(arrayIndex));
        for (var i = 0; i < _count; i++)
            array[arrayIndex + i] = At(i);
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<Resource> IEnumerable<Resource>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Goes through the resources in order; the list must not change meanwhile.</summary>
    public struct Enumerator : IEnumerator<Resource>
    {
        private readonly ResourceList _list;
        private readonly int _version;
        private int _index;
        private Resource? _current;

        internal Enumerator(ResourceList list)
        {
            _list = list;
            _version = list._version;
            _index = 0;
            _current = null;
        }

        public readonly Resource Current => _current!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != _list._version)
                throw new InvalidOperationException("The resources changed while they were being gone through.");
            if (_index >= _list._count)
            {
                _current = null;
                return false;
            }
            _current = _list.At(_index++);
            return true;
        }

        public void Reset()
        {
            _index = 0;
            _current = null;
        }

        public readonly void Dispose()
        {
        }
    }
}

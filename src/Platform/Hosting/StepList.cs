using Platform.Core;

namespace Platform.Hosting;

/// <summary>
/// Enabled components in the order they were enabled, for one of the engine's walks. A component
/// that stops taking part leaves a hole, so that a walk in progress keeps its places and one that
/// comes back goes to the end; holes are squeezed out between walks. Main thread.
/// </summary>
internal sealed class StepList(FrameStep step)
{
    private Component?[] _items = new Component?[64];
    private int _holes;

    public int Count { get; private set; }
    public int LiveCount => Count - _holes;
    public Component? this[int index] => _items[index];

    public void Add(Component component)
    {
        ref var slot = ref component.SlotIn(step);
        if (slot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = Count;
        _items[Count++] = component;
    }

    public void Remove(Component component)
    {
        ref var slot = ref component.SlotIn(step);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Squeezes the holes out once they are a good share of the list; never during a walk of it.</summary>
    public void Compact()
    {
        if (_holes < 64 || _holes * 4 < Count) return;
        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            var c = _items[read];
            if (c == null) continue;
            c.SlotIn(step) = write;
            _items[write++] = c;
        }
        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
    }

    /// <summary>The components as they stand now, for a walk that may change the list.</summary>
    public Component[] Snapshot()
    {
        var result = new Component[LiveCount];
        var n = 0;
        for (var i = 0; i < Count; i++)
            if (_items[i] is { } c) result[n++] = c;
        return result;
    }
}

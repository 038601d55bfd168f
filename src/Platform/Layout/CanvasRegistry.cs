/*
 * Keeps canvases in one list and sorts it lazily. Adding a canvas or changing its order only sets
 * a flag; the next read of InDrawOrder sorts. Layout works without sorting.
 */
using Platform.App;

namespace Platform.Layout;

/// <summary>The enabled canvases in drawing order.</summary>
public sealed class CanvasRegistry
{
    private readonly List<Canvas> _canvases = new();
    private bool _orderDirty;

    public IReadOnlyList<Canvas> InDrawOrder
    {
        get
        {
            if (_orderDirty)
            {
                // Stable: equal orders keep the order in which they came alive.
                var sorted = _canvases.OrderBy(c => c.SortingOrder).ToList();
                // Refilled in place: lists handed out earlier change too, and a foreach still
                // running over one would throw.
                _canvases.Clear();
                _canvases.AddRange(sorted);
                _orderDirty = false;
            }
            return _canvases;
        }
    }

    internal void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    /// <summary>
    /// Removal keeps the others' order, so no new sort is needed.
    /// </summary>
    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);
    internal void MarkOrderDirty() => _orderDirty = true;

    internal void Layout(ScreenService screen)
    {
        foreach (var canvas in _canvases) canvas.ApplyScreen(screen);
    }
}

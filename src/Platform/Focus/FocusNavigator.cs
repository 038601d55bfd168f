using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.InputSystem;
using Platform.Timing;
using Platform.UI;

namespace Platform.Focus;

/// <summary>
/// Keyboard focus over the screens' scopes: Tab and Shift+Tab go through the active scope's order,
/// the arrows move on its grid (where the scope lets them), Enter (and Space where the scope lets
/// it) activates the focused control. The ring shows after a keyboard step and hides when the
/// mouse moves or clicks, until the next key. Each scope keeps its last focus, so closing a dialog
/// gives the focus back to the cover that asked it. Runs its step in <see cref="Update"/> on the
/// main thread.
/// </summary>
public sealed class FocusNavigator : Component
{
    /// <summary>Seconds the ring stays on a control before its name shows as a tooltip.</summary>
    public float tooltipDelay = 0.8f;

    private readonly List<IFocusScope> _scopes = new();
    private readonly Dictionary<IFocusScope, Focusable?> _lastFocus = new();
    private readonly List<Focusable> _order = new();
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private Vector2? _lastPointer;
    private float _focusedSince;
    private Focusable? _focusedByKey;

    /// <summary>The control the keyboard is on, or none.</summary>
    public Focusable? Focused { get; private set; }
    /// <summary>The scope that has the keyboard now, or none.</summary>
    public IFocusScope? ActiveScope { get; private set; }
    /// <summary>Whether the ring is drawn: after a key, not after the mouse.</summary>
    public bool RingVisible { get; private set; }
    /// <summary>Whether the focused control's name is shown beside the ring.</summary>
    public bool ShowsTooltip => RingVisible && Focused is { CanFocus: true } f && f.AccessibleName.Length > 0
        && Time.UnscaledNow - _focusedSince >= tooltipDelay;
    /// <summary>Raised when the focus moves by the keyboard.</summary>
    public Event<Focusable> FocusChanged { get; } = new();

    public void Register(IFocusScope scope)
    {
        if (!_scopes.Contains(scope)) _scopes.Add(scope);
    }

    public void Unregister(IFocusScope scope)
    {
        _scopes.Remove(scope);
        _lastFocus.Remove(scope);
        if (ActiveScope == scope) ActiveScope = null;
    }

    protected override void Update()
    {
        WatchPointer();
        var scope = TopScope();
        if (scope != ActiveScope)
        {
            if (ActiveScope != null) _lastFocus[ActiveScope] = Focused;
            ActiveScope = scope;
            // A scope with a first control (a dialog's yes) starts there; the others where the reader left them.
            SetFocused(scope == null ? null : scope.DefaultFocus ?? _lastFocus.GetValueOrDefault(scope));
        }
        if (scope == null) return;
        _order.Clear();
        scope.CollectFocusables(_order);
        _order.RemoveAll(f => !f.CanFocus);
        // A control that went away (a cover's download button, once the download runs) hands the focus to its enclosing control.
        if (Focused != null && !_order.Contains(Focused)) SetFocused(EnclosingInOrder(Focused));
        // A first control that was not live yet (a dialog fading in) takes the focus once it is.
        if (Focused == null && scope.DefaultFocus is { } first && _order.Contains(first)) SetFocused(first);
        HandleKeys(scope);
        if (RingVisible && Focused != null && !ShowsTooltip) Engine.RequestFrame();
    }

    /// <summary>Puts the keyboard on a control of the active scope and shows the ring, as a Tab to it would.</summary>
    public void Focus(Focusable target)
    {
        SetFocused(target);
        RingVisible = true;
        _focusedByKey = target;
        FocusChanged.Invoke(target);
    }

    /// <summary>
    /// The scope hears of a keyboard step after every screen's own keys ran in this frame, so that
    /// scrolling the focused control into view has the last word over a list the same key moved.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_focusedByKey is not { } target) return;
        _focusedByKey = null;
        if (target == Focused && !target.IsDestroyed) ActiveScope?.OnFocused(target);
    }

    /// <summary>The next control in a focus order from the current one, wrapping at the ends; the first (or last) when none is focused.</summary>
    public static Focusable? Step(IReadOnlyList<Focusable> order, Focusable? current, bool backwards)
    {
        if (order.Count == 0) return null;
        var index = current == null ? -1 : IndexOf(order, current);
        if (index < 0) return backwards ? order[^1] : order[0];
        return order[(index + (backwards ? -1 : 1) + order.Count) % order.Count];
    }

    /// <summary>
    /// The control an arrow leads to on a grid: Left and Right go to the neighbours in grid order
    /// (across row ends), Up and Down to the same column in the row above or below (or the row's last
    /// control when it is shorter). Off the grid, Down and Right enter it at its first control.
    /// </summary>
    public static Focusable? Arrow(IReadOnlyList<Focusable> order, Focusable? current, Key key)
    {
        var grid = order.Where(f => f.OnGrid).ToList();
        if (grid.Count == 0) return current;
        if (current is not { OnGrid: true })
            return key is Key.Down or Key.Right ? grid[0] : current;
        var index = grid.IndexOf(current);
        switch (key)
        {
            case Key.Left: return index > 0 ? grid[index - 1] : current;
            case Key.Right: return index < grid.Count - 1 ? grid[index + 1] : current;
            case Key.Up:
            case Key.Down:
                // The nearest row that way with a control in it: rows whose controls are all switched off are passed over.
                var rows = grid.Select(f => f.gridRow).Where(r => key == Key.Down ? r > current.gridRow : r < current.gridRow).ToList();
                var row = rows.Count == 0 ? -1 : key == Key.Down ? rows.Min() : rows.Max();
                var inRow = grid.Where(f => f.gridRow == row).ToList();
                if (inRow.Count == 0)
                {
                    // Above the grid's first row lies what comes before it in the order (the header).
                    if (key == Key.Up && IndexOf(order, grid[0]) > 0) return order[IndexOf(order, grid[0]) - 1];
                    return current;
                }
                return inRow.FirstOrDefault(f => f.gridColumn == current.gridColumn) ?? inRow[^1];
        }
        return current;
    }

    /// <summary>Scrolls the nearest scroll view around a control so that the control is inside its viewport.</summary>
    public static void ScrollIntoView(SceneObject target)
    {
        var view = target.Parent == null ? null : EventSystem.FindHandler<ScrollView>(target.Parent);
        if (view?.Content is not { } content || content.ParentRect is not { } parent) return;
        var viewRect = view.ViewRect.WorldRect;
        var rect = target.Transform.WorldRect;
        var unitsPerPixel = 1f / MathF.Max(MathF.Abs(parent.LocalToWorld.M22), 1e-4f);
        var shift = 0f;
        if (rect.yMax > viewRect.yMax) shift = -(rect.yMax - viewRect.yMax);
        else if (rect.yMin < viewRect.yMin) shift = viewRect.yMin - rect.yMin;
        if (shift == 0) return;
        view.StopMovement();
        var max = MathF.Max(0, content.rect.height - view.ViewRect.rect.height);
        var y = Math.Clamp(content.AnchoredPosition.Y + shift * unitsPerPixel, 0, max);
        content.AnchoredPosition = content.AnchoredPosition with { Y = y };
    }

    /// <summary>
    /// Moves a scroll view's content by a key, as a screen without focusable content does (a text
    /// panel): Up and Down by <paramref name="step"/> units, Page Up and Page Down by nine tenths of
    /// the viewport. True when the key was one of those.
    /// </summary>
    public static bool ScrollWithKey(ScrollView? view, Key key, float step)
    {
        if (view?.Content is not { } content) return false;
        var viewport = view.ViewRect.rect.height;
        var distance = key switch
        {
            Key.Down => step,
            Key.Up => -step,
            Key.PageDown => viewport * 0.9f,
            Key.PageUp => -viewport * 0.9f,
            _ => 0f,
        };
        if (distance == 0) return false;
        view.StopMovement();
        var max = MathF.Max(0, content.rect.height - viewport);
        content.AnchoredPosition = content.AnchoredPosition with { Y = Math.Clamp(content.AnchoredPosition.Y + distance, 0, max) };
        return true;
    }

    private void HandleKeys(IFocusScope scope)
    {
        if (Input.GetKeyDown(Key.Tab))
        {
            MoveTo(Step(_order, Focused, Input.GetKey(Key.Shift)));
            return;
        }
        if (scope.ArrowsMoveFocus || scope.UpDownMoveFocus)
        {
            foreach (var key in (ReadOnlySpan<Key>)[Key.Left, Key.Right, Key.Up, Key.Down])
            {
                if (!Input.GetKeyDown(key) || (!scope.ArrowsMoveFocus && key is Key.Left or Key.Right)) continue;
                MoveTo(Arrow(_order, Focused, key));
                return;
            }
        }
        if (Input.GetKeyDown(Key.Enter) || (scope.SpaceActivates && Input.GetKeyDown(Key.Space)))
        {
            if (Focused is { CanFocus: true } focused)
            {
                RingVisible = true;
                focused.Activate();
                return;
            }
        }
        foreach (var key in AllKeys)
        {
            if (key is Key.None or Key.Tab or Key.Shift or Key.Control || !Input.GetKeyDown(key)) continue;
            if (scope.HandleKey(key, Focused)) RingVisible = Focused != null;
        }
    }

    private void MoveTo(Focusable? target)
    {
        if (target == null) return;
        Focus(target);
    }

    private void SetFocused(Focusable? target)
    {
        if (target == Focused) return;
        Focused = target;
        _focusedSince = Time.UnscaledNow;
    }

    // A mouse that moves, clicks or turns its wheel takes over from the keyboard: the ring hides.
    private void WatchPointer()
    {
        var pointer = Input.MousePosition;
        var moved = _lastPointer is { } last && Vector2.DistanceSquared(last, pointer) > 0.25f;
        _lastPointer = pointer;
        if (moved || Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.WheelDelta != 0) RingVisible = false;
    }

    private Focusable? EnclosingInOrder(Focusable lost)
    {
        if (lost.IsDestroyed) return null;
        for (var o = lost.Owner.Parent; o != null; o = o.Parent)
            if (o.GetComponent<Focusable>() is { } f && _order.Contains(f)) return f;
        return null;
    }

    private IFocusScope? TopScope()
    {
        IFocusScope? top = null;
        foreach (var s in _scopes)
            if (s.IsFocusActive && (top == null || s.FocusPriority > top.FocusPriority)) top = s;
        return top;
    }

    private static int IndexOf(IReadOnlyList<Focusable> order, Focusable f)
    {
        for (var i = 0; i < order.Count; i++)
            if (order[i] == f) return i;
        return -1;
    }
}

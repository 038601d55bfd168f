using Platform.Core;
using Platform.Focus;
using Platform.InputSystem;

namespace LUMO.Readlet;

/// <summary>
/// The keyboard of a layer whose controls are a fixed list (the app information and book details
/// panels: the header's back and information buttons), active while the scene's test says so.
/// The arrows and Page Up/Down move the layer's text.
/// </summary>
public sealed class LayerFocusScope : Component, IFocusScope
{
    public FocusNavigator? navigator;
    public int priority;
    public Func<bool>? isActive;
    public List<Focusable> focusables = new();
    /// <summary>The scrolling text of the layer that is up, or none.</summary>
    public Func<Platform.UI.ScrollView?>? scrollView;
    public float keyScrollStep = 80f;

    public int FocusPriority => priority;
    public bool IsFocusActive => isActive?.Invoke() ?? false;
    public bool ArrowsMoveFocus => false;
    public bool SpaceActivates => true;
    public Focusable? DefaultFocus => null;

    protected override void Start() => navigator?.Register(this);

    protected override void OnDestroy() => navigator?.Unregister(this);

    public void CollectFocusables(List<Focusable> order) => order.AddRange(focusables);

    public bool HandleKey(Key key, Focusable? focused) => FocusNavigator.ScrollWithKey(scrollView?.Invoke(), key, keyScrollStep);

    public void OnFocused(Focusable focused) { }
}

using LUMO.UI;
using Platform.Focus;
using Platform.InputSystem;
using Platform.Logging;
using Platform.UI;

namespace LUMO.Readlet;

/// <summary>
/// The key map: every key of the app in a panel over everything, shown and closed by F1 (or "?"),
/// closed by Escape through the shell's back. While it is up it holds the keyboard; the arrows and
/// Page Up/Down move its list.
/// </summary>
public sealed class KeyMapPanelController : Panel, IFocusScope
{
    /// <summary>The navigator the scene registered the key map with.</summary>
    public FocusNavigator? navigator;
    public ScrollView? scrollView;
    /// <summary>Layout units an arrow key moves the list.</summary>
    public float keyScrollStep = 80f;

    public int FocusPriority => 200;
    public bool IsFocusActive => IsOpen;
    public bool ArrowsMoveFocus => false;
    public bool SpaceActivates => false;
    public Focusable? DefaultFocus => null;

    /// <summary>Shows the key map, or closes it when it is up.</summary>
    public void Toggle()
    {
        if (IsOpen) Close();
        else
        {
            Log.Info("Tastenübersicht gezeigt");
            Open();
        }
    }

    protected override void OnDestroy() => navigator?.Unregister(this);

    public void CollectFocusables(List<Focusable> order) { }

    public bool HandleKey(Key key, Focusable? focused) => FocusNavigator.ScrollWithKey(scrollView, key, keyScrollStep);

    public void OnFocused(Focusable focused) { }
}

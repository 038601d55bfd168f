using Platform.Core;
using Platform.Focus;
using Platform.InputSystem;

namespace LUMO.Readlet;

/// <summary>
/// The shelf's keyboard: the header's buttons, then the covers in shelf order (a grid the arrows
/// move on, row by row), then the covers' state buttons. Delete asks to delete the focused book
/// when it is on the device, <c>i</c> opens its details. The focused cover scrolls into view.
/// </summary>
public sealed class ShelfFocusScope : Component, IFocusScope
{
    public FocusNavigator? navigator;
    public PanelShelfController? shelf;
    public ShelfGrid? grid;
    /// <summary>The header's buttons in focus order (the back button counts only while shown).</summary>
    public List<Focusable> headerButtons = new();

    public int FocusPriority => 0;
    public bool IsFocusActive => shelf is { Owner.ActiveInHierarchy: true };
    public bool ArrowsMoveFocus => true;
    public bool SpaceActivates => true;
    public Focusable? DefaultFocus => null;

    protected override void Start() => navigator?.Register(this);

    protected override void OnDestroy() => navigator?.Unregister(this);

    public void CollectFocusables(List<Focusable> order)
    {
        order.AddRange(headerButtons);
        if (shelf == null) return;
        var columns = Math.Max(1, grid?.Columns ?? 1);
        var covers = shelf.Covers().Where(c => c.Owner.ActiveSelf).ToList();
        for (var i = 0; i < covers.Count; i++)
        {
            if (covers[i].cover?.Owner.GetComponent<Focusable>() is not { } focusable) continue;
            // The title's line breaks are for the shelf's label; the name reads as one line.
            focusable.AccessibleName = string.Join(' ', covers[i].GetTitle().Split((char[])['\n', ' '], StringSplitOptions.RemoveEmptyEntries));
            focusable.gridRow = i / columns;
            focusable.gridColumn = i % columns;
            order.Add(focusable);
        }
        foreach (var cover in covers)
        {
            foreach (var button in new[] { cover.buttonDownloadGO, cover.buttonDownloadCancelGO, cover.buttonInfoGO, cover.buttonDeleteGO })
                if (button?.GetComponent<Focusable>() is { } focusable) order.Add(focusable);
        }
    }

    public bool HandleKey(Key key, Focusable? focused)
    {
        if (shelf == null || focused?.Owner.GetComponentInParent<CoverSelector>() is not { } cover) return false;
        switch (key)
        {
            case Key.Delete when cover.CurrentState == CoverSelector.State.LocalAvailable:
                shelf.ShowBookDelete(cover);
                return true;
            case Key.I:
                shelf.ShowBookAbout(cover);
                return true;
        }
        return false;
    }

    public void OnFocused(Focusable focused)
    {
        var cover = focused.Owner.GetComponentInParent<CoverSelector>();
        FocusNavigator.ScrollIntoView(cover?.Owner ?? focused.Owner);
    }
}

using Platform.Focus;
using Platform.InputSystem;

namespace LUMO.Readlet;

// The book view's keyboard focus: the header's buttons, the pager's arrows, then the entries in
// list order. Tab moves, Enter plays or pauses the focused entry or turns the page; while an entry
// has the focus, Up and Down also take it to the entry above or below. Space, the arrows and Page
// Up/Down keep their own meaning in the book (see ContentViewController.Keys.cs).
public partial class ContentViewController : IFocusScope
{
    private FocusNavigator? _focusNavigator;
    private List<Focusable> _focusHeader = new();

    public int FocusPriority => 10;
    public bool IsFocusActive => IsOpen && Owner.ActiveInHierarchy;
    public bool ArrowsMoveFocus => false;
    public bool UpDownMoveFocus => _focusNavigator?.Focused?.Owner.GetComponent<ButtonContent>() != null;
    public bool SpaceActivates => false;
    public Focusable? DefaultFocus => null;

    /// <summary>Scene set-up: lets the keyboard into the book view, after the header's buttons.</summary>
    public void RegisterFocus(FocusNavigator navigator, List<Focusable> headerButtons)
    {
        _focusNavigator = navigator;
        _focusHeader = headerButtons;
        navigator.Register(this);
    }

    public void CollectFocusables(List<Focusable> order)
    {
        order.AddRange(_focusHeader);
        if (panelBookViewController is { } preview)
        {
            if (preview.buttonPrevious != null) order.Add(FocusOf(preview.buttonPrevious.Owner, "namePreviousPage"));
            if (preview.buttonNext != null) order.Add(FocusOf(preview.buttonNext.Owner, "nameNextPage"));
        }
        if (currentContentButtonsList == null) return;
        for (var i = 0; i < currentContentButtonsList.Count; i++)
        {
            var entry = currentContentButtonsList[i];
            var focusable = FocusOf(entry.Owner, null);
            // The entries are a list of one column, for Up and Down.
            focusable.gridRow = i;
            focusable.gridColumn = 0;
            focusable.AccessibleName = entry.labelTextField?.Text ?? "";
            focusable.onActivate ??= () => OnContentButtonClicked(entry);
            order.Add(focusable);
        }
    }

    public bool HandleKey(Key key, Focusable? focused) => false;

    /// <summary>The focused entry scrolls into the list's window; the page preview follows once the list rests.</summary>
    public void OnFocused(Focusable focused)
    {
        if (focused.Owner.GetComponent<ButtonContent>() == null) return;
        FocusNavigator.ScrollIntoView(focused.Owner);
        WatchForRest();
    }

    // Entries come from the pool and the list is rebuilt per book, so they get their keyboard part when first reached.
    private static Focusable FocusOf(Platform.Core.SceneObject obj, string? nameId)
    {
        var focusable = obj.GetComponent<Focusable>() ?? obj.AddComponent<Focusable>();
        if (nameId != null && focusable.AccessibleName.Length == 0) focusable.AccessibleName = KeyboardTexts.Get(nameId);
        return focusable;
    }
}

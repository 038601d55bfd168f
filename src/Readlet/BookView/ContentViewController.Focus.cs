using Platform.Focus;
using Platform.InputSystem;

namespace LUMO.Readlet;

// The book view's keyboard focus: the header's buttons, the number field while it shows in the
// title line, the pager's arrows, the entries in list order, then the controls of the playing
// entry's bar ("Üben", the exercise row, speed, sleep timer) and the offer to go on. Tab moves,
// Enter plays or pauses the focused entry, turns the page or presses the focused bar control; while
// an entry has the focus, Up and Down also take it to the entry above or below. Space presses a
// focused bar control; otherwise Space, the arrows and Page Up/Down keep their own meaning in the
// book (see ContentViewController.Keys.cs).
public partial class ContentViewController : IFocusScope
{
    private FocusNavigator? _focusNavigator;
    private List<Focusable> _focusHeader = new();
    private readonly List<Focusable> _focusBar = new();

    public int FocusPriority => 10;
    public bool IsFocusActive => IsOpen && Owner.ActiveInHierarchy;
    public bool ArrowsMoveFocus => false;
    public bool UpDownMoveFocus => _focusNavigator?.Focused?.Owner.GetComponent<ButtonContent>() != null;
    public bool SpaceActivates => BarControlFocused;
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
        // The field answers its keys itself (digits, Enter, Backspace); the ring shows the reader where they go.
        if (numberFieldBox is { ActiveInHierarchy: true } field) order.Add(FocusOf(field, KeyboardTexts.NameNumberField));
        if (panelBookViewController is { } preview)
        {
            if (preview.buttonPrevious != null) order.Add(FocusOf(preview.buttonPrevious.Owner, "namePreviousPage"));
            if (preview.buttonNext != null) order.Add(FocusOf(preview.buttonNext.Owner, "nameNextPage"));
        }
        _focusBar.Clear();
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
        CollectBarFocusables();
        order.AddRange(_focusBar);
    }

    /// <summary>
    /// Whether the ring is on a control of the playing entry's bar: then Space presses it, as Enter
    /// does, instead of playing or pausing the entry.
    /// </summary>
    public bool BarControlFocused => _focusNavigator is { RingVisible: true, Focused: { } focused } && _focusBar.Contains(focused);

    // Only the shown ones count: the exercise row and the offer to go on come and go, and the navigator drops what is hidden.
    private void CollectBarFocusables()
    {
        if (_exerciseEntry is { } playing)
        {
            if (ExerciseControlsOf(playing) is { } exercise)
            {
                AddBar(exercise.toggleButton, KeyboardTexts.NameExercise);
                AddBar(exercise.repeatButton, KeyboardTexts.NameExerciseRepeat);
                AddBar(exercise.loopButton, KeyboardTexts.NameExerciseLoop);
                AddBar(exercise.echoButton, KeyboardTexts.NameExerciseEcho);
            }
            if (playing.GetComponent<EntryPlaceControls>() is { } pace)
            {
                AddBar(pace.speedButton, KeyboardTexts.NameSpeed);
                AddBar(pace.timerButton, KeyboardTexts.NameSleepTimer);
            }
        }
        if (_resumeEntry?.GetComponent<EntryPlaceControls>() is { } offer) AddBar(offer.resumeButton, KeyboardTexts.NameResume);
    }

    private void AddBar(Platform.UI.Button? button, string nameId)
    {
        if (button != null) _focusBar.Add(FocusOf(button.Owner, nameId));
    }

    public bool HandleKey(Key key, Focusable? focused) => false;

    /// <summary>The focused entry (or bar control) scrolls into the list's window; the page preview follows once the list rests.</summary>
    public void OnFocused(Focusable focused)
    {
        if (focused.Owner.GetComponent<ButtonContent>() == null && !_focusBar.Contains(focused)) return;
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

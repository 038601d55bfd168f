using LUMO.Readlet;
using Platform.Focus;
using Platform.InputSystem;
using State = LUMO.Readlet.ButtonContentMedia.State;

namespace Readlet.Tests.BookView;

/// <summary>The book view by keyboard: its focus order, Enter on an entry, and its own keys kept beside the focus.</summary>
public sealed class KeyboardBookTests : IDisposable
{
    private readonly LocalBook _book = new(LocalBook.Birds());

    public KeyboardBookTests()
    {
        _book.Open();
        _book.Host.Step(5);
    }

    public void Dispose() => _book.Dispose();

    private FocusNavigator Navigator => _book.Main.Find("Canvas").GetComponent<FocusNavigator>()!;

    [Fact]
    public void Tab_goes_through_the_header_the_live_page_arrow_and_the_entries_in_list_order_and_enter_plays_the_focused_entry()
    {
        var entries = _book.Buttons.Select(b => b.labelTextField!.Text).ToList();
        // The view opened here straight, not from the shelf: the header's back button is shown only when the shelf opens a book.
        var header = new[] { ("ButtonBack", KeyboardTexts.NameBack), ("ButtonInfo", KeyboardTexts.NameAppInfo) }
            .Where(b => _book.Main.Find(b.Item1).ActiveInHierarchy).Select(b => KeyboardTexts.Get(b.Item2));
        // On the first page only the next-page arrow works.
        List<string> expected = [.. header, KeyboardTexts.Get("nameNextPage"), .. entries];
        var seen = new List<string>();
        foreach (var _ in expected)
        {
            _book.Host.PressKey(Key.Tab);
            seen.Add(Navigator.Focused?.AccessibleName ?? "(none)");
        }
        Assert.Equal(expected, seen);

        var last = _book.Entry(entries.Count - 1);
        _book.Host.PressKey(Key.Enter);
        _book.Host.Step(3);
        Assert.Contains(last.GetState(), new[] { State.Loading, State.Playing });
        Assert.Same(last, _book.View.currentButtonContent);
    }

    /// <summary>The names in the view's focus order as the navigator would go through it now (only what can take the focus).</summary>
    private List<string> Order()
    {
        var order = new List<Focusable>();
        _book.View.CollectFocusables(order);
        return order.Where(f => f.CanFocus).Select(f => f.AccessibleName).ToList();
    }

    private void TabTo(string name)
    {
        for (var i = 0; i < 20 && Navigator.Focused?.AccessibleName != name; i++) _book.Host.PressKey(Key.Tab);
        Assert.Equal(name, Navigator.Focused?.AccessibleName);
    }

    [Fact]
    public void The_number_field_comes_before_the_arrows_and_the_playing_entrys_bar_controls_after_the_entries()
    {
        var entries = _book.Buttons.Select(b => b.labelTextField!.Text).ToList();
        string[] Names(params string[] ids) => ids.Select(KeyboardTexts.Get).ToArray();
        var pace = Names(KeyboardTexts.NameSpeed, KeyboardTexts.NameSleepTimer);
        var exerciseRow = Names(KeyboardTexts.NameExerciseRepeat, KeyboardTexts.NameExerciseLoop, KeyboardTexts.NameExerciseEcho);

        _book.Tap(_book.Entry(0));
        _book.WaitForPlaying(_book.Entry(0));
        _book.Host.Step();
        var next = KeyboardTexts.Get("nameNextPage");
        var exercise = KeyboardTexts.Get(KeyboardTexts.NameExercise);
        var field = KeyboardTexts.Get(KeyboardTexts.NameNumberField);
        // (what is done, the order after it): the field joins while it shows, the exercise row while the mode is on.
        (Action Do, List<string> Expected)[] cases =
        [
            (() => { }, [next, .. entries, exercise, .. pace]),
            (() => _book.Host.PressKey(Key.U), [next, .. entries, exercise, .. exerciseRow, .. pace]),
            (() => _book.Host.PressKey(Key.Digit3), [field, next, .. entries, exercise, .. exerciseRow, .. pace]),
            (() => { _book.Host.PressKey(Key.Escape); _book.Host.PressKey(Key.U); }, [next, .. entries, exercise, .. pace]),
        ];
        foreach (var (act, expected) in cases)
        {
            act();
            _book.Host.Step();
            var order = Order();
            // The entries between are the other test's matter (the list lets go of those far out of its window).
            // The header shows its back button once an entry plays; the header is the first test's matter.
            var header = order.TakeWhile(n => n != field && n != next);
            var head = header.Concat(expected.SkipWhile(n => n != field && n != next).TakeWhile(n => n != entries[0])).ToList();
            var tail = expected.SkipWhile(n => n != exercise).ToList();
            Assert.Equal(head, order.Take(head.Count));
            Assert.Equal(tail, order.TakeLast(tail.Count));
            Assert.Subset(entries.ToHashSet(), order.Skip(head.Count).SkipLast(tail.Count).ToHashSet());
        }
    }

    [Fact]
    public void Space_and_enter_press_a_focused_bar_control_and_leave_the_entry_playing()
    {
        var entry = _book.Entry(0);
        _book.Tap(entry);
        _book.WaitForPlaying(entry);
        _book.Host.Step();

        TabTo(KeyboardTexts.Get(KeyboardTexts.NameSpeed));
        var speed = PlaybackSpeed.Current;
        _book.Host.PressKey(Key.Space);
        Assert.NotEqual(speed, PlaybackSpeed.Current);
        Assert.Equal(State.Playing, entry.GetState());

        TabTo(KeyboardTexts.Get(KeyboardTexts.NameExercise));
        _book.Host.PressKey(Key.Enter);
        Assert.True(_book.View.exerciseMode);
        _book.Host.PressKey(Key.Space);
        Assert.False(_book.View.exerciseMode);
        Assert.Equal(State.Playing, entry.GetState());

        // Back on an entry, Space has its book meaning again: it pauses the entry (or plays the page shown instead).
        TabTo(entry.labelTextField!.Text);
        _book.Host.PressKey(Key.Space);
        Assert.NotEqual(State.Playing, entry.GetState());
    }

    [Fact]
    public void While_an_entry_has_the_focus_down_and_up_take_it_along_the_list_and_the_list_still_moves()
    {
        for (var i = 0; i < 5 && Navigator.Focused?.Owner != _book.Entry(0).Owner; i++) _book.Host.PressKey(Key.Tab);
        var top = _book.Content.AnchoredPosition.Y;
        for (var i = 1; i < _book.Buttons.Count; i++)
        {
            _book.Host.PressKey(Key.Down);
            Assert.Same(_book.Entry(i).Owner, Navigator.Focused?.Owner);
            // In the list's window, whatever the list's own key scrolling did.
            var viewport = _book.View.scrollRect!.ViewRect.WorldRect;
            var entry = _book.Entry(i).Owner.Transform.WorldRect;
            Assert.True(entry.yMin >= viewport.yMin - 0.5f && entry.yMax <= viewport.yMax + 0.5f, $"entry {i} is outside the list's window");
        }
        Assert.True(_book.Content.AnchoredPosition.Y > top);
        _book.Host.PressKey(Key.Up);
        Assert.Same(_book.Entry(_book.Buttons.Count - 2).Owner, Navigator.Focused?.Owner);
    }

    [Fact]
    public void Space_the_arrows_and_escape_keep_their_book_meaning_while_an_entry_has_the_focus()
    {
        for (var i = 0; i < 5 && Navigator.Focused?.Owner != _book.Entry(0).Owner; i++) _book.Host.PressKey(Key.Tab);
        Assert.Same(_book.Entry(0).Owner, Navigator.Focused?.Owner);
        var page = _book.Preview.currentSetID;

        _book.Host.PressKey(Key.Right);
        _book.Host.Step(30);
        Assert.NotEqual(page, _book.Preview.currentSetID);
        Assert.Same(_book.Entry(0).Owner, Navigator.Focused?.Owner);

        _book.Host.PressKey(Key.Space);
        _book.Host.Step(3);
        Assert.NotNull(_book.View.currentButtonContent);

        _book.Host.PressKey(Key.Escape);
        _book.Main.StepPastFade();
        Assert.False(_book.View.IsOpen);
    }
}

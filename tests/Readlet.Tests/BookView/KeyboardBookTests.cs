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

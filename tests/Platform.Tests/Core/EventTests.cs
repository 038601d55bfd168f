/*
 * Pins down how an event treats its listener list: the calling order, changes made in the middle
 * of a raise, and repeated registration. Listeners write to a journal, whose order is then
 * compared.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public sealed class EventTests
{
    [Fact]
    public void Listeners_run_in_order_and_changes_during_a_raise_count_from_the_next_one()
    {
        var heard = new List<string>();
        var changed = new Event<string>();
        Action<string> late = v => heard.Add($"late {v}");
        // Declared before it is assigned because the lambda removes itself by this variable.
        Action<string>? once = null;
        once = v => { heard.Add($"once {v}"); changed.RemoveListener(once!); changed.AddListener(late); };
        changed.AddListener(v => heard.Add($"first {v}"));
        changed.AddListener(once);

        changed.Invoke("a");
        changed.Invoke("b");
        // This lambda was never registered, so removing it must change nothing.
        changed.RemoveListener(v => { });
        changed.RemoveAllListeners();
        changed.Invoke("c");

        Assert.Equal(["first a", "once a", "first b", "late b"], heard);
        Assert.Equal(0, changed.ListenerCount);
    }

    [Fact]
    public void Listen_registers_a_listener_at_most_once_and_moves_it_to_the_end()
    {
        var heard = new List<string>();
        var tapped = new Event();
        var moved = new Event<int>();
        Action first = () => heard.Add("first");
        Action<int> step = v => heard.Add($"step {v}");
        tapped.Listen(first);
        tapped.AddListener(() => heard.Add("second"));
        // Moves first behind the second listener. Matching needs the same delegate, which is why
        // it is kept in a variable.
        tapped.Listen(first);
        moved.Listen(step);
        moved.Listen(step);

        tapped.Invoke();
        moved.Invoke(1);

        Assert.Equal(["second", "first", "step 1"], heard);
        Assert.Equal(2, tapped.ListenerCount);
        Assert.Equal(1, moved.ListenerCount);
    }
}

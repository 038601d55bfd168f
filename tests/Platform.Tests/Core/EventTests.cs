/*
 * Checks that an Event calls its listeners in the order they were added and puts off changes made
 * during a raise.
 */
namespace Platform.Tests.Core;

public sealed class EventTests
{
    [Fact]
    public void Listeners_run_in_order_and_changes_during_a_raise_count_from_the_next_one()
    {
        var heard = new List<string>();
        var changed = new Event<string>();
        Action<string> late = v => heard.Add($"late {v}");
        Action<string>? once = null;
        // Swaps itself for late while "a" is being raised, so late first hears "b".
        once = v => { heard.Add($"once {v}"); changed.RemoveListener(once!); changed.AddListener(late); };
        changed.AddListener(v => heard.Add($"first {v}"));
        changed.AddListener(once);

        changed.Invoke("a");
        changed.Invoke("b");
        // Removing a listener that was never added does nothing.
        changed.RemoveListener(v => { });
        changed.RemoveAllListeners();
        changed.Invoke("c");

        Assert.Equal(["first a", "once a", "first b", "late b"], heard);
        Assert.Equal(0, changed.ListenerCount);
    }
}

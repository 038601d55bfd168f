/*
 * Pins down the order in which a state machine and its stack variant call exit, enter and update,
 * including what is left behind after an error or a reset. Recorder states write each call into
 * one shared list, so the sequence across several states can be compared as a whole. The current
 * state's name or instance is then checked separately, since it can disagree with the calls
 * already made.
 */
using LUMO.Library;

namespace Lumo.Library.Tests.StateMachines;

public sealed class StateMachineTests
{
    /// <summary>
    /// Records its name with each call; a test passes the same list to all its recorders, which
    /// makes their relative order visible.
    /// </summary>
    private sealed class Recorder(string name, List<string> calls) : State
    {
        public override void OnStateEnter(IStateChangeInfo? _params) => calls.Add(name + " enter");
        public override void OnStateExit(IStateChangeInfo? _params) => calls.Add(name + " exit");
        public override void StateUpdate(float elapsedTime) => calls.Add($"{name} update {elapsedTime}");
    }

    private enum Screen { Menu, Game }

    private readonly List<string> _calls = new();

    [Fact]
    public void Changing_state_exits_the_old_one_before_entering_the_new_one()
    {
        var machine = new StateMachine();
        machine.Add("A", new Recorder("A", _calls));
        machine.Add("B", new Recorder("B", _calls));

        machine.ChangeState("A", null);
        machine.ChangeState("B", null);
        machine.Update(0.5f);
        // Changing to the state that is already current is not skipped: B is exited and entered
        // again.
        machine.ChangeState("B", null);

        Assert.Equal(["A enter", "A exit", "B enter", "B update 0.5", "B exit", "B enter"], _calls);
        Assert.Equal("B", machine.GetCurrentStateName());
    }

    [Fact]
    public void States_are_named_by_enumeration_values_and_a_second_registration_replaces_the_first()
    {
        var machine = new StateMachine();
        machine.Add(Screen.Menu, new Recorder("old", _calls));
        // Both registrations use the key "Menu". The second replaces the first without an error,
        // so "old" is never entered.
        machine.Add(Screen.Menu, new Recorder("new", _calls));

        machine.ChangeState(Screen.Menu, null);

        Assert.Equal(["new enter"], _calls);
        Assert.Equal("Menu", machine.GetCurrentStateName());
    }

    [Fact]
    public void An_unknown_name_fails_after_the_current_state_was_exited_and_keeps_it_current()
    {
        var machine = new StateMachine();
        var a = new Recorder("A", _calls);
        machine.Add("A", a);
        machine.ChangeState("A", null);

        // The old state is exited before the new name is looked up, so after the exception A is
        // still current although it has already been exited.
        Assert.Throws<KeyNotFoundException>(() => machine.ChangeState("Nowhere", null));

        Assert.Same(a, machine.GetCurrentState());
        Assert.Equal(["A enter", "A exit"], _calls);
    }

    [Fact]
    public void Resetting_exits_the_current_state_and_leaves_an_empty_state()
    {
        var machine = new StateMachine();
        machine.Add("A", new Recorder("A", _calls));
        machine.ChangeState("A", null);

        machine.ResetStates(null);
        // Adds no entry, because the state left after a reset is an empty one and no longer A.
        machine.Update(1f);

        Assert.Equal(["A enter", "A exit"], _calls);
        Assert.Equal("", machine.GetCurrentStateName());
    }

    [Fact]
    public void A_covered_state_is_exited_and_entered_again_when_uncovered()
    {
        var stack = new StateMachineStack();
        stack.Add("A", new Recorder("A", _calls));
        stack.Add("B", new Recorder("B", _calls));

        stack.PushState("A", null);
        // Covering A exits it, so a state below the top is inactive and will be entered anew when
        // B is popped.
        stack.PushState("B", null);
        stack.PopState(null);

        Assert.Equal(["A enter", "A exit", "B enter", "B exit", "A enter"], _calls);
        Assert.Equal("A", stack.GetCurrentStateName());

        stack.PopState(null);
        Assert.Equal("", stack.GetCurrentStateName());
        // IsType demands the exact type, so the bottom of the stack is a plain State and not a
        // Recorder.
        Assert.IsType<State>(stack.GetCurrentState());
    }

    [Fact]
    public void Resetting_the_stack_exits_only_the_top_state()
    {
        var stack = new StateMachineStack();
        stack.Add("A", new Recorder("A", _calls));
        stack.Add("B", new Recorder("B", _calls));
        stack.PushState("A", null);
        stack.PushState("B", null);
        _calls.Clear();

        stack.ResetStates(null);

        // A was already exited when B covered it, so a reset must not exit it a second time.
        Assert.Equal(["B exit"], _calls);
        Assert.Throws<InvalidOperationException>(() => stack.PopState(null));
        // The stack is empty now, so the unknown name fails without any recorder being called.
        Assert.Throws<KeyNotFoundException>(() => stack.PushState("C", null));
        Assert.Equal(["B exit"], _calls);
    }
}

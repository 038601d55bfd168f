namespace LUMO.Library;

/// <summary>
/// A stack of states: a pushed state covers the one below, which is exited while covered and
/// entered again when the cover is popped. Index 0 is the top.
/// </summary>
public class StateMachineStack : StateMachineBase
{
    protected readonly List<IState> stateStack = new();
    protected readonly List<string> stateNameStack = new();

    /// <exception cref="KeyNotFoundException">No state has that name; nothing changed.</exception>
    public void PushState(string _stateName, IStateChangeInfo? _params)
    {
        var state = Lookup(_stateName);
        if (stateStack.Count > 0)
            stateStack[0].OnStateExit(_params);
        stateStack.Insert(0, state);
        stateNameStack.Insert(0, _stateName);
        currentState = state;
        currentStateName = _stateName;
        state.OnStateEnter(_params);
    }

    /// <exception cref="InvalidOperationException">The stack is empty; nothing changed.</exception>
    public void PopState(IStateChangeInfo? _params)
    {
        if (stateStack.Count == 0)
            throw new InvalidOperationException("There is no state on the stack to pop.");
        stateStack[0].OnStateExit(_params);
        stateStack.RemoveAt(0);
        stateNameStack.RemoveAt(0);
        if (stateStack.Count == 0)
        {
            currentState = new State();
            currentStateName = "";
            return;
        }
        stateStack[0].OnStateEnter(_params);
        currentState = stateStack[0];
        currentStateName = stateNameStack[0];
    }

    /// <summary>Exits only the top state (those below are not told) and empties the stack.</summary>
    public void ResetStates(IStateChangeInfo? _params)
    {
        if (stateStack.Count > 0)
            stateStack[0].OnStateExit(_params);
        stateStack.Clear();
        stateNameStack.Clear();
        currentState = new State();
        currentStateName = "";
    }
}

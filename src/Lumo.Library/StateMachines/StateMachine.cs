namespace LUMO.Library;

/// <summary>One current state, changed by name.</summary>
public class StateMachine : StateMachineBase, IChangeState
{
    /// <summary>Exits the current state and enters the one named; the same state is exited and entered again.</summary>
    /// <exception cref="KeyNotFoundException">No state has that name (the current state has been exited by then).</exception>
    public void ChangeState(string _stateName, IStateChangeInfo? _params)
    {
        currentState.OnStateExit(_params);
        currentState = Lookup(_stateName);
        currentStateName = _stateName;
        currentState.OnStateEnter(_params);
    }

    public void ChangeState(object _o, IStateChangeInfo? _params) => ChangeState(NameOf(_o), _params);

    /// <summary>Exits the current state and leaves the machine in its empty state named "".</summary>
    public void ResetStates(IStateChangeInfo? _params)
    {
        currentState.OnStateExit(_params);
        currentState = new State();
        currentStateName = "";
    }
}

namespace LUMO.Library;

/// <summary>A state of a <see cref="StateMachine"/> or <see cref="StateMachineStack"/>.</summary>
public interface IState
{
    /// <summary>Called by the owner's <see cref="StateMachineBase.Update"/> while this state is current.</summary>
    void StateUpdate(float elapsedTime);

    void OnStateEnter(IStateChangeInfo? _params);

    void OnStateExit(IStateChangeInfo? _params);
}

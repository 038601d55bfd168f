namespace LUMO.Library;

/// <summary>A state whose hooks do nothing until overridden; also the machines' empty state.</summary>
public class State : IState
{
    public virtual void StateUpdate(float elapsedTime)
    {
    }

    public virtual void OnStateEnter(IStateChangeInfo? _params)
    {
    }

    public virtual void OnStateExit(IStateChangeInfo? _params)
    {
    }
}

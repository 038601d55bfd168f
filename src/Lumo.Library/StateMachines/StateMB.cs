using Platform.Core;


namespace LUMO.Library;

/// <summary>A state that lives on a scene object; its hooks do nothing until overridden.</summary>
public class StateMB : Component, IState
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

namespace LUMO.Library;

/// <summary>A machine that changes its one current state by name.</summary>
public interface IChangeState
{
    void ChangeState(string _stateName, IStateChangeInfo? _params);

    void ChangeState(object _o, IStateChangeInfo? _params);
}

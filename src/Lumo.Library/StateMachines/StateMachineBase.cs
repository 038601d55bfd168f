namespace LUMO.Library;

/// <summary>Named states and the current one; the owner drives the current state's update.</summary>
public abstract class StateMachineBase
{
    protected readonly Dictionary<string, IState> states = new(StringComparer.Ordinal);
    protected IState currentState = new State();
    protected string currentStateName = "";

    public void Update(float elapsedTime) => currentState.StateUpdate(elapsedTime);

    /// <summary>Registers <paramref name="_state"/> under <paramref name="_name"/>, replacing an earlier one.</summary>
    public void Add(string _name, IState _state)
    {
        ArgumentNullException.ThrowIfNull(_name);
        ArgumentNullException.ThrowIfNull(_state);
        states[_name] = _state;
    }

    /// <summary>Registers under the text form of <paramref name="_o"/>, for instance an enumeration value's name.</summary>
    public void Add(object _o, IState _state) => Add(NameOf(_o), _state);

    public IState GetCurrentState() => currentState;

    public string GetCurrentStateName() => currentStateName;

    protected IState Lookup(string name) =>
        states.TryGetValue(name, out var state)
            ? state
            : throw new KeyNotFoundException($"No state is registered under the name \"{name}\".");

    protected static string NameOf(object o)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.ToString() ?? "";
    }
}

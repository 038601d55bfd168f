namespace LUMO.Library;

/// <summary>Whatever a state change carries; the machines pass it through unchanged.</summary>
public interface IStateChangeInfo
{
}

namespace LUMO.Library.Navigation;

/// <summary>Base of the transition extensions: holds the scene's description of the step.</summary>
public abstract class NGNDefineExtension(ExtensionParameters parameters) : INGNTransitionExtension
{
    protected readonly ExtensionParameters _parameters = parameters;

    public ExtensionParameters Parameters => _parameters;

    public abstract void Act(NGNPanel panel);
}

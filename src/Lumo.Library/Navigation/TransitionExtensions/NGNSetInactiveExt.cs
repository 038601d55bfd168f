namespace LUMO.Library.Navigation;

/// <summary>Deactivates the panel's object, so a hidden panel costs nothing.</summary>
public class NGNSetInactiveExt(ExtensionParameters parameters) : NGNDefineExtension(parameters)
{
    public override void Act(NGNPanel panel) => panel.Owner.SetActive(false);
}

using Platform.Logging;

namespace LUMO.Library.Navigation;

/// <summary>Moves the panel's object to a place in its parent's drawing order.</summary>
public class NGNSetSiblingIndexExt(ExtensionParameters parameters) : NGNDefineExtension(parameters)
{
    public override void Act(NGNPanel panel)
    {
        var siblings = panel.Owner.Parent?.Children.Count ?? panel.Owner.Scene?.Roots.Count ?? 0;
        if (_parameters.index >= siblings)
        {
            Log.Error("Error: Can not set sibling index to a value higher than the number of silblings");
            return;
        }
        panel.Owner.SetSiblingIndex(_parameters.index);
    }
}

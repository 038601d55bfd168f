namespace LUMO.Library.Navigation;

/// <summary>One extra step of a transition as the scene describes it.</summary>
[Serializable]
public class ExtensionParameters
{
    public ExtensionType type;
    public ExtensionTrigger trigger = ExtensionTrigger.AfterHide;
    public int index;
}

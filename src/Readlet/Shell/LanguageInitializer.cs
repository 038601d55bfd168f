using Platform.Core;


namespace LUMO.Readlet;

/// <summary>Loads the text table as soon as the scene comes alive, then removes itself.</summary>
public sealed class LanguageInitializer : Component
{
    protected override void Awake()
    {
        Language.Initialize();
        Owner.Destroy();
    }
}

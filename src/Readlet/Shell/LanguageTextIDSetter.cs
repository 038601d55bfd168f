using Platform.Core;
using Platform.UI;


namespace LUMO.Readlet;

/// <summary>Fills the label on its object from the text table when created; an empty id keeps the scene's text.</summary>
public sealed class LanguageTextIDSetter : Component
{
    public string id = "";

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(id)) return;
        if (Owner.GetComponent<Label>() is { } label) label.Text = Language.GetText(id) ?? "";
    }
}

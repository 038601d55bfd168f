using Platform.Core;
using Platform.UI;


namespace LUMO.Readlet;

/// <summary>A text in one of the product's colours.</summary>
public class WhitelabelColoredText : WhitelabelColoredObject
{
    protected override void Apply()
    {
        if (ColorOf(colorID) is { } color && GetComponent<Label>() is { } label)
            label.Color = color.WithAlpha(label.Color.a);
    }
}

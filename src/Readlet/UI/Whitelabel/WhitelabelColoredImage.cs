using Platform.Core;
using Platform.UI;


namespace LUMO.Readlet;

/// <summary>An image in one of the product's colours.</summary>
public class WhitelabelColoredImage : WhitelabelColoredObject
{
    protected override void Apply()
    {
        if (ColorOf(colorID) is { } color && GetComponent<Image>() is { } image)
            image.Color = color.WithAlpha(image.Color.a);
    }
}

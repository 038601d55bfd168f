namespace LUMO.Readlet;

/// <summary>A pager whose dots take one of the product's colours and the highlight colour for the current page.</summary>
public class WhitelabelColoredPager : WhitelabelColoredObject
{
    public COLOR_ID highlightColorID = COLOR_ID.Color2;

    protected override void Apply()
    {
        if (GetComponent<Pager>() is not { } pager) return;
        if (ColorOf(colorID) is { } idle) pager.idleColor = idle;
        if (ColorOf(highlightColorID) is { } selected) pager.selectedColor = selected;
    }
}

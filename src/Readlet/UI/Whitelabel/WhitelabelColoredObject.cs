using Platform.Core;
using Platform.UI;


namespace LUMO.Readlet;

/// <summary>
/// Marks which of the product's two colours (brand and accent of the product profile) an element
/// takes. When created it gives its element that colour of <see cref="theme"/>, which the scene
/// set-up hands it, and removes itself: the colours are fixed for the run, so nothing is left to do.
/// </summary>
public class WhitelabelColoredObject : Component
{
    public COLOR_ID colorID = COLOR_ID.Color1;
    /// <summary>The product's look, set by the scene set-up; without one the element keeps its colour.</summary>
    public Theme? theme;

    protected override void Awake()
    {
        Apply();
        Destroy();
    }

    /// <summary>The product's colour of <paramref name="id"/>, or none for <see cref="COLOR_ID.DontSet"/> and without a theme.</summary>
    protected Color? ColorOf(COLOR_ID id) => id switch
    {
        COLOR_ID.Color1 => theme?.Brand,
        COLOR_ID.Color2 => theme?.Accent,
        _ => null,
    };

    /// <summary>Colours the element; the base marker colours a plain graphic on its object.</summary>
    protected virtual void Apply()
    {
        if (ColorOf(colorID) is { } color && GetComponent<Graphic>() is { } graphic)
            graphic.Color = color.WithAlpha(graphic.Color.a);
    }
}

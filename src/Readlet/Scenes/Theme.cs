using Platform.Core;
using Platform.Rendering;
using Platform.Storage;

namespace LUMO.Readlet;

/// <summary>
/// The product's look: brand name, colours, fonts and the sizes of the main scene, in layout
/// units of the 768 × 1366 reference canvas. One value is made at start from the publisher's
/// profile (<see cref="From"/>, or <see cref="Sample"/> without one) and handed to the scene
/// builders; the sizes and the fixed colours are the same for every product.
/// </summary>
public sealed class Theme
{
    public const string SampleProductName = "Lesewelt";
    public const string SamplePublisherName = "Verlag am Fluss";
    private static readonly Color SampleBrand = Color.Hex("#1F5F8B");
    private static readonly Color SampleAccent = Color.Hex("#F2A93B");

    public static readonly Color Background = Color.Hex("#F6F4EF");
    public static readonly Color Text = Color.Hex("#1E1E1E");
    public static readonly Color SecondaryText = Color.Hex("#6B6B6B");
    public static readonly Color Lines = Color.Hex("#D9D5CC");
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);

    public const float BodySize = 26f;
    public const float SmallSize = 22f;
    /// <summary>The smallest text in window pixels, however short the window: the canvas's scale stops there.</summary>
    public const float LeastTextPixels = 14f;
    public const float HeadlineSize = 34f;
    public const float ButtonTextSize = 26f;

    public const float HeaderHeight = 104f;
    public const float HeaderButtonSize = 88f;
    public const float HeaderButtonInset = 8f;
    public const float SideMargin = 32f;
    public const float StatusHeight = 56f;

    public const float DialogWidth = 600f;
    public const float DialogCornerRadius = 18f;
    public const float DialogPadding = 40f;
    public const float DialogButtonHeight = 64f;

    public const float PanelFadeSeconds = 0.4f;

    private Theme(ProductProfile profile, Font? regular, Font? bold)
    {
        ProductName = profile.ProductName;
        PublisherName = profile.PublisherName;
        Brand = profile.BrandColor;
        Accent = profile.AccentColor;
        AboutText = profile.AboutText;
        Logo = profile.Logo;
        Regular = regular;
        Bold = bold ?? regular;
    }

    public string ProductName { get; }
    public string PublisherName { get; }
    /// <summary>Colour 1 of the product: the header, buttons and headlines.</summary>
    public Color Brand { get; }
    /// <summary>Colour 2 of the product: progress, the new-book mark and the hint.</summary>
    public Color Accent { get; }
    /// <summary>The publisher's about text; none: the text table's.</summary>
    public string? AboutText { get; }
    /// <summary>The publisher's logo (PNG or JPEG bytes); none without one.</summary>
    public byte[]? Logo { get; }
    public Font? Regular { get; }
    /// <summary>The bold face; the regular one where the resources lack it.</summary>
    public Font? Bold { get; }

    /// <summary>The publisher's name, colours, about text and logo, with the fonts shipped in the app's resources.</summary>
    public static Theme From(ProductProfile profile) =>
        new(profile, LoadFont("DejaVuSans.ttf"), LoadFont("DejaVuSans-Bold.ttf"));

    /// <summary>The sample product's look, without a logo or an about text of its own: what the app shows when started without a profile.</summary>
    public static Theme Sample() => From(new ProductProfile
    {
        ProductName = SampleProductName,
        PublisherName = SamplePublisherName,
        BrandColor = SampleBrand,
        AccentColor = SampleAccent,
    });

    private static Font? LoadFont(string resourceName) =>
        Resources.GetPath(resourceName) is { } path ? Font.Load(path) : null;
}

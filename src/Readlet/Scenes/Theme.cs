using Platform;
using Platform.Storage;

namespace LUMO.Readlet;

/// <summary>
/// The product's look: brand name, colours, fonts and the sizes of the main scene, in layout
/// units of the 768 × 1366 reference canvas. The sample product's values stand until a
/// publisher's profile is applied (<see cref="Apply"/>), before the scenes are built.
/// </summary>
public sealed class Theme
{
    public const string SampleProductName = "Lesewelt";
    public const string SamplePublisherName = "Verlag am Fluss";
    private static readonly Color SampleBrand = Color.Hex("#1F5F8B");
    private static readonly Color SampleAccent = Color.Hex("#F2A93B");

    static Theme() => StaticState.OnReset(ApplySample);

    public static string ProductName { get; private set; } = SampleProductName;
    public static string PublisherName { get; private set; } = SamplePublisherName;
    /// <summary>Colour 1 of the product: the header, buttons and headlines.</summary>
    public static Color Brand { get; private set; } = SampleBrand;
    /// <summary>Colour 2 of the product: progress, the new-book mark and the hint.</summary>
    public static Color Accent { get; private set; } = SampleAccent;
    /// <summary>The publisher's about text; none: the text table's.</summary>
    public static string? AboutText { get; private set; }
    /// <summary>The publisher's logo (PNG or JPEG bytes); none without one.</summary>
    public static byte[]? Logo { get; private set; }

    /// <summary>Takes the publisher's name, colours, about text and logo. Call before the scenes are built.</summary>
    public static void Apply(ProductProfile profile)
    {
        ProductName = profile.ProductName;
        PublisherName = profile.PublisherName;
        Brand = profile.BrandColor;
        Accent = profile.AccentColor;
        AboutText = profile.AboutText;
        Logo = profile.Logo;
    }

    private static void ApplySample()
    {
        ProductName = SampleProductName;
        PublisherName = SamplePublisherName;
        Brand = SampleBrand;
        Accent = SampleAccent;
        AboutText = null;
        Logo = null;
    }
    public static readonly Color Background = Color.Hex("#F6F4EF");
    public static readonly Color Text = Color.Hex("#1E1E1E");
    public static readonly Color SecondaryText = Color.Hex("#6B6B6B");
    public static readonly Color Lines = Color.Hex("#D9D5CC");
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);

    public const float BodySize = 26f;
    public const float SmallSize = 22f;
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

    public Theme(Font? regular, Font? bold)
    {
        Regular = regular;
        Bold = bold ?? regular;
    }

    public Font? Regular { get; }
    public Font? Bold { get; }

    /// <summary>The fonts shipped in the app's resources; a missing bold face falls back to the regular one.</summary>
    public static Theme Load() => new(LoadFont("DejaVuSans.ttf"), LoadFont("DejaVuSans-Bold.ttf"));

    public static Font? LoadFont(string resourceName) =>
        Resources.GetPath(resourceName) is { } path ? Font.Load(path) : null;
}

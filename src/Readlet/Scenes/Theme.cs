using Platform;
using Platform.Storage;

namespace LUMO.Readlet;

/// <summary>
/// The sample product's look: brand name, colours, fonts and the sizes of the main scene, in
/// layout units of the 768 × 1366 reference canvas. A publisher's profile changes these.
/// </summary>
public sealed class Theme
{
    public const string ProductName = "Lesewelt";
    public const string PublisherName = "Verlag am Fluss";

    public static readonly Color Brand = Color.Hex("#1F5F8B");
    public static readonly Color Accent = Color.Hex("#F2A93B");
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

namespace Platform.Desktop;

/// <summary>How the desktop window is opened and how long it runs.</summary>
public sealed class DesktopHostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Window title: the product's name.</summary>
    public string Title { get; init; } = "Readlet";

    /// <summary>Window width in pixels; portrait, phone-shaped by default.</summary>
    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Frames to draw before the window closes by itself; none runs until the app or the user ends it.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written from the last of <see cref="Frames"/>; none writes nothing.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The window's icon, an encoded PNG or JPEG (the product's logo); none keeps the system's.</summary>
    public byte[]? Icon { get; init; }

    /// <summary>Let the graphics library's own notices through (start-up details, GL driver).</summary>
    public bool VerboseBackend { get; init; }
}

/*
 * Starts the showcase as a process of its own through RunAsync and judges it by its exit code, its
 * printed text and the picture it saves. The drawing tests ask for a fixed number of frames and a
 * screenshot in a temporary folder, check the exit code first so that a failed run reports its own
 * output, and then decode the picture and sample its pixels. The unknown page test stops at the
 * exit code and the message, and so runs without a display too.
 */
using Platform.Imaging;

namespace EndToEnd;

/// <summary>The showcase in a real window: a 2D page and a 3D page draw what they show.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShowcaseWindowTests
{
    [SkippableTheory]
    [InlineData("Navigation", "F4F1EA")]
    [InlineData("Drehen", "22313F")]
    public async Task A_page_opened_from_the_command_line_is_drawn_in_the_window(string page, string background)
    {
        Skip.IfNot(DesktopProgram.HasDisplay, WindowCollection.NoDisplay);
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");

        var (exit, output) = await RunAsync("--page", page, "--data-dir", temp.File("data"), "--frames", "30", "--screenshot", shot);

        Assert.True(exit == 0, $"exit {exit}: {output}");
        var image = ImageDecoder.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = new HashSet<int>();
        // Four bytes make a pixel; the fourth stays out of the key, so pixels that differ just
        // there count as one colour.
        for (var i = 0; i + 3 < image.Pixels.Length; i += 4)
            colours.Add(image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2]);
        Assert.True(colours.Count > 8, $"The {page} page shows (almost) a single colour.");
        // The middle of the window shows what the page is about (a screen panel, the textured cube), not its background.
        var (r, g, b, _) = image.GetPixel(270, 400);
        var bg = Convert.ToInt32(background, 16);
        // Sum of the three channel differences, 0 to 765. Against 22313F (34, 49, 63) a pixel (50,
        // 60, 70) gives 16 + 11 + 7 = 34 and still counts as background.
        var distance = Math.Abs(r - (bg >> 16)) + Math.Abs(g - ((bg >> 8) & 0xFF)) + Math.Abs(b - (bg & 0xFF));
        Assert.True(distance > 40, $"The middle of the {page} page shows its background colour ({r}, {g}, {b}).");
    }

    [SkippableFact]
    public async Task A_simulated_cut_out_shrinks_the_fitted_area_to_the_safe_area()
    {
        Skip.IfNot(DesktopProgram.HasDisplay, WindowCollection.NoDisplay);
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");

        // The area is x, y, width, height with y counted from the bottom: of the 960 rows, 40 stay
        // free below and 960 - 40 - 860 = 60 above. In the picture, counted from the top, row 945
        // lies in the lower strip (920 to 959) and row 900 inside the area.
        var (exit, output) = await RunAsync("--page", "Sicherer Bereich", "--safe-area", "0,40,540,860", "--data-dir", temp.File("data"), "--frames", "20", "--screenshot", shot);

        Assert.True(exit == 0, $"exit {exit}: {output}");
        var image = ImageDecoder.Decode(File.ReadAllBytes(shot));
        // The safe area is tinted; the 40 pixels below it show the page's plain paper.
        Assert.Equal((0xF4, 0xF1, 0xEA), Rgb(image, 500, 945));
        Assert.NotEqual((0xF4, 0xF1, 0xEA), Rgb(image, 500, 900));
    }

    private static (int, int, int) Rgb(ImageData image, int x, int y)
    {
        var (r, g, b, _) = image.GetPixel(x, y);
        return (r, g, b);
    }

    [Fact]
    public async Task An_unknown_page_is_refused_with_the_usage_exit_code()
    {
        var (exit, output) = await RunAsync("--page", "Keine solche Seite");
        Assert.Equal(64, exit);
        Assert.Contains("Keine Seite", output);
    }

    private static async Task<(int exit, string output)> RunAsync(params string[] args)
    {
        var result = await DesktopProgram.RunAsync(args, dll: DesktopProgram.ShowcaseDllPath);
        // Both streams are joined, so a message is found whichever one it was written to.
        return (result.ExitCode, result.Output + result.Errors);
    }
}

using System.Diagnostics;
using Platform.Imaging;

namespace EndToEnd;

/// <summary>The real program driven by real mouse events from the X server.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowClickTests
{
    // The information button sits at the right end of the header (104 of the 1366 reference
    // units high); in the default 540 × 960 window its middle is here.
    private const int InfoButtonX = 503, InfoButtonY = 37;

    [SkippableFact]
    public async Task A_click_on_the_information_button_opens_the_app_information_with_a_back_button()
    {
        Skip.IfNot(DesktopProgram.HasDisplay, WindowCollection.NoDisplay);
        Skip.IfNot(XServerTools.ToolExists("xdotool"), "xdotool is not installed: it sends the mouse events.");
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");
        // Long enough for the click to land well before the last frame, even on a busy machine.
        using var app = DesktopProgram.Start(["--data-dir", temp.File("data"), "--frames", "900", "--screenshot", shot]);

        await WaitForStartAsync(app);
        var window = (await XServerTools.XdotoolAsync("search", "--sync", "--onlyvisible", "--pid", app.Id.ToString())).Split('\n')[0].Trim();
        // A plain click: press and release reach the window between two frames.
        await Task.Delay(500);
        await XServerTools.XdotoolAsync("mousemove", "--window", window, InfoButtonX.ToString(), InfoButtonY.ToString());
        await Task.Delay(300);
        await XServerTools.XdotoolAsync("click", "1");
        var result = await DesktopProgram.FinishAsync(app);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        var image = ImageDecoder.Decode(File.ReadAllBytes(shot));
        // The header shows its back arrow (white on the brand colour) only while a panel is open.
        Assert.True(WhitePixels(image, 10, 10, 60, 64) > 20, "No back button in the header: the click did not open the panel.");
    }

    /// <summary>Reads the program's output until it starts its first frame (the line naming the content server).</summary>
    private static async Task WaitForStartAsync(Process app)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        var seen = new List<string>();
        while (await app.StandardOutput.ReadLineAsync(limit.Token) is { } line)
        {
            seen.Add(line);
            if (line.Contains(": content from ", StringComparison.Ordinal))
                return;
        }
        var errors = await app.StandardError.ReadToEndAsync();
        await app.WaitForExitAsync();
        throw new InvalidOperationException($"The program ended (exit {app.ExitCode}) before its first frame: {string.Join('\n', seen)}{errors}");
    }


    private static int WhitePixels(ImageData image, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b, _) = image.GetPixel(x, y);
                if (r > 230 && g > 230 && b > 230)
                    count++;
            }
        return count;
    }

}

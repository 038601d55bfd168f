/*
 * Runs the program with a frame count and a screenshot path and compares exit code, error text and
 * picture with what that run should leave. Two tests let DesktopProgram.RunAsync carry the run to
 * its end, one with a path that can be written and one without; the third holds a RunningApp so
 * that it can send a signal in the middle. Each run has its own temporary data folder, so no
 * settings carry over from one to the next.
 */
using Platform.Imaging;

namespace EndToEnd;

/// <summary>
/// The real program in a real window: after a few frames its screenshot shows the app at the
/// window's size, and a run that saves no picture fails.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowScreenshotTests
{
    [SkippableTheory]
    [InlineData(null, 540, 960)]
    [InlineData("600x800", 600, 800)]
    public async Task Thirty_frames_leave_a_picture_of_the_window_that_is_not_blank(string? size, int width, int height)
    {
        Skip.IfNot(DesktopProgram.HasDisplay, WindowCollection.NoDisplay);
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");
        var args = new List<string> { "--data-dir", temp.File("data"), "--frames", "30", "--screenshot", shot };
        // Without a size the argument is left out altogether, so the first case checks the default
        // window of 540 × 960.
        if (size != null)
            args.AddRange(["--size", size]);

        var result = await DesktopProgram.RunAsync(args);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}{result.Output}");
        var image = ImageDecoder.Decode(File.ReadAllBytes(shot));
        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.True(DistinctColours(image) > 8, "The screenshot shows (almost) a single colour.");
    }

    [SkippableFact]
    public async Task A_screenshot_that_cannot_be_written_fails_the_run_with_the_reason()
    {
        Skip.IfNot(DesktopProgram.HasDisplay, WindowCollection.NoDisplay);
        using var temp = new TempFolder();

        // The test does not create the folder "missing", so the frames run but the picture cannot
        // be stored. Five frames are enough, as no picture is examined.
        var result = await DesktopProgram.RunAsync(["--data-dir", temp.File("data"), "--frames", "5", "--screenshot", temp.File("missing/shot.png")]);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Das Bildschirmfoto konnte nicht gespeichert werden", result.Errors);
    }

    [SkippableFact]
    public async Task A_run_ended_before_its_last_frame_fails_without_a_picture()
    {
        Skip.IfNot(RunningApp.CanDrive, WindowCollection.NoDisplay);
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");
        // At 60 frames a second 100000 frames take nearly 28 minutes, so the signal comes long
        // before the last one.
        await using var app = await RunningApp.StartAsync("--data-dir", temp.File("data"), "--frames", "100000", "--screenshot", shot);

        app.Signal(15);

        var (code, _) = await app.WaitForExitAsync();
        // A terminated run normally ends with 0; here a picture was asked for and not made, so the
        // run counts as failed.
        Assert.Equal(1, code);
        Assert.False(File.Exists(shot), "A picture was saved from a run that did not reach its last frame.");
    }

    private static int DistinctColours(ImageData image)
    {
        var colours = new HashSet<int>();
        var p = image.Pixels;
        // Packs red, green and blue into one number, so (255, 128, 0) becomes 0xFF8000; the fourth
        // byte is skipped.
        for (var i = 0; i + 3 < p.Length; i += 4)
            colours.Add(p[i] << 16 | p[i + 1] << 8 | p[i + 2]);
        return colours.Count;
    }
}

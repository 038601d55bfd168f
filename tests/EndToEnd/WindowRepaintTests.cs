using Platform.Imaging;

namespace EndToEnd;

/// <summary>
/// The window keeps its picture and repaints only what changed: after the shelf's start, with its
/// covers fading in one after another, the kept picture is the one a whole repaint gives.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowRepaintTests
{
    [SkippableFact]
    public async Task The_picture_repainted_where_it_changed_equals_the_picture_painted_whole()
    {
        Skip.IfNot(DesktopProgram.HasDisplay, WindowCollection.NoDisplay);
        using var temp = new TempFolder();

        var inParts = await ShotAsync(temp, "parts", whole: false);
        var whole = await ShotAsync(temp, "whole", whole: true);

        Assert.Equal((whole.Width, whole.Height), (inParts.Width, inParts.Height));
        var differing = 0;
        for (var i = 0; i < whole.Pixels.Length; i += 4)
        {
            if (whole.Pixels.AsSpan(i, 3).SequenceEqual(inParts.Pixels.AsSpan(i, 3)))
                continue;
            differing++;
        }
        Assert.True(differing == 0, $"{differing} pixels differ from the picture painted whole");
    }

    private static async Task<ImageData> ShotAsync(TempFolder temp, string name, bool whole)
    {
        var shot = temp.File(name + ".png");
        Environment.SetEnvironmentVariable("READLET_WHOLE_FRAMES", whole ? "1" : null);
        try
        {
            // Five seconds: the covers have arrived and every fade has ended.
            var result = await DesktopProgram.RunAsync(["--data-dir", temp.File(name), "--frames", "300", "--screenshot", shot]);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}{result.Output}");
        }
        finally
        {
            Environment.SetEnvironmentVariable("READLET_WHOLE_FRAMES", null);
        }
        return ImageDecoder.Decode(File.ReadAllBytes(shot));
    }
}

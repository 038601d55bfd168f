/*
 * Checks the factors ScreenValues derives from the host's screen. The values are computed at the
 * first read and then kept, so size and density must be set on a new environment before anything
 * is read.
 */
using LUMO.Readlet;

namespace Readlet.Tests.Shell;

public sealed class ScreenValuesTests
{
    /// <summary>
    /// For 1080 by 1920 at 420 dpi the scale is 768 / 1080 = 0.711, the density factor 420 / 132 =
    /// 3.182, and four pixels become 12.727. Turning the screen changes nothing, and a density of 0
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 420f, 768f / 1080, 420f / 132, 12.7273f)]
    [InlineData(1920, 1080, 420f, 768f / 1080, 420f / 132, 12.7273f)]
    [InlineData(800, 800, 132f, 768f / 800, 1f, 4f)]
    [InlineData(540, 960, 0f, 768f / 540, 0f, 0f)]
    public void Factors_compare_the_shorter_sides_and_the_densities(int width, int height, float dpi, float scale, float dpiFactor, float fourPixels)
    {
        using var env = new ShellEnvironment();
        env.Host.Engine.Screen.Width = width;
        env.Host.Engine.Screen.Height = height;
        env.Host.Engine.Screen.Dpi = dpi;

        Assert.Equal(scale, ScreenValues.ScreenScaleFactor, 0.0001f);
        Assert.Equal(dpiFactor, ScreenValues.DPIScaleFactor, 0.0001f);
        Assert.Equal(fourPixels, ScreenValues.GetUIPixelDistanceByDPI(4), 0.001f);
    }

    [Fact]
    public void The_values_are_computed_once_at_the_first_read()
    {
        using var env = new ShellEnvironment();
        var screen = env.Host.Engine.Screen;
        screen.Width = 1080;
        screen.Height = 1920;
        screen.Dpi = 420;
        Assert.False(ScreenValues.initialized);

        var first = ScreenValues.DPIScaleFactor;
        screen.Width = 1920;
        screen.Height = 1080;
        // A new computation would give 96 / 132 = 0.727 instead of 3.182. The turned screen still
        // has a shorter side of 1080.
        screen.Dpi = 96;

        Assert.True(ScreenValues.initialized);
        Assert.Equal(first, ScreenValues.DPIScaleFactor);
        Assert.Equal(768f / 1080, ScreenValues.ScreenScaleFactor, 0.0001f);
        Assert.Equal((768, 1366), (ScreenValues.widthReferenceApp, ScreenValues.heightReferenceApp));
    }
}

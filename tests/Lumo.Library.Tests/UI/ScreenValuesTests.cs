/*
 * Checks the static ScreenValues: the size of the app's reference screen on a given display, the
 * tablet test, conversions between pixels, inches and UI units, and the stored density. The values
 * are computed by ReInitialize from the engine's current screen, so each test sets screen, canvas
 * or resources first and calls it afterwards, mostly through Screen. Without a settings resource
 * the expected reference is 640 x 1136.
 */
using LUMO.Library.UI;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Logging;
using Platform.Storage;

namespace Lumo.Library.Tests.UI;

public sealed class ScreenValuesTests : IDisposable
{
    private HeadlessHost _host = new(1080, 2340);
    private readonly LogCapture _log = new();
    /// <summary>
    /// Keeps stored preferences and the settings resource of a test in a folder of its own.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// ReInitialize must come last: ScreenValues keeps what it computed, so new screen values count
    /// only after it.
    /// </summary>
    private void Screen(int width, int height, float dpi = 420)
    {
        _host.Engine.Screen.Width = width;
        _host.Engine.Screen.Height = height;
        _host.Engine.Screen.Dpi = dpi;
        ScreenValues.ReInitialize();
    }

    [Fact]
    public void A_tall_portrait_screen_heightens_the_reference_to_its_aspect_ratio()
    {
        Screen(1080, 2340);
        // The ratios are rounded to three places: 640 / 1136 gives 0.563 and 1080 / 2340 gives
        // 0.462.
        Assert.Equal(0.563f, ScreenValues.AspectRatioRefereneApp);
        Assert.Equal(0.462f, ScreenValues.AspectRatioCurrentApp);
        Assert.Equal(640, ScreenValues.WidthCurrentApp);
        // Uses the rounded ratio: 640 / 0.462 = 1385.3, so 1385. The exact ratio would give about
        // 1386.7.
        Assert.Equal(1385, ScreenValues.HeightCurrentApp);
        Assert.Equal(640f / 1080, ScreenValues.ScreenScaleFactor);
        Assert.Contains("No ScreenValuesSettings set! (Look for Scriptable Object and put a copy in a resources folder)", _log.Lines(LogLevel.Error));
    }

    [Fact]
    public void In_landscape_the_reference_turns_and_widens_and_the_short_sides_set_the_scale()
    {
        Screen(2340, 1080);
        Assert.Equal(1136, ScreenValues.WidthReferenceApp);
        Assert.Equal(640, ScreenValues.HeightReferenceApp);
        // The height of 640 stays and the width follows the screen: 640 x 2340 / 1080 is about
        // 1386.7, rounded to 1387.
        Assert.Equal(1387, ScreenValues.WidthCurrentApp);
        Assert.Equal(640f / 1080, ScreenValues.ScreenScaleFactor);
        Assert.True(ScreenValues.IsLandscape);
    }

    /// <summary>
    /// The diagonals are about 10.1, 6.4 and 9.3 inches. The second screen is too small, and the
    /// third is large enough but too wide at 2.37 to 1.
    /// </summary>
    [Theory]
    [InlineData(1600, 2560, 300, true)]
    [InlineData(1080, 2340, 400, false)]
    [InlineData(2560, 1080, 300, false)]
    public void A_screen_of_seven_inches_or_more_that_is_not_too_wide_is_a_tablet(int width, int height, float dpi, bool tablet)
    {
        Screen(width, height, dpi);
        Assert.Equal(tablet, ScreenValues.IsTablet);
    }

    [Fact]
    public void Conversions_go_through_the_density_and_the_scale_to_the_reference()
    {
        Screen(1080, 2340, 432);
        Assert.Equal(864, ScreenValues.GetScreenPixelsFromInches(2));
        Assert.Equal(0.5f, ScreenValues.GetInchesFromScreenPixels(216));
        // One inch is 432 screen pixels, and one screen pixel is 640 / 1080 UI pixels in
        // ScreenScaleFactor. The expected value divides by that factor, which gives 729.
        Assert.Equal(432 / (640f / 1080), ScreenValues.GetUIPixelsFromInches(1), 2);
        // A distance grows with the density relative to 326: 10 x 432 / 326 is about 13.25.
        Assert.Equal(10 * 432f / 326, ScreenValues.GetUIPixelDistanceByDPI(10), 3);
    }

    [Fact]
    public void A_root_at_constant_physical_size_makes_the_ui_density_scaled_and_its_scale_the_measure()
    {
        _host.Engine.Screen.Dpi = 320;
        var root = new SceneObject("ui");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasUIScaler>().ScalerMode = ScalerMode.ConstantPhysicalSize;
        _host.Add(root);
        // The scaler must have computed its scale, 320 / 160 = 2, before ReInitialize reads it
        // from the canvas.
        _host.Step();
        ScreenValues.ReInitialize();

        Assert.True(ScreenValues.IsDPIScaledUI);
        Assert.Equal(2f, ScreenValues.CanvasScaleFactor);
        Assert.Equal(2f, ScreenValues.DPIScaleFactor);
        // 320 pixels per inch divided by the canvas scale 2 gives 160 UI pixels, so 80 of them are
        // half an inch.
        Assert.Equal(160f, ScreenValues.GetUIPixelsFromInches(1));
        Assert.Equal(0.5f, ScreenValues.GetInchesFromUIPixels(80));
        Assert.Contains("Warning: Scale factors are different, so there could be an issue with the execution order.", _log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_stored_density_counts_only_on_the_device_model_that_stored_it()
    {
        // Points the preferences at the test's own folder, so the stored density does not mix with
        // other stored values.
        Prefs.Reset(_folder.Path);
        _host.Engine.App.DeviceModel = "Phone A";
        ScreenValues.SaveOverwriteDPI(500);
        // The argument is the fallback. The stored 500 wins on the same model, while on Phone B
        // the passed 160 comes back.
        Assert.Equal(500, ScreenValues.GetOverwriteDPI(160));
        _host.Engine.App.DeviceModel = "Phone B";
        Assert.Equal(160, ScreenValues.GetOverwriteDPI(160));
    }

    [Fact]
    public void The_reference_screen_comes_from_the_settings_resource_when_there_is_one()
    {
        File.WriteAllText(Path.Combine(_folder.Path, "ScreenValuesSettings.json"), """{ "_referenceDPI": 160, "_referenceWidth": 768, "_referenceHeight": 1366 }""");
        // The resources folder must be configured before Screen, whose ReInitialize looks for the
        // settings there.
        DataFolders.Configure("LumoTests", _folder.Path, resourcesPath: _folder.Path);
        Screen(768, 1366, 160);
        Assert.Equal(160, ScreenValues.DpiReferenceApp);
        // Screen and reference agree in size and density, so both factors are 1. With the 640 wide
        // default, the scale would be 640 / 768.
        Assert.Equal(1f, ScreenValues.ScreenScaleFactor);
        Assert.Equal(1f, ScreenValues.DPIScaleFactor);
    }
}

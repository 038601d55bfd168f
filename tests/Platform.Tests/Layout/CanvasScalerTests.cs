/*
 * Checks how a canvas scaler turns window size, density and mode into the scale factor of its
 * canvas. Build makes a host with one scaled canvas and steps it once, because the scale is
 * applied during a frame. It hands the host over to the test, which must dispose it. The canvas
 * rectangle is then measured in units and its world rectangle in pixels.
 */
using System.Numerics;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;

namespace Platform.Tests.Layout;

public sealed class CanvasScalerTests
{
    private static (HeadlessHost host, Canvas canvas) Build(int width, int height, Action<CanvasScaler> setUp, float dpi = 96)
    {
        var host = new HeadlessHost(width, height);
        // The density and the scaler settings must be in place before the step below, since the
        // tests read the scale factor right after it.
        host.Engine.Screen.Dpi = dpi;
        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        setUp(root.AddComponent<CanvasScaler>());
        host.Add(root);
        host.Step();
        return (host, canvas);
    }

    /// <summary>
    /// The cases follow (width / 768)^(1 − match) × (height / 1366)^match. For 768 × 683 and a
    /// match of 0.5 that is 1 × √0.5 ≈ 0.7071.
    /// </summary>
    [Theory]
    // Half the reference screen in both directions: every unit is half a pixel.
    [InlineData(384, 683, 0f, 0.5f)]
    [InlineData(768, 1366, 1f, 1f)]
    [InlineData(1536, 2732, 0.5f, 2f)]
    // Width at reference, height halved: matching width, height, or halfway (geometric mean).
    [InlineData(768, 683, 0f, 1f)]
    [InlineData(768, 683, 1f, 0.5f)]
    [InlineData(768, 683, 0.5f, 0.70710677f)]
    public void Scale_with_screen_size_matches_the_reference_screen(int width, int height, float match, float expectedScale)
    {
        var (host, canvas) = Build(width, height, s => s.MatchWidthOrHeight = match);
        using (host)
        {
            Assert.Equal(expectedScale, canvas.ScaleFactor, 4);
            var rect = canvas.Transform.rect;
            Assert.Equal(width / expectedScale, rect.width, 2);
            Assert.Equal(height / expectedScale, rect.height, 2);
            Assert.Equal(width, canvas.Transform.WorldRect.width, 2);
            Assert.Equal(height, canvas.Transform.WorldRect.height, 2);
        }
    }

    [Fact]
    public void Constant_pixel_and_physical_sizes_ignore_the_reference_screen()
    {
        var (pixelHost, pixel) = Build(540, 960, s => { s.Mode = ScaleMode.ConstantPixelSize; s.ScaleFactor = 1.5f; });
        using (pixelHost) Assert.Equal(1.5f, pixel.ScaleFactor, 4);

        // A density of 192 against a base of 96 gives 192 / 96 = 2.
        var (dpiHost, physical) = Build(540, 960, s => s.Mode = ScaleMode.ConstantPhysicalSize, dpi: 192);
        using (dpiHost) Assert.Equal(2f, physical.ScaleFactor, 4);
    }

    [Fact]
    public void A_resized_window_relays_the_canvas_in_the_next_frame()
    {
        var (host, canvas) = Build(768, 1366, _ => { });
        using (host)
        {
            var child = new SceneObject("Header");
            child.Transform.AnchorMin = new Vector2(0, 1);
            child.Transform.AnchorMax = Vector2.One;
            child.Transform.Pivot = new Vector2(0.5f, 1);
            child.Transform.SizeDelta = new Vector2(0, 100);
            child.SetParent(canvas.Owner);
            // No step is needed here: the rectangle is worked out when it is read. The top edge is
            // at 1366, so a header 100 high starts at 1266.
            Assert.Equal(new Rect(0, 1266, 768, 100), child.Transform.WorldRect);

            // New screen sizes only take effect in the following step. The scale becomes 0.5, the
            // header shrinks to 50 pixels, and its lower edge lies at 683 − 50 = 633.
            host.Engine.Screen.Width = 384;
            host.Engine.Screen.Height = 683;
            host.Step();

            Assert.Equal(0.5f, canvas.ScaleFactor, 4);
            var header = child.Transform.WorldRect;
            Assert.Equal(633, header.y, 2);
            Assert.Equal(384, header.width, 2);
            Assert.Equal(50, header.height, 2);
        }
    }
}

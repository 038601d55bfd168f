/*
 * Checks how SafeAreaHelper turns the screen's safe area into anchors, margins and change events,
 * and how a canvas reference resolution turns with the screen. Most tests set the screen values,
 * get a helper from Helper and compare its anchors, which are fractions of the screen size. The
 * helper reads the screen when a frame is stepped, so a changed screen value shows only after
 * Step. The safe area is measured from the bottom left, so a cut-out at the top shortens its
 * height.
 */
using System.Numerics;
using LUMO.Library.UI;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;

namespace Lumo.Library.Tests.UI;

public sealed class SafeAreaHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new(1080, 2340);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object first fills its whole canvas with anchors 0 to 1, so any other anchor comes from
    /// the helper. setUp runs before the object joins the canvas, so its options already hold for
    /// the first fit in Step.
    /// </summary>
    private SafeAreaHelper Helper(Action<SafeAreaHelper>? setUp = null)
    {
        var canvas = Scene3D.Canvas(_host);
        var obj = new SceneObject("safe");
        obj.Transform.AnchorMin = Vector2.Zero;
        obj.Transform.AnchorMax = Vector2.One;
        obj.Transform.SizeDelta = Vector2.Zero;
        var helper = obj.AddComponent<SafeAreaHelper>();
        setUp?.Invoke(helper);
        obj.SetParent(canvas);
        _host.Step();
        return helper;
    }

    [Theory]
    [InlineData(true, 2250f / 2340f)]
    [InlineData(false, 1f)]
    public void A_top_cut_out_lowers_the_upper_anchor_only_when_the_top_is_fitted(bool top, float maxY)
    {
        // 2340 - 2250 leaves 90 pixels at the top, so the upper anchor goes to 2250 / 2340, about
        // 0.96, if the top is fitted.
        _host.Engine.Screen.SafeArea = new Rect(0, 0, 1080, 2250);
        var helper = Helper(h => h.Top = top);
        Assert.Equal(Vector2.Zero, helper.Transform.AnchorMin);
        Assert.Equal(new Vector2(1, maxY), helper.Transform.AnchorMax);
    }

    [Fact]
    public void In_landscape_both_corners_follow_the_safe_area_and_a_rotation_refits()
    {
        // Top and bottom fitting are off, yet the vertical anchors are expected to follow the area
        // in landscape.
        var helper = Helper(h => { h.Top = false; h.Bottom = false; });
        var changes = 0;
        // Added after the first fit in Helper, so the count starts with the rotation.
        helper.SafeAreaChanged.AddListener(() => changes++);
        _host.Engine.Screen.Width = 2340;
        _host.Engine.Screen.Height = 1080;
        // Spans 90 to 2250 across and 30 to 1080 up, which gives the lower corner 90 / 2340 and 30
        // / 1080, and the upper corner 2250 / 2340 and 1.
        _host.Engine.Screen.SafeArea = new Rect(90, 30, 2160, 1050);
        _host.Step();
        Assert.Equal(1, changes);
        Assert.Equal(new Vector2(90f / 2340, 30f / 1080), helper.Transform.AnchorMin);
        Assert.Equal(new Vector2(2250f / 2340, 1), helper.Transform.AnchorMax);
        // An unchanged area must not raise the event again on later frames.
        _host.Step(3);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_safe_area_that_is_not_a_number_is_refused_and_tried_again_next_frame()
    {
        var helper = Helper();
        // The result tells whether the area was applied; one bad coordinate is enough to refuse
        // it.
        Assert.False(helper.ApplySafeArea(new Rect(float.NaN, 0, 1080, 2250)));
        _host.Engine.Screen.SafeArea = new Rect(0, float.NaN, 1080, 2250);
        _host.Step();
        // A refused area leaves the anchors as they were, and the next valid one is applied in a
        // single step.
        Assert.Equal(Vector2.One, helper.Transform.AnchorMax);
        _host.Engine.Screen.SafeArea = new Rect(0, 0, 1080, 2250);
        _host.Step();
        Assert.Equal(2250f / 2340f, helper.Transform.AnchorMax.Y);
        // An area 1200 wide does not fit the 1080 wide screen and is refused too.
        Assert.False(helper.ApplySafeArea(new Rect(0, 0, 1200, 2340)));
    }

    [Fact]
    public void The_unsafe_margins_come_as_signed_borders_and_positive_paddings_in_ui_units()
    {
        _host.Engine.Screen.SafeArea = new Rect(0, 0, 1080, 2250);
        var helper = Helper(h => h.CalculateUnsafePaddings = true);
        // 2340 - 2250 = 90 pixels are unsafe. The same number is expected in UI units, so the
        // canvas scale is 1 here.
        Assert.Equal(-90, helper.UnsafeBorders!.Top, 3);
        Assert.Equal(0, helper.UnsafeBorders.Bottom);
        Assert.Equal(90, helper.UnsafePaddings!.Bottom, 3);
        Assert.Equal(0, helper.UnsafePaddings.Top);
    }

    /// <summary>
    /// 28 and 32 are the ends of the range that is treated specially; 27 and 33 lie just outside
    /// it.
    /// </summary>
    [Theory]
    [InlineData(27, "")]
    [InlineData(28, "off,on")]
    [InlineData(32, "off,on")]
    [InlineData(33, "")]
    public void Android_versions_28_to_32_have_drawing_into_the_cut_out_switched_off_and_on_after_start(int level, string expected)
    {
        var switches = new List<string>();
        SafeAreaHelper.AndroidAPILevel = level;
        // Set before the helper is created, so that a switch made in its very first frame is
        // recorded as well.
        SafeAreaHelper.CutoutDrawingSwitch = on => switches.Add(on ? "on" : "off");
        Helper();
        // Further frames give the helper time to switch drawing off and on again after its start.
        _host.Step(4);
        Assert.Equal(expected, string.Join(",", switches));
    }

    [Fact]
    public void Turning_to_landscape_turns_a_portrait_reference_resolution_and_matches_the_height()
    {
        var canvas = Scene3D.Canvas(_host);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.ReferenceResolution = new Vector2(768, 1366);
        canvas.AddComponent<ScreenScaledCanvasOrientationChangedHandler>();
        // The first step is in portrait and must leave the resolution alone; only the turn below
        // swaps 768 x 1366 to 1366 x 768.
        _host.Step();
        Assert.Equal(new Vector2(768, 1366), scaler.ReferenceResolution);
        _host.Engine.Screen.Width = 2340;
        _host.Engine.Screen.Height = 1080;
        _host.Step();
        Assert.Equal(new Vector2(1366, 768), scaler.ReferenceResolution);
        // For a canvas scaler, 1 means that the height alone decides the scale.
        Assert.Equal(1, scaler.MatchWidthOrHeight);
    }
}

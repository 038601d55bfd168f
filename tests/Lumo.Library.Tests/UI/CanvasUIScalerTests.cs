/*
 * Checks how CanvasUIScaler derives a canvas scale from the screen density, copies it from another
 * scaler and finds the outermost scaler. Root sets the density, builds a canvas with a scaler and
 * steps one frame, so tests see a computed scale. All objects share the one headless host, so a
 * change of its density reaches every scaler in the test at the next step.
 */
using LUMO.Library.UI;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Logging;

namespace Lumo.Library.Tests.UI;

public sealed class CanvasUIScalerTests : IDisposable
{
    private readonly HeadlessHost _host = new(1080, 1920);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The density is set before the scaler exists, and the step at the end lets it compute its
    /// scale. Mode and density must therefore be passed in here to count from the first frame.
    /// </summary>
    private CanvasUIScaler Root(string name, ScalerMode mode, float dpi = 160)
    {
        _host.Engine.Screen.Dpi = dpi;
        var root = new SceneObject(name);
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasUIScaler>();
        scaler.ScalerMode = mode;
        _host.Add(root);
        _host.Step();
        return scaler;
    }

    /// <summary>
    /// The raw scale is density / 160. 410 gives 2.5625, or 20.5 eighths, which goes up to 21
    /// eighths = 2.625. 403 gives 2.51875, or 20.15 eighths, which is within the first quarter of
    /// the step and goes down to 20 eighths = 2.5.
    /// </summary>
    [Theory]
    [InlineData(480, 3f)]
    [InlineData(410, 2.625f)]
    [InlineData(403, 2.5f)]
    [InlineData(160, 1f)]
    public void The_physical_size_scale_snaps_to_eighths_taking_the_lower_step_only_within_its_first_quarter(float dpi, float expected)
    {
        var scaler = Root("ui", ScalerMode.ConstantPhysicalSize, dpi);
        Assert.Equal(expected, scaler.ScaleFactor, 4);
        Assert.Equal(expected, scaler.Canvas!.ScaleFactor, 4);
    }

    [Theory]
    [InlineData(20, 16)]
    [InlineData(-1, 0)]
    [InlineData(4, 4)]
    public void The_snap_level_stays_between_0_and_16(int set, int stored)
    {
        var scaler = Root("ui", ScalerMode.DontChangeScale);
        scaler.ScaleSnapLevel = set;
        Assert.Equal(stored, scaler.ScaleSnapLevel);
    }

    [Fact]
    public void A_copying_scaler_follows_its_target_and_announces_only_real_changes()
    {
        var source = Root("source", ScalerMode.ConstantPhysicalSize, 320);
        var copy = Root("copy", ScalerMode.DontChangeScale, 320);
        var events = new List<(bool, bool)>();
        // Added after the copy's first frame, so only changes from here on are recorded.
        copy.OnCanvasAreaChanged.AddListener((s, o) => events.Add((s, o)));
        copy.TargetScaler = source;
        copy.ScalerMode = ScalerMode.CopyOtherScaler;
        _host.Step(3);
        Assert.Equal(2f, copy.ScaleFactor);
        Assert.Equal(2f, copy.Canvas!.ScaleFactor);
        // Three frames passed but one event is expected: the scale reached 320 / 160 = 2 once and
        // then stayed the same.
        Assert.Equal([(true, false)], events);

        _host.Engine.Screen.Dpi = 480;
        // The copy needs the source's new scale, 480 / 160 = 3, so two frames are allowed for it
        // to arrive.
        _host.Step(2);
        Assert.Equal(3f, copy.ScaleFactor);
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void The_scaler_of_the_outermost_root_is_found_from_below()
    {
        var outer = Root("outer", ScalerMode.DontChangeScale);
        var inner = new SceneObject("inner");
        inner.AddComponent<Canvas>();
        inner.AddComponent<CanvasUIScaler>();
        inner.SetParent(outer.Owner);
        var leaf = new SceneObject("leaf");
        leaf.SetParent(inner);
        // The inner object has a scaler of its own and is nearer to the leaf, so the search must
        // not stop at the first one it meets.
        Assert.Same(outer, CanvasUIScaler.GetRootScaler(leaf));
    }
}

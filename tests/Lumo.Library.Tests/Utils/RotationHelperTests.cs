/*
 * Checks the helpers that turn or counter-turn scene objects: the spinner, the scale and rotation
 * normalizers and the object turned by dragging. The tests build small scenes on one headless
 * host, step it frame by frame and read the resulting transforms. Frames last an eighth of a
 * second, so expected angles follow directly from speed times 0.125. Drag tests share a scene
 * builder, and their pointer input goes through the host to the drag area, which turns a separate
 * cube.
 */
using System.Numerics;
using LUMO.Library.Utils;
using LUMO.Utils;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Spatial;
using Platform.UI;

namespace Lumo.Library.Tests.Utils;

public sealed class RotationHelperTests : IDisposable
{
    private readonly HeadlessHost _host;

    public void Dispose() => _host.Dispose();

    private Spinner Spinner(Vector3 stepSize, Vector3 speed)
    {
        var obj = new SceneObject("spun");
        var spinner = obj.AddComponent<Spinner>();
        spinner.StepSizePerAxis = stepSize;
        spinner.DegreesPerAxisPerSecond = speed;
        _host.Add(obj);
        return spinner;
    }

    /// <summary>
    /// At 80 degrees per second each frame adds 10 degrees. The stepped spinner shows the angle
    /// rounded down to a multiple of 30, so 10 and 20 show 0, and 30 to 50 show 30. A step size of
    /// zero means no stepping.
    /// </summary>
    [Fact]
    public void A_stepped_spinner_shows_whole_steps_and_a_smooth_one_every_angle()
    {
        var stepped = Spinner(new Vector3(0, 0, 30), new Vector3(0, 0, 80));
        var smooth = Spinner(Vector3.Zero, new Vector3(0, 80, 0));
        stepped.EnableSpinning();
        smooth.EnableSpinning();
        var shown = new List<float>();
        var smoothShown = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            _host.Step();
            shown.Add(MathF.Round(Transform3D.Of(stepped.Owner).localEulerAngles.Z));
            smoothShown.Add(MathF.Round(Transform3D.Of(smooth.Owner).localEulerAngles.Y));
        }
        Assert.Equal([0f, 0, 30, 30, 30, 60], shown);
        Assert.Equal([10f, 20, 30, 40, 50, 60], smoothShown);
    }

    [Fact]
    public void A_spinner_keeps_an_idle_window_drawing_while_it_turns_and_lets_it_sleep_when_stopped()
    {
        // Whole steps of 90 degrees draw the same picture for several frames in a row.
        var spinner = Spinner(new Vector3(0, 0, 90), new Vector3(0, 0, 10));
        spinner.EnableSpinning();
        // Steps six frames and returns the wait after the last one, so the frames just after a
        // switch do not decide the result. At 1.25 degrees a frame the spinner never reaches its
        // first 90 degree step here, so the zero wait cannot come from a changed picture.
        double Wait()
        {
            var wait = 0.0;
            for (var i = 0; i < 6; i++) { _host.Step(); wait = _host.Engine.SecondsUntilFrameNeeded(); }
            return wait;
        }
        Assert.Equal(0, Wait());
        spinner.DisableSpinning();
        Assert.True(Wait() > 1);
    }

    /// <summary>
    /// 365 degrees is kept as 5, and one frame at 80 degrees per second adds 10. The second
    /// enabling must leave that 15 alone, and a frame after disabling must not add to it.
    /// </summary>
    [Fact]
    public void Spinner_angles_wrap_after_showing_and_enabling_twice_keeps_the_current_angle()
    {
        var spinner = Spinner(Vector3.Zero, new Vector3(0, 0, 80));
        spinner.SetRotation(new Vector3(0, 0, 365));
        Assert.Equal(5, spinner.CurrentRotation.Z, 3);
        Assert.Equal(5, Transform3D.Of(spinner.Owner).localEulerAngles.Z, 2);

        spinner.EnableSpinning();
        _host.Step();
        spinner.EnableSpinning();
        Assert.Equal(15, spinner.CurrentRotation.Z, 2);
        spinner.DisableSpinning();
        _host.Step();
        Assert.Equal(15, Transform3D.Of(spinner.Owner).localEulerAngles.Z, 2);
    }

    [Fact]
    public void A_scale_normalizer_undoes_the_parent_world_scale_and_leaves_it_while_that_stays()
    {
        var grand = Scene3D.Object(_host, "grand", Vector3.Zero);
        grand.localScale = new Vector3(2, 2, 1);
        var parent = Scene3D.Object(_host, "parent", Vector3.Zero, grand.Owner);
        parent.localScale = new Vector3(1, 2, 0.5f);
        var child = new SceneObject("child");
        child.AddComponent<ScaleNormalizer>();
        child.SetParent(parent.Owner);
        _host.Step();

        // The parent's world scale is (2, 2, 1) times (1, 2, 0.5), which is (2, 4, 0.5), and the
        // child gets the inverse of each axis.
        Scene3D.Near(new Vector3(0.5f, 0.25f, 2), Transform3D.Of(child).localScale);
        // A scale set by hand survives because the normalizer writes again only when the parent's
        // world scale changes. Resetting the parent below changes it to (2, 2, 1), which
        // overwrites the 7s with (0.5, 0.5, 1).
        Transform3D.Of(child).localScale = new Vector3(7, 7, 7);
        _host.Step();
        Scene3D.Near(new Vector3(7, 7, 7), Transform3D.Of(child).localScale);
        parent.localScale = Vector3.One;
        _host.Step();
        Scene3D.Near(new Vector3(0.5f, 0.5f, 1), Transform3D.Of(child).localScale);
    }

    [Fact]
    public void A_rotation_normalizer_turns_back_by_the_parent_in_local_mode_and_stays_unturned_in_world_mode()
    {
        var parent = Scene3D.Object(_host, "parent", Vector3.Zero);
        parent.localEulerAngles = new Vector3(0, 0, 45);
        var local = new SceneObject("local");
        local.AddComponent<RotationNormalizer>().UseWorldSpace = false;
        local.SetParent(parent.Owner);
        var world = new SceneObject("world");
        world.AddComponent<RotationNormalizer>();
        world.SetParent(parent.Owner);
        _host.Step();

        // The parent's 45 degrees are undone by a local turn of -45, which reads back as 315. In
        // world mode it is the world rotation that stays at zero, whatever the parent does.
        Scene3D.Near(new Vector3(0, 0, 315), Transform3D.Of(local).localEulerAngles, 0.01f);
        parent.localEulerAngles = new Vector3(30, 60, 10);
        _host.Step();
        Scene3D.Near(Vector3.Zero, Transform3D.Of(world).eulerAngles, 0.01f);
    }

    /// <summary>A cube 5 units in front of the camera turned by dragging over a full-window area.</summary>
    private (DragRotationObject drag, Transform3D cube) DragScene(float strength = 0.1f, RotationAxes mode = RotationAxes.AllAxes, float scale = 1f)
    {
        Scene3D.Camera(_host, Vector3.Zero);
        var cube = Scene3D.Object(_host, "cube", new Vector3(0, 0, 5));
        cube.localScale = new Vector3(scale, scale, scale);
        var canvas = Scene3D.Canvas(_host);
        var area = Scene3D.Stretch(canvas, "drag area");
        area.AddComponent<Image>().Color = Color.clear;
        var drag = area.AddComponent<DragRotationObject>();
        drag.TargetTransform = cube;
        drag.DecelarationStrength = strength;
        drag.Mode = mode;
        _host.Step();
        return (drag, cube);
    }

    [Fact]
    public void A_sideways_drag_turns_about_the_vertical_axis_and_the_object_coasts_to_a_stop_after_release()
    {
        var (drag, cube) = DragScene();
        _host.Drag(new Vector2(300, 300), new Vector2(500, 300), frames: 10);

        var angles = cube.eulerAngles;
        Assert.True(MathF.Abs(Signed(angles.Y)) > 1, $"turned {angles}");
        // A tiny negative turn reads back as nearly 360, so the distance to the closer end of the
        // circle is compared with zero.
        Assert.Equal(0, MathF.Min(angles.X, 360 - angles.X), 1);
        Assert.True(drag.IsSlowingDown);

        var deltas = new List<float>();
        // The count of 500 ends the loop if the object never comes to rest, so that a failure
        // shows up in the assertion below instead of hanging the run.
        while (drag.IsSlowingDown && deltas.Count < 500)
        {
            _host.Step();
            deltas.Add(MathF.Abs(drag.RotationDelta.Y));
        }
        Assert.False(drag.IsSlowingDown);
        // Each coasting frame keeps one minus the strength of the previous turn, here 0.9.
        // Coasting ends with the first turn below 0.005, so the last recorded delta lies under
        // that limit and the one before it does not.
        for (var i = 1; i < deltas.Count; i++) Assert.Equal(0.9f * deltas[i - 1], deltas[i], 4);
        Assert.True(deltas[^1] < 0.005f && deltas[^2] >= 0.005f);
        Assert.Equal(cube.position, new Vector3(0, 0, 5));
        Assert.Null(cube.parent);
    }

    /// <summary>
    /// With a strength of one nothing of the turn is left for the next frame, so there is no
    /// coasting.
    /// </summary>
    [Fact]
    public void A_strength_of_one_never_coasts_and_holding_still_before_release_does_not_coast()
    {
        var (drag, cube) = DragScene(strength: 1f);
        _host.Drag(new Vector2(300, 300), new Vector2(500, 300), frames: 10);
        Assert.False(drag.IsSlowingDown);

        drag.DecelarationStrength = 0.1f;
        // The drag is driven by hand to put three motionless frames between the last move and the
        // release. The strength is back at 0.1, so a release while still moving would coast.
        _host.PointerDown(new Vector2(300, 300));
        _host.Step();
        for (var i = 1; i <= 5; i++) { _host.MovePointer(new Vector2(300 + 40 * i, 300)); _host.Step(); }
        _host.Step(3);
        _host.PointerUp(new Vector2(500, 300));
        _host.Step();
        Assert.False(drag.IsSlowingDown);
    }

    /// <summary>
    /// A strength of one keeps coasting out of the measured angles. The second drag is diagonal,
    /// and its vertical part must not leak into X or Z.
    /// </summary>
    [Fact]
    public void On_the_vertical_axis_only_an_upward_drag_leaves_the_object_unturned()
    {
        var (_, cube) = DragScene(strength: 1f, mode: RotationAxes.YAxis);
        _host.Drag(new Vector2(400, 200), new Vector2(400, 450), frames: 10);
        Scene3D.Near(Vector3.Zero, cube.eulerAngles, 0.05f);

        _host.Drag(new Vector2(300, 300), new Vector2(500, 420), frames: 10);
        var angles = cube.eulerAngles;
        Assert.True(MathF.Abs(Signed(angles.Y)) > 1);
        Assert.Equal(0, angles.X, 2);
        Assert.Equal(0, angles.Z, 2);
    }

    /// <summary>
    /// Doubling the scale halves the turn for the same 40 pixel drag. Each measurement runs in a
    /// fresh host so that neither starts from the other's rotation.
    /// </summary>
    [Fact]
    public void A_larger_object_turns_less_for_the_same_drag()
    {
        float Turn(float scale)
        {
            using var host = new HeadlessHost(800, 600, 0.125f);
            var scene = new RotationHelperTests(host);
            var (_, cube) = scene.DragScene(strength: 1f, scale: scale);
            host.Drag(new Vector2(380, 300), new Vector2(420, 300), frames: 4);
            return Signed(cube.eulerAngles.Y);
        }
        // The test's own host is shut down before Turn creates others. The test runner disposes it
        // once more afterwards, so disposing a host twice has to work.
        _host.Dispose();
        var one = Turn(1);
        var two = Turn(2);
        Assert.Equal(one / 2, two, 2);
    }

    /// <summary>
    /// Maps 0 to 360 onto -180 to 180, so 350 becomes -10 and 180 stays 180. Small turns to either
    /// side can then be compared by size.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    /// <summary>
    /// Lets a test build scenes on a host of its own. It stays private because xUnit accepts a
    /// single public constructor on a test class.
    /// </summary>
    private RotationHelperTests(HeadlessHost host) => _host = host;
    // An eighth of a second per frame keeps the spinner's arithmetic exact.
    public RotationHelperTests() : this(new HeadlessHost(800, 600, frameDuration: 0.125f)) { }
}

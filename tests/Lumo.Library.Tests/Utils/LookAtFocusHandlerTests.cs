/*
 * Checks how a LookAtFocusHandler decides which targets the camera is looking at and how it
 * reports changes. Each test places a camera at the origin and targets around it, then builds the
 * handler through a shared helper that writes its focus events to a journal. Some tests query
 * angles and focus directly; the others step the host, since the list of focused objects and the
 * events are updated by frames.
 */
using System.Numerics;
using LUMO.Library.Utils;
using Platform.Core;
using Platform.Hosting;
using Platform.Spatial;

namespace Lumo.Library.Tests.Utils;

public sealed class LookAtFocusHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Targets and listeners are set before the object joins the host, so the journal also catches
    /// the reports of the first frame.
    /// </summary>
    private LookAtFocusHandler Handler(params Transform3D[] targets)
    {
        var obj = new SceneObject("focus");
        var handler = obj.AddComponent<LookAtFocusHandler>();
        handler.TargetTransforms = targets;
        handler.CheckFocus = true;
        handler.FocusFound.AddListener((_, t) => _journal.Add($"found {t?.Name}"));
        handler.FocusLost.AddListener((_, t) => _journal.Add($"lost {t?.Name ?? "none"}"));
        _host.Add(obj);
        return handler;
    }

    /// <summary>
    /// The rows bracket a limit of 30 degrees divided by the distance: 30 at distance 1, 15 at 2
    /// and 60 at 0.5. At distance 50 that leaves 0.6 degrees, so a target straight ahead still
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(1, 29, true)]
    [InlineData(1, 31, false)]
    [InlineData(2, 14, true)]
    [InlineData(2, 16, false)]
    [InlineData(0.5f, 59, true)]
    [InlineData(50, 0, true)]
    public void The_focus_cone_narrows_with_distance(float distance, float degrees, bool inFocus)
    {
        Scene3D.Camera(_host, Vector3.Zero);
        var rad = degrees * MathF.PI / 180;
        var target = Scene3D.Object(_host, "t", new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad)) * distance);
        var handler = Handler(target);
        Assert.Equal(inFocus, handler.IsTransformInFocus(target));
    }

    [Fact]
    public void A_maximum_distance_excludes_even_a_target_straight_ahead_and_the_seeker_position_counts_as_in_focus()
    {
        Scene3D.Camera(_host, Vector3.Zero);
        var far = Scene3D.Object(_host, "far", new Vector3(0, 0, 10));
        var here = Scene3D.Object(_host, "here", Vector3.Zero);
        var handler = Handler(far, here);
        // Despite its name this value acts as an upper limit: the target at distance 10 lies
        // straight ahead and is refused because 10 exceeds 5.
        handler.MinFocusDistance = 5;
        Assert.False(handler.IsTransformInFocus(far));
        Assert.Equal(0, handler.GetAngleToTarget(here));
        Assert.True(handler.IsTransformInFocus(here));
    }

    /// <summary>
    /// The target stands 5 up and 1 ahead, about 79 degrees off the view. Fixing the Y axis drops
    /// the height, which leaves it straight ahead.
    /// </summary>
    [Fact]
    public void In_the_horizontal_plane_a_target_above_counts_by_its_sideways_angle_only()
    {
        Scene3D.Camera(_host, Vector3.Zero);
        var above = Scene3D.Object(_host, "above", new Vector3(0, 5, 1));
        var handler = Handler(above);
        Assert.True(handler.GetAngleToTarget(above) > 70);
        handler.FixedFocusAxis = FixedFocusDirection.Y;
        Assert.Equal(0, handler.GetAngleToTarget(above), 3);
    }

    [Fact]
    public void Targets_report_coming_into_and_leaving_focus_and_the_straightest_one_rates_best()
    {
        var camera = Scene3D.Camera(_host, Vector3.Zero);
        var left = Scene3D.Object(_host, "left", new Vector3(-0.2f, 0, 1));
        var right = Scene3D.Object(_host, "right", new Vector3(0.1f, 0, 1));
        var behind = Scene3D.Object(_host, "behind", new Vector3(0, 0, -1));
        var handler = Handler(left, right, behind);
        _host.Step();

        // The first frame reports a loss with no target before anything is found. The right target
        // is about 6 degrees off and the left about 11, so right rates best; it is also last in
        // the list, hence the last focused.
        Assert.Equal(["lost none", "found left", "found right"], _journal);
        Assert.True(handler.IsFocused);
        Assert.Same(right, handler.LastFocusedObject);
        Assert.Same(right, handler.BestRatedFocusedObject);
        Assert.True(handler.GetFocusRating(behind) < 0);

        camera.transform.LookAt(new Vector3(-5, 0, 1));
        _host.Step();
        Assert.Equal(["lost none", "found left", "found right", "lost left", "lost right"], _journal);
        Assert.False(handler.IsFocused);
        Assert.Null(handler.BestRatedFocusedObject);
    }

    /// <summary>
    /// Both targets are about 6 degrees off, one to each side, so the tie goes to the one listed
    /// first. With checks off, turning the camera right round changes nothing.
    /// </summary>
    [Fact]
    public void Equally_rated_targets_give_the_one_focused_first_and_switching_checks_off_freezes_the_list()
    {
        var camera = Scene3D.Camera(_host, Vector3.Zero);
        var a = Scene3D.Object(_host, "a", new Vector3(-0.1f, 0, 1));
        var b = Scene3D.Object(_host, "b", new Vector3(0.1f, 0, 1));
        var handler = Handler(a, b);
        _host.Step();
        Assert.Same(a, handler.BestRatedFocusedObject);

        handler.CheckFocus = false;
        camera.transform.LookAt(new Vector3(0, 0, -1));
        _host.Step();
        Assert.True(handler.IsFocused);
        Assert.Equal([a, b], handler.FocusedObjects);
    }
}

/*
 * Tests three scene components, BillBoard, ScaleNormalizer and CornerARTargetScan, by placing
 * objects on a headless host, stepping frames and reading their transforms. Components are
 * configured before the first step, as they do their work during frames. Placed builds the 3D
 * objects, and VectorClose compares angles that carry rounding errors.
 */
using System.Numerics;
using LUMO.Readlet;
using LUMO.UI;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Spatial;

namespace Readlet.Tests.SceneHelpers;

public sealed class SceneHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without a parent the object joins the host directly; otherwise it reaches the host through
    /// its parent.
    /// </summary>
    private Transform3D Placed(string name, Vector3 position, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        var t = Transform3D.Of(obj);
        t.localPosition = position;
        if (parent != null) obj.SetParent(parent); else _host.Add(obj);
        return t;
    }

    /// <summary>
    /// The camera at z -10 sees the board 5 to the right and 10 ahead, so the kept Y angle is
    /// atan(5/10) = 26.565 degrees. Axes set to 0 end at 0, whatever their starting angle.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 26.565f)]
    public void A_billboard_faces_the_main_camera_keeping_only_the_axes_it_is_told_to(float keepX, float keepY, float expectedY)
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.AddComponent<Camera>();
        Transform3D.Of(cameraObject).localPosition = new Vector3(0, 0, -10);
        _host.Add(cameraObject);
        var board = Placed("board", new Vector3(5, 0, 0));
        board.localEulerAngles = new Vector3(10, 20, 30);
        var billboard = board.Owner.AddComponent<BillBoard>();
        billboard.turnToCameraAxes = new Vector3(keepX, keepY, 0);

        _host.Step();
        Assert.NotNull(billboard.camera);
        // The first frame finds the camera but leaves the angles alone; the turn comes in the
        // second.
        Assert.Equal(new Vector3(10, 20, 30), board.localEulerAngles, new VectorClose());
        _host.Step();
        Assert.Equal(new Vector3(0, expectedY, 0), board.localEulerAngles, new VectorClose());
    }

    [Fact]
    public void A_scale_normalizer_leaves_at_run_time_unless_told_otherwise_and_then_undoes_the_parent_scale()
    {
        var parent = Placed("parent", Vector3.Zero);
        parent.localScale = new Vector3(2, 4, 0.5f);
        var editOnly = new SceneObject("edit only");
        editOnly.AddComponent<ScaleNormalizer>();
        editOnly.SetParent(parent.Owner);
        var running = new SceneObject("running");
        running.AddComponent<ScaleNormalizer>().useOnlyInEditMode = false;
        running.SetParent(parent.Owner);
        _host.Step();

        Assert.Null(editOnly.GetComponent<ScaleNormalizer>());
        Assert.Equal(Vector3.One, Transform3D.Of(editOnly).localScale);
        // The inverse of the parent's (2, 4, 0.5) per axis. These are powers of two, so exact
        // comparison works.
        Assert.Equal(new Vector3(0.5f, 0.25f, 2), Transform3D.Of(running).localScale);
        Assert.Equal(Vector3.One, Transform3D.Of(running).lossyScale);
    }

    [Fact]
    public void A_corner_marker_records_its_start_positions()
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().Mode = ScaleMode.ConstantPixelSize;
        _host.Add(canvas);
        var corner = new SceneObject("corner");
        corner.Transform.AnchorMin = corner.Transform.AnchorMax = new Vector2(1, 1);
        corner.Transform.AnchoredPosition = new Vector2(-40, -60);
        var scan = corner.AddComponent<CornerARTargetScan>();
        corner.SetParent(canvas);
        _host.Step();

        Assert.Equal(new Vector3(-40, -60, 0), scan.GetAnchoredCornerPosition());
        // Measured from the canvas centre, whose top right corner lies at (540, 960), so the
        // result is (500, 900).
        Assert.Equal(new Vector3(540 - 40, 960 - 60, 0), scan.GetCornerPosition());
        Assert.Same(corner.Transform, scan.GetRect());
    }

    private sealed class VectorClose : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;
        /// <summary>
        /// Equality within a tolerance allows no finer hash, since equal vectors must share one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

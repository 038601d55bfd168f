/*
 * Checks the 3D layer: transforms with Euler angles and parents, the camera's conversions between
 * screen and world, and what a frame records for drawing. The expected values follow from a
 * forward axis of +Z, an up axis of +Y and angles in degrees. Most tests place objects in an 800
 * by 600 headless host and compare vectors within a tolerance, as rotations leave rounding errors.
 * The frame test steps the host once and reads the draw list, while the other tests read results
 * directly after setting them.
 */
using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Spatial;

namespace Platform.Tests.Spatial;

public sealed class SpatialSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(800, 600);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A root has to be added to the host, while a child comes into the scene through its parent.
    /// </summary>
    private Transform3D Place(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.SetParent(parent); else _host.Add(obj);
        return Transform3D.Of(obj);
    }

    /// <summary>
    /// Compares by distance, not by component. Callers working in degrees or pixels pass 0.01,
    /// since the default of 0.001 is meant for world units.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A positive pitch tips forward downwards, and heading is applied after it. For (30, 45, 0)
    /// the pitch gives (0, -0.5, 0.866), and the heading splits 0.866 evenly into 0.6124 on X and
    /// on Z.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(30, 45, 0, 0.6124f, -0.5f, 0.6124f)]
    public void Euler_angles_turn_the_forward_axis_heading_after_pitch(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = Place("a");
        t.localEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    /// <summary>
    /// Angles come back in the range from 0 up to 360: 350 must not return as -10, nor 270 as -90.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(0, 0, 45)]
    public void Euler_angles_read_back_as_they_were_set(float x, float y, float z)
    {
        var t = Place("a");
        t.localEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), t.localEulerAngles, 0.01f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_and_a_child_follows_its_parent()
    {
        var parent = Place("parent");
        parent.localPosition = new Vector3(1, 2, 3);
        parent.localEulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = Place("child");
        child.localPosition = new Vector3(5, 0, 0);
        child.localEulerAngles = new Vector3(0, 0, 30);

        // SetParent keeps the world placement by recomputing the local one: under a parent scaled
        // by 2, the local scale must become 0.5 for the world scale to stay 1.
        child.SetParent(parent);
        Near(new Vector3(5, 0, 0), child.position);
        Near(new Vector3(0, 0, 30), child.eulerAngles, 0.01f);
        Near(Vector3.One, child.lossyScale);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.localScale);

        // From here the local values stay fixed, so raising the parent by 10 raises the child from
        // Y 0 to Y 10.
        parent.localPosition += new Vector3(0, 10, 0);
        Near(new Vector3(5, 10, 0), child.position);

        // Without a parent, local and world space are the same, so the world position reached last
        // turns into the local one.
        child.SetParent(null);
        Near(new Vector3(5, 10, 0), child.localPosition);
        Assert.Null(child.parent);
    }

    [Fact]
    public void Look_at_points_the_forward_axis_at_the_target_and_keeps_up_upward()
    {
        var t = Place("viewer");
        t.position = new Vector3(0, 0, -10);
        t.LookAt(new Vector3(10, 0, 0));
        // From (0, 0, -10) to (10, 0, 0) the direction is (10, 0, 10), halfway between +Z and +X,
        // which is a heading of 45 degrees with no pitch or roll.
        Near(Vector3.Normalize(new Vector3(10, 0, 10)), t.forward);
        Assert.True(t.up.Y > 0.99f);
        Near(new Vector3(0, 45, 0), t.eulerAngles, 0.01f);
    }

    [Fact]
    public void Turning_about_own_axes_differs_from_turning_about_the_world()
    {
        var own = Place("own");
        own.localEulerAngles = new Vector3(0, 90, 0);
        // After the heading of 90, forward lies along world +X. A pitch about the object's own X
        // axis still tips it down to -Y, but the same turn about the world's X axis spins it
        // around itself and leaves it unchanged.
        own.Rotate(new Vector3(90, 0, 0), Space.Self);
        var world = Place("world");
        world.localEulerAngles = new Vector3(0, 90, 0);
        world.Rotate(new Vector3(90, 0, 0), Space.World);

        Near(new Vector3(0, -1, 0), own.forward);
        Near(new Vector3(1, 0, 0), world.forward);
    }

    [Fact]
    public void Screen_points_and_world_points_convert_both_ways_through_the_camera()
    {
        var cameraObject = new SceneObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        _host.Add(cameraObject);
        camera.transform.position = new Vector3(0, 1, -10);
        Assert.Same(camera, Camera.main);

        // The third component is the distance in front of the camera: the screen centre at
        // distance 5 lies straight ahead, at Z = -10 + 5.
        Near(new Vector3(0, 1, -5), camera.ScreenToWorldPoint(new Vector3(400, 300, 5)));
        var corner = camera.ScreenToWorldPoint(new Vector3(800, 600, 10));
        // Half the view height at distance 10, for a vertical field of view of 60 degrees: 10 *
        // tan(30°), about 5.77. The width follows from the 800 to 600 aspect, about 7.70. Screen Y
        // grows upwards, so the corner (800, 600) is the top right.
        var halfHeight = 10 * MathF.Tan(30 * MathF.PI / 180);
        Near(new Vector3(halfHeight * 800 / 600, 1 + halfHeight, 0), corner);
        Near(new Vector3(800, 600, 10), camera.WorldToScreenPoint(corner), 0.01f);

        // An inactive camera no longer counts, and with no other one the main camera is null.
        cameraObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void A_frame_records_the_main_camera_and_the_visible_surfaces_with_their_texture_window()
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.AddComponent<Camera>();
        _host.Add(cameraObject);
        var quad = new SceneObject("quad");
        var surface = quad.AddComponent<SurfaceRenderer>();
        _host.Add(quad);
        surface.material.mainTextureScale = new Vector2(0.25f, 0.5f);
        surface.material.mainTextureOffset = new Vector2(0.5f, 0);
        // The hidden object is a cube while the visible one keeps the default quad, so the shape
        // of the single recorded item shows which of them was drawn.
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<SurfaceRenderer>().Shape = SurfaceShape.Cube;
        _host.Add(hidden);
        hidden.SetActive(false);

        _host.Step();

        var spatial = _host.Engine.DrawList.Spatial;
        Assert.True(spatial.HasCamera);
        var item = Assert.Single(spatial.Items);
        Assert.Equal(SurfaceShape.Quad, item.Shape);
        Assert.Equal(new Vector2(0.25f, 0.5f), item.UvScale);
        Assert.Equal(new Vector2(0.5f, 0), item.UvOffset);
    }

    [Fact]
    public void A_surface_material_is_its_own_copy_of_the_shared_one()
    {
        var shared = new Material { color = new Color(1, 0, 0, 1) };
        var a = new SceneObject("a").AddComponent<SurfaceRenderer>();
        var b = new SceneObject("b").AddComponent<SurfaceRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // Reading material gives this renderer a copy of its own, so the change reaches neither
        // the shared material nor b. The copy starts with the shared values, hence the red colour
        // below.
        a.material.mainTextureOffset = new Vector2(0.5f, 0.5f);
        Assert.Equal(Vector2.Zero, b.sharedMaterial.mainTextureOffset);
        Assert.Equal(Vector2.Zero, shared.mainTextureOffset);
        Assert.Equal(new Color(1, 0, 0, 1), a.material.color);
    }
}

using System.Numerics;
using Platform.App;
using Platform.Core;
using Platform.Hosting;

namespace Platform.Spatial;

/// <summary>
/// A perspective view into the 3D scene from its object's <see cref="Transform3D"/>, looking along
/// the object's forward axis and drawn over the whole window, behind the UI. The first enabled
/// camera marked <see cref="IsMainCamera"/> is <see cref="main"/>; only it is drawn. Screen points
/// are window pixels with the origin bottom left and y up, as the input reports them. Main thread.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical opening angle in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 1000f;
    /// <summary>Colour of the window behind the scene where nothing is drawn.</summary>
    public Color backgroundColor { get; set; } = new(0.12f, 0.12f, 0.14f, 1f);
    public bool IsMainCamera { get; set; } = true;

    public Transform3D transform => Transform3D.Of(Owner);

    /// <summary>The camera the scene is seen through, or none while no main camera is enabled.</summary>
    public static Camera? main => Engine.HasCurrent ? SpatialWorld.Of(Engine.Current).MainCamera : null;

    protected override void OnEnable() => SpatialWorld.Of(Engine.Current).Add(this);
    protected override void OnDisable() => SpatialWorld.Of(Engine.Current).Remove(this);

    private static Vector2 ScreenSize => Engine.HasCurrent
        ? new Vector2(Math.Max(1, Engine.Current.Screen.Width), Math.Max(1, Engine.Current.Screen.Height))
        : new Vector2(1, 1);

    /// <summary>
    /// The world point under screen point (x, y) at distance z in front of the camera, measured
    /// along its view axis.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = ScreenSize;
        var tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var ndcX = 2f * screen.X / size.X - 1f;
        var ndcY = 2f * screen.Y / size.Y - 1f;
        var view = new Vector3(ndcX * tan * size.X / size.Y * screen.Z, ndcY * tan * screen.Z, screen.Z);
        var t = transform;
        return t.position + Vector3.Transform(view, t.rotation);
    }

    /// <summary>The screen point (x, y in pixels) of a world point, with z its distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = ScreenSize;
        var t = transform;
        var view = Vector3.Transform(world - t.position, Quaternion.Inverse(t.rotation));
        var tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        if (MathF.Abs(view.Z) < 1e-9f) return new Vector3(float.NaN, float.NaN, 0f);
        var ndcX = view.X / (view.Z * tan * size.X / size.Y);
        var ndcY = view.Y / (view.Z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (ndcY + 1f) * 0.5f * size.Y, view.Z);
    }
}

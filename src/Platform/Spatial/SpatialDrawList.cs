using System.Numerics;

namespace Platform.Spatial;

/// <summary>
/// The 3D part of a frame: the main camera's view and the surfaces to draw through it, recorded
/// with the frame's 2D drawing. Empty when no main camera is enabled. Reused from frame to frame.
/// </summary>
public sealed class SpatialDrawList
{
    private readonly List<SpatialDrawItem> _items = new();

    public bool HasCamera { get; internal set; }
    public Vector3 CameraPosition { get; internal set; }
    public Vector3 CameraForward { get; internal set; }
    public Vector3 CameraUp { get; internal set; }
    public float FieldOfView { get; internal set; }
    public Color Background { get; internal set; }
    public IReadOnlyList<SpatialDrawItem> Items => _items;

    internal void Clear()
    {
        HasCamera = false;
        _items.Clear();
    }

    internal void Add(in SpatialDrawItem item) => _items.Add(item);
}

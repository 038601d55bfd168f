using System.Numerics;
using Platform.Core;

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

    /// <summary>Mixes the view and the surfaces into a frame's signature, so a moving 3D scene counts as changed drawing.</summary>
    internal void AddTo(ref HashCode hash)
    {
        hash.Add(HasCamera);
        if (!HasCamera) return;
        hash.Add(CameraPosition);
        hash.Add(CameraForward);
        hash.Add(CameraUp);
        hash.Add(FieldOfView);
        hash.Add(Background);
        foreach (var item in _items)
        {
            hash.Add(item.Shape);
            hash.Add(item.World);
            hash.Add(item.Texture is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(item.Texture));
            hash.Add(item.Texture?.Version ?? 0);
            hash.Add(item.Color);
            hash.Add(item.UvScale);
            hash.Add(item.UvOffset);
        }
    }
}

using Platform.Core;
using Platform.Hosting;

namespace Platform.Spatial;

/// <summary>
/// Draws its object's shape in the 3D scene with a material, placed by the object's
/// <see cref="Transform3D"/>. <see cref="material"/> is the renderer's own copy of the shared
/// material, made on first use, so changing it changes this surface only. Main thread.
/// </summary>
public sealed class SurfaceRenderer : Component
{
    private Material _shared = new();
    private Material? _own;

    public SurfaceShape Shape { get; set; } = SurfaceShape.Quad;

    /// <summary>The material as set up in the scene; changing it changes every surface that shares it.</summary>
    public Material sharedMaterial
    {
        get => _own ?? _shared;
        set { _shared = value ?? new Material(); _own = null; }
    }

    /// <summary>This surface's own instance of its material.</summary>
    public Material material
    {
        get => _own ??= new Material(_shared);
        set => _own = value;
    }

    public Transform3D transform => Transform3D.Of(Owner);

    protected override void OnEnable() => SpatialWorld.Of(Engine.Current).Add(this);
    protected override void OnDisable() => SpatialWorld.Of(Engine.Current).Remove(this);
}

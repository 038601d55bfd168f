/*
 * Tracks which cameras and surfaces are enabled in each engine and turns them into the draw list
 * of a frame. Components enter through Of and Add when enabled and leave through Remove when
 * disabled. Record then empties the list, copies the main camera's view and adds an item per
 * surface that is not fully transparent. The lists are unlocked, so calls must share one thread.
 */
using System.Runtime.CompilerServices;
using Platform.Core;
using Platform.Hosting;

namespace Platform.Spatial;

/// <summary>
/// The enabled cameras and surfaces of one engine's 3D scene, in the order they were enabled.
/// Kept beside the engine rather than in it, and dropped with it.
/// </summary>
public sealed class SpatialWorld
{
    /// <summary>
    /// Keys are held weakly, so an entry does not keep its engine alive, even though its components
    /// may refer back to it.
    /// </summary>
    private static readonly ConditionalWeakTable<Engine, SpatialWorld> Worlds = new();

    private readonly List<Camera> _cameras = new();
    private readonly List<SurfaceRenderer> _surfaces = new();

    public static SpatialWorld Of(Engine engine) => Worlds.GetValue(engine, static _ => new SpatialWorld());

    public Camera? MainCamera
    {
        get
        {
            // Enable order decides: with A and B both marked, disabling and re-enabling A puts it
            // last, and B wins.
            foreach (var camera in _cameras)
                if (camera.IsMainCamera) return camera;
            return null;
        }
    }

    public IReadOnlyList<SurfaceRenderer> Surfaces => _surfaces;

    /// <summary>
    /// Remove takes out one entry only, so a duplicate would outlive its camera's disabling.
    /// </summary>
    internal void Add(Camera camera) { if (!_cameras.Contains(camera)) _cameras.Add(camera); }
    internal void Remove(Camera camera) => _cameras.Remove(camera);
    internal void Add(SurfaceRenderer surface) { if (!_surfaces.Contains(surface)) _surfaces.Add(surface); }
    internal void Remove(SurfaceRenderer surface) => _surfaces.Remove(surface);

    /// <summary>Records the main camera's view and every visible surface for this frame's drawing.</summary>
    internal static void Record(Engine engine, SpatialDrawList list)
    {
        list.Clear();
        // Unlike Of, this lookup creates no world for an engine without 3D content.
        if (!Worlds.TryGetValue(engine, out var world)) return;
        var camera = world.MainCamera;
        if (camera == null) return;
        var view = camera.transform;
        list.HasCamera = true;
        list.CameraPosition = view.position;
        list.CameraForward = view.forward;
        list.CameraUp = view.up;
        list.FieldOfView = camera.fieldOfView;
        list.Background = camera.backgroundColor;
        foreach (var surface in world._surfaces)
        {
            // Reading material here instead would give every surface its own copy, cutting it off
            // from later shared changes.
            var material = surface.sharedMaterial;
            if (material.color.a <= 0.001f) continue;
            list.Add(new SpatialDrawItem
            {
                Shape = surface.Shape,
                World = surface.transform.localToWorldMatrix,
                Texture = material.mainTexture,
                Color = material.color,
                UvScale = material.mainTextureScale,
                UvOffset = material.mainTextureOffset,
            });
        }
    }
}

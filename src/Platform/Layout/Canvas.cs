using System.Numerics;
using Platform.App;
using Platform.Core;
using Platform.Hosting;

namespace Platform.Layout;

/// <summary>
/// Root of a UI tree drawn over the window. Its rectangle spans the screen in layout units; a
/// <see cref="CanvasScaler"/> on the same object sets how many pixels a unit takes.
/// Canvases draw in ascending <see cref="SortingOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;

    public int SortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; if (Engine.HasCurrent) Engine.Current.Canvases.MarkOrderDirty(); }
    }

    public float ScaleFactor { get; private set; } = 1f;
    public Vector2 ScreenSize { get; private set; }

    internal void ApplyScreen(ScreenService screen)
    {
        var size = new Vector2(screen.Width, screen.Height);
        var scaler = Owner.GetComponent<CanvasScaler>();
        var scale = scaler is { IsActiveAndEnabled: true } ? scaler.ComputeScale(screen) : 1f;
        if (size == ScreenSize && MathF.Abs(scale - ScaleFactor) < 1e-6f) return;
        ScreenSize = size;
        ScaleFactor = MathF.Max(scale, 1e-4f);
        Transform.MarkLayoutDirty();
    }

    protected override void OnEnable()
    {
        if (Engine.HasCurrent) ApplyScreen(Engine.Current.Screen);
    }

    /// <summary>Without its canvas the root is laid out as a plain rectangle again.</summary>
    protected override void OnDestroy() => Transform.MarkLayoutDirty();
}

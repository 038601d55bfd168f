using System.Numerics;
using Platform.Core;
using Platform.Layout;

namespace LUMO.Readlet;

/// <summary>A corner marker of a scan frame that records where it starts, in its parent's units and as anchored.</summary>
public class CornerARTargetScan : Component
{
    public Vector3 cornerPosition;
    public Vector3 anchoredCornerPosition;
    private RectTransform? _rect;

    protected override void Start()
    {
        _rect = Transform;
        anchoredCornerPosition = new Vector3(_rect.AnchoredPosition, 0);
        var parent = _rect.ParentRect;
        var local = parent != null ? parent.WorldToLocalPoint(_rect.Position) : _rect.Position;
        cornerPosition = new Vector3(local, 0);
    }

    public RectTransform GetRect() => _rect ?? Transform;
    public Vector3 GetCornerPosition() => cornerPosition;
    public Vector3 GetAnchoredCornerPosition() => anchoredCornerPosition;
}

using Platform.Core;
using Platform.Layout;

namespace LUMO.Readlet;

/// <summary>
/// Keeps a centred box (the dialog's) at its designed width while the window holds it, and narrower
/// with a margin on each side when large text leaves fewer layout units across. Runs late in every
/// frame, before the box's own stacking.
/// </summary>
public sealed class WidthWithinParent : Component
{
    public float designedWidth = 600f;
    public float margin = 24f;

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (Transform.ParentRect is not { } parent) return;
        var width = MathF.Min(designedWidth, MathF.Max(0, parent.rect.width - 2 * margin));
        if (MathF.Abs(Transform.rect.width - width) > 0.01f) Transform.SetSizeWithCurrentAnchors(Axis.Horizontal, width);
    }
}

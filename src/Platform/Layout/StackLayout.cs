using Platform.Core;
using Platform.UI;

namespace Platform.Layout;

/// <summary>
/// Lines up the active children of its object: top to bottom for a column (children anchored at
/// the top), right to left for a row (children anchored at the right). A column may size its
/// labels to their text and itself to its children. Runs late in every frame, before layout.
/// </summary>
public sealed class StackLayout : Component
{
    public Axis Direction = Axis.Vertical;
    public float Padding;
    public float Spacing;
    /// <summary>Column only: children with a label take the label's measured height.</summary>
    public bool FitLabels;
    /// <summary>Column only: the object's own height follows its children.</summary>
    public bool FitContent;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var offset = Padding;
        var any = false;
        foreach (var child in Owner.Children)
        {
            if (!child.ActiveSelf) continue;
            if (any) offset += Spacing;
            any = true;
            var t = child.Transform;
            if (Direction == Axis.Vertical)
            {
                if (FitLabels && child.GetComponent<Label>() is { } label)
                    t.SetSizeWithCurrentAnchors(Axis.Vertical, MathF.Ceiling(label.PreferredHeight));
                t.AnchoredPosition = t.AnchoredPosition with { Y = -offset };
                offset += t.rect.height;
            }
            else
            {
                t.AnchoredPosition = t.AnchoredPosition with { X = -offset };
                offset += t.rect.width;
            }
        }
        if (FitContent && Direction == Axis.Vertical)
            Transform.SetSizeWithCurrentAnchors(Axis.Vertical, offset + Padding);
    }
}

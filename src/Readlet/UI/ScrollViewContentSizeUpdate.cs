using Platform.Core;
using Platform.Layout;
using Platform.UI;


namespace LUMO.UI;

/// <summary>
/// Stacks the parts of a scrolling text page: each text part takes its text's height and moves
/// every later part by the change, and the page takes the height down to its last part.
/// </summary>
public class ScrollViewContentSizeUpdate : Component
{
    public bool initializeAllTextFieldSizes;

    protected override void Start()
    {
        if (initializeAllTextFieldSizes) InitializeTextFieldSizes();
        UpdateSize();
    }

    /// <summary>Every text part takes its text's height; nothing moves.</summary>
    public void InitializeTextFieldSizes()
    {
        foreach (var child in Owner.Children)
            if (child.GetComponent<Label>() is { } label)
                child.Transform.SizeDelta = child.Transform.SizeDelta with { Y = MathF.Ceiling(label.PreferredHeight) };
    }

    public void UpdateSize()
    {
        var shift = 0f;
        RectTransform? last = null;
        foreach (var child in Owner.Children)
        {
            var t = child.Transform;
            var old = t.rect.height;
            var now = old;
            if (child.GetComponent<Label>() is { } label)
            {
                now = MathF.Ceiling(label.PreferredHeight);
                t.SizeDelta = t.SizeDelta with { Y = now };
            }
            t.AnchoredPosition = t.AnchoredPosition with { Y = t.AnchoredPosition.Y + shift };
            shift += old - now;
            last = t;
        }
        if (last != null)
            Transform.SizeDelta = Transform.SizeDelta with { Y = MathF.Abs(last.AnchoredPosition.Y - last.rect.height) };
    }
}

using Platform.Core;

namespace Platform.Layout;

/// <summary>
/// Sizes an object asks of the layout that arranges its parent's children (a list of lines, say).
/// A negative value means "no wish": the layout uses the object's own rectangle.
/// </summary>
public sealed class LayoutElement : Component
{
    public float preferredWidth { get; set; } = -1f;

    public float preferredHeight { get; set; } = -1f;

    public float flexibleWidth { get; set; } = -1f;

    public float flexibleHeight { get; set; } = -1f;
}

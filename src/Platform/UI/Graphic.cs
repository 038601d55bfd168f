using Platform.Core;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A component that draws inside its rectangle. Graphics with <see cref="RaycastTarget"/> receive
/// pointer events through the event system.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.white;

    public Color Color { get => _color; set => _color = value; }
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Whether it may draw outside its rectangle, so that its subtree is never passed over as out of view.</summary>
    internal virtual bool DrawsOutsideRect => false;

    /// <summary>Records drawing steps; <paramref name="alpha"/> is the product of the enclosing fade groups.</summary>
    internal abstract void Draw(DrawContext context, float alpha);
}

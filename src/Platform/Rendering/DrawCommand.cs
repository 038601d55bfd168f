using System.Numerics;
using Platform.Core;
using Platform.Imaging;

namespace Platform.Rendering;

/// <summary>
/// One drawing step in window pixels, origin top left, y down. Quads carry four corners (top left,
/// top right, bottom right, bottom left) so that turned rectangles draw as they are laid out.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Vector2 P0, P1, P2, P3;
    /// <summary>Texture region in texels from the texture's top left, for textured quads.</summary>
    public Rect Uv;
    public Texture2D? Texture;
    public Color Color;
    /// <summary>Corner radius, circle radius or line thickness in pixels.</summary>
    public float Size;
    /// <summary>Text of a text step, drawn with its top left at P0.</summary>
    public string? Text;
    public Font? Font;
    public float FontSize;
    /// <summary>Clockwise turn of a text step in degrees.</summary>
    public float Rotation;
    /// <summary>Clip rectangle of a push-clip step.</summary>
    public Rect Clip;
}

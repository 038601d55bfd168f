using System.Numerics;
using Platform.Core;
using Platform.Imaging;

namespace Platform.Spatial;

/// <summary>
/// How a surface is coloured: a main texture tinted by a colour, with the texture's scale and
/// offset in texture coordinates (0 to 1, origin bottom left), so a surface may show one cell of a
/// sheet. Main thread.
/// </summary>
public sealed class Material
{
    public Material() { }

    /// <summary>A copy with the same texture, colour, scale and offset.</summary>
    public Material(Material source)
    {
        name = source.name;
        mainTexture = source.mainTexture;
        color = source.color;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
    }

    public string name { get; set; } = "";
    public Texture2D? mainTexture { get; set; }
    public Color color { get; set; } = Color.white;
    public Vector2 mainTextureScale { get; set; } = Vector2.One;
    public Vector2 mainTextureOffset { get; set; } = Vector2.Zero;
}

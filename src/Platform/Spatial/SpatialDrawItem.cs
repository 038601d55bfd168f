using System.Numerics;
using Platform.Core;
using Platform.Imaging;

namespace Platform.Spatial;

/// <summary>One surface to draw this frame: its shape placed by a world matrix (row vectors), texture, tint and texture window.</summary>
public struct SpatialDrawItem
{
    public SurfaceShape Shape;
    public Matrix4x4 World;
    public Texture2D? Texture;
    public Color Color;
    public Vector2 UvScale;
    public Vector2 UvOffset;
}

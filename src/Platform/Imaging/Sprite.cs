using System.Numerics;

namespace Platform;

// Placeholder until the imaging service lands.
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float ppu) { Texture = texture; Rect = rect; Pivot = pivot; PixelsPerUnit = ppu; }
    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) => new(texture, rect, pivot, pixelsPerUnit);
}

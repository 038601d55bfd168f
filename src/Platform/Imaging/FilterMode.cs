namespace Platform.Imaging;

/// <summary>How the renderer samples a texture drawn at another size.</summary>
public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
}

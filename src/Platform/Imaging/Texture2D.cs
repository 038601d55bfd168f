namespace Platform;

// Placeholder until the imaging service lands.
public sealed class Texture2D
{
    public Texture2D(int width, int height) { Width = width; Height = height; }
    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; } = "";
    public object? NativeHandle { get; set; }
    public int Version { get; private set; }
}

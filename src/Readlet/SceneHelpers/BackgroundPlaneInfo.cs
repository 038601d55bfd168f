using System.Numerics;

namespace LUMO.Readlet;

/// <summary>A plain record of a rectangle (whole layout units) and a colour (RGBA, 0–1).</summary>
public class BackgroundPlaneInfo
{
    public (int x, int y) position;
    public (int width, int height) dimension;
    public Vector4 color;

    public BackgroundPlaneInfo(int x, int y, int width, int height, float r, float g, float b, float a)
    {
        position = (x, y);
        dimension = (width, height);
        color = new Vector4(r, g, b, a);
    }
}

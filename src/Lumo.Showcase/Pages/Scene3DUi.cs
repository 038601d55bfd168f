using System.Numerics;
using Platform.Core;
using Platform.Imaging;
using Platform.Spatial;

namespace Lumo.Showcase.Pages;

/// <summary>Builders for the 3D pages: a world root that goes with the page, a camera, surfaces and made-up textures.</summary>
public static class Scene3DUi
{
    /// <summary>The page's 3D world: everything placed under it is destroyed with the page.</summary>
    public static Transform3D World(SceneObject pageRoot) => Transform3D.Of(ShowcaseUi.Child(pageRoot, "3D world"));

    public static Camera Camera(Transform3D world, Vector3 position, Color background)
    {
        var obj = ShowcaseUi.Child(world.Owner, "Main Camera");
        var camera = obj.AddComponent<Camera>();
        camera.backgroundColor = background;
        camera.transform.localPosition = position;
        return camera;
    }

    public static SurfaceRenderer Surface(Transform3D parent, string name, SurfaceShape shape, Vector3 position, Vector3 scale, Color color, Texture2D? texture = null)
    {
        var obj = ShowcaseUi.Child(parent.Owner, name);
        var surface = obj.AddComponent<SurfaceRenderer>();
        surface.Shape = shape;
        surface.material.color = color;
        surface.material.mainTexture = texture;
        surface.transform.localPosition = position;
        surface.transform.localScale = scale;
        return surface;
    }

    /// <summary>A texture filled pixel by pixel: <paramref name="paint"/> gets column and row (from the top) and gives the colour.</summary>
    public static Texture2D Paint(int width, int height, Func<int, int, Color> paint)
    {
        var image = new ImageData(width, height);
        var pixels = image.Pixels;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = paint(x, y);
                var i = (y * width + x) * 4;
                pixels[i] = (byte)(c.r * 255);
                pixels[i + 1] = (byte)(c.g * 255);
                pixels[i + 2] = (byte)(c.b * 255);
                pixels[i + 3] = (byte)(c.a * 255);
            }
        return new Texture2D(image);
    }
}

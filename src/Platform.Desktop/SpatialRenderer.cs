using System.Numerics;
using Platform.Core;
using Platform.Spatial;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Draws the frame's 3D scene through the main camera, before the UI. The engine's world has z
/// pointing away from the viewer while the graphics library's points towards it, so every point is
/// mirrored in z on the way out; faces are drawn from both sides since the mirror turns their winding.
/// Main thread, inside the frame's drawing.
/// </summary>
internal sealed class SpatialRenderer(TextureCache textures)
{
    // Corners of the unit cube's faces (bottom left, bottom right, top right, top left as seen from
    // outside) and the light each face gets, so the shape reads without a lighting model.
    private static readonly (Vector3 A, Vector3 B, Vector3 C, Vector3 D, float Light)[] CubeFaces =
    [
        (new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), 1.00f),
        (new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), 0.55f),
        (new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, -0.5f), 0.80f),
        (new(-0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, 0.5f), 0.70f),
        (new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), 0.90f),
        (new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f), 0.60f),
    ];

    public void Draw(SpatialDrawList scene)
    {
        if (!scene.HasCamera)
            return;
        Raylib.ClearBackground(DrawListRenderer.ToNative(scene.Background));
        var camera = new Camera3D(
            Mirror(scene.CameraPosition),
            Mirror(scene.CameraPosition + scene.CameraForward),
            Mirror(scene.CameraUp),
            scene.FieldOfView,
            CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        foreach (var item in scene.Items)
        {
            // Untextured surfaces sample the white default texture, so their colour shows as it is.
            var textureId = item.Texture is { } texture && textures.TryGet(texture, out var native) ? native.Id : Rlgl.GetTextureIdDefault();
            if (item.Shape == SurfaceShape.Cube)
            {
                foreach (var face in CubeFaces)
                    Face(in item, textureId, face.A, face.B, face.C, face.D, face.Light);
            }
            else
            {
                Face(in item, textureId, new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), 1f);
            }
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private static void Face(in SpatialDrawItem item, uint textureId, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float light)
    {
        var color = item.Color;
        var tint = DrawListRenderer.ToNative(new Platform.Core.Color(color.r * light, color.g * light, color.b * light, color.a));
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Corner(in item, a, 0, 0);
        Corner(in item, b, 1, 0);
        Corner(in item, c, 1, 1);
        Corner(in item, d, 0, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(in SpatialDrawItem item, Vector3 local, float u, float v)
    {
        // Texture coordinates count up from the bottom; the device's rows count down from the top.
        var tu = item.UvOffset.X + item.UvScale.X * u;
        var tv = item.UvOffset.Y + item.UvScale.Y * v;
        Rlgl.TexCoord2f(tu, 1f - tv);
        var p = Mirror(Vector3.Transform(local, item.World));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
}

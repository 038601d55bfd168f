using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.Layout;
using Platform.Spatial;

namespace Lumo.Library.Tests;

/// <summary>Small builders for 3D test scenes on a headless host.</summary>
internal static class Scene3D
{
    public static Camera Camera(HeadlessHost host, Vector3 position)
    {
        var obj = new SceneObject("Main Camera");
        var camera = obj.AddComponent<Camera>();
        Transform3D.Of(obj).localPosition = position;
        host.Add(obj);
        return camera;
    }

    /// <summary>An object placed at a position, under a parent or at the top of the scene.</summary>
    public static Transform3D Object(HeadlessHost host, string name, Vector3 position, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        var t = Transform3D.Of(obj);
        t.localPosition = position;
        if (parent != null) obj.SetParent(parent); else host.Add(obj);
        return t;
    }

    /// <summary>A canvas root that maps one unit to one pixel.</summary>
    public static SceneObject Canvas(HeadlessHost host)
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().Mode = ScaleMode.ConstantPixelSize;
        host.Add(root);
        return root;
    }

    /// <summary>A child that fills its parent.</summary>
    public static SceneObject Stretch(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.AnchorMin = Vector2.Zero;
        obj.Transform.AnchorMax = Vector2.One;
        obj.Transform.SizeDelta = Vector2.Zero;
        obj.SetParent(parent);
        return obj;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}

using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Spatial;
using Platform.UI;

namespace Platform.Rendering;

/// <summary>Walks the canvases in drawing order and records what is visible.</summary>
internal static class Renderer2D
{
    public static void Build(Engine engine, DrawList list)
    {
        list.Clear();
        list.ScreenWidth = engine.Screen.Width;
        list.ScreenHeight = engine.Screen.Height;
        Spatial.SpatialWorld.Record(engine, list.Spatial);
        var context = list.Context;
        context.Reset();
        var canvases = engine.Canvases.InDrawOrder;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // A canvas inside another one is drawn with its root, in place and under its fades.
            if (canvas.Owner.Parent != null) continue;
            DrawNode(context, canvas.Owner, 1f);
        }
    }

    private static void DrawNode(DrawContext context, SceneObject obj, float alpha)
    {
        if (!obj.ActiveSelf) return;
        var components = obj.ComponentList;
        RectMask? mask = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case FadeGroup { IsActiveAndEnabled: true } group:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask { IsActiveAndEnabled: true } m:
                    mask = m;
                    break;
            }
        }
        if (alpha <= 0.001f) return;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
                graphic.Draw(context, alpha);
        var children = obj.ChildList;
        if (children.Count == 0) return;
        if (mask != null)
        {
            if (!context.IsVisible(obj.Transform, obj.Transform.rect)) return;
            context.PushClip(obj.Transform);
        }
        // Children entirely outside the window or the clip (a long list's rows out of its view) are
        // passed over whole, without laying out what is in them.
        var culls = obj.Transform.TryGetChildArea(context.VisibleArea, context.ScreenHeight, out var area);
        for (var i = 0; i < children.Count; i++)
            if (!culls || !children[i].Transform.IsOutside(area)) DrawNode(context, children[i], alpha);
        if (mask != null) context.PopClip();
    }
}

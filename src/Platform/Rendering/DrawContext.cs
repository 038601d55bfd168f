using System.Numerics;
using Platform.Core;
using Platform.Imaging;
using Platform.Layout;

namespace Platform.Rendering;

/// <summary>Turns layout rectangles into drawing steps in window pixels, with a stack of clips.</summary>
public sealed class DrawContext
{
    private readonly DrawList _list;
    private readonly Stack<Rect> _clips = new();

    internal DrawContext(DrawList list) => _list = list;

    /// <summary>Starts a frame: a clip left open by a failed drawing step does not carry over.</summary>
    internal void Reset() => _clips.Clear();

    /// <summary>The current clip in window pixels (y down), or none.</summary>
    public Rect? Clip => _clips.Count > 0 ? _clips.Peek() : null;

    public void PushClip(RectTransform area) => PushClip(area, area.rect);

    /// <summary>Clips to a rectangle in <paramref name="area"/>'s local units.</summary>
    public void PushClip(RectTransform area, Rect local)
    {
        var r = ScreenBounds(area, local);
        if (_clips.Count > 0) r = r.Intersect(_clips.Peek());
        _clips.Push(r);
        ref var cmd = ref _list.Add(DrawCommandKind.PushClip);
        cmd.Clip = r;
    }

    public void PopClip()
    {
        _clips.Pop();
        ref var cmd = ref _list.Add(DrawCommandKind.PopClip);
        if (_clips.Count > 0) cmd.Clip = _clips.Peek();
    }

    /// <summary>What can be seen at all: the window under the current clip, in window pixels (y down).</summary>
    internal Rect VisibleArea
    {
        get
        {
            var screen = new Rect(0, 0, _list.ScreenWidth, _list.ScreenHeight);
            return _clips.Count > 0 ? screen.Intersect(_clips.Peek()) : screen;
        }
    }

    internal int ScreenHeight => _list.ScreenHeight;

    /// <summary>Whether a local rectangle would be seen at all under the current clip.</summary>
    public bool IsVisible(RectTransform t, Rect local) => IsOnScreen(ScreenBounds(t, local));

    private bool IsOnScreen(Rect b)
    {
        if (b.width <= 0 && b.height <= 0) return false;
        if (b.xMax < 0 || b.yMax < 0 || b.xMin > _list.ScreenWidth || b.yMin > _list.ScreenHeight) return false;
        if (_clips.Count == 0) return true;
        var c = _clips.Peek();
        return b.xMax >= c.xMin && b.xMin <= c.xMax && b.yMax >= c.yMin && b.yMin <= c.yMax;
    }

    public void Quad(RectTransform t, Rect local, Sprite? sprite, Color color)
    {
        if (color.a <= 0) return;
        var m = t.LocalToWorld;
        var topLeft = ToScreen(new Vector2(local.xMin, local.yMax), m);
        var topRight = ToScreen(new Vector2(local.xMax, local.yMax), m);
        var bottomRight = ToScreen(new Vector2(local.xMax, local.yMin), m);
        var bottomLeft = ToScreen(new Vector2(local.xMin, local.yMin), m);
        if (!IsOnScreen(BoundsOf(topLeft, topRight, bottomRight, bottomLeft))) return;
        ref var cmd = ref _list.Add(DrawCommandKind.Quad);
        cmd.P0 = topLeft;
        cmd.P1 = topRight;
        cmd.P2 = bottomRight;
        cmd.P3 = bottomLeft;
        cmd.Color = color;
        if (sprite != null)
        {
            // Sprites count texels from the bottom; the renderer wants them from the top.
            var r = sprite.rect;
            cmd.Texture = sprite.texture;
            cmd.Uv = new Rect(r.X, sprite.texture.height - r.Y - r.Height, r.Width, r.Height);
        }
    }

    public void RoundedRect(RectTransform t, Rect local, float radius, Color color)
    {
        if (color.a <= 0) return;
        var b = ScreenBounds(t, local);
        if (!IsOnScreen(b)) return;
        ref var cmd = ref _list.Add(DrawCommandKind.RoundedRect);
        cmd.P0 = b.min;
        cmd.P2 = b.max;
        cmd.Size = radius * ScaleOf(t);
        cmd.Color = color;
    }

    public void Circle(RectTransform t, Vector2 localCenter, float radius, Color color)
    {
        if (color.a <= 0) return;
        ref var cmd = ref _list.Add(DrawCommandKind.Circle);
        cmd.P0 = ToScreen(localCenter, t.LocalToWorld);
        cmd.Size = radius * ScaleOf(t);
        cmd.Color = color;
    }

    /// <summary>A filled triangle given in local units, any winding.</summary>
    public void Triangle(RectTransform t, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (color.a <= 0) return;
        var m = t.LocalToWorld;
        ref var cmd = ref _list.Add(DrawCommandKind.Triangle);
        cmd.P0 = ToScreen(a, m);
        cmd.P1 = ToScreen(b, m);
        cmd.P2 = ToScreen(c, m);
        cmd.Color = color;
    }

    public void Line(RectTransform t, Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (color.a <= 0) return;
        var m = t.LocalToWorld;
        ref var cmd = ref _list.Add(DrawCommandKind.Line);
        cmd.P0 = ToScreen(from, m);
        cmd.P1 = ToScreen(to, m);
        cmd.Size = thickness * ScaleOf(t);
        cmd.Color = color;
    }

    /// <summary>One line of text whose top left corner sits at <paramref name="localTopLeft"/>.</summary>
    public void Text(RectTransform t, Vector2 localTopLeft, string text, Font? font, float fontSize, Color color)
    {
        if (color.a <= 0 || text.Length == 0) return;
        var m = t.LocalToWorld;
        ref var cmd = ref _list.Add(DrawCommandKind.Text);
        cmd.P0 = ToScreen(localTopLeft, m);
        cmd.Text = text;
        cmd.Font = font;
        cmd.FontSize = fontSize * ScaleOf(m);
        cmd.Color = color;
        // Turned counter-clockwise in layout space is clockwise by the negative angle on screen.
        // Most text is not turned at all: no angle to work out then.
        cmd.Rotation = m.M12 == 0 && m.M11 > 0 ? 0 : -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
    }

    private static float ScaleOf(RectTransform t) => ScaleOf(t.LocalToWorld);

    private static float ScaleOf(in Matrix3x2 m) => m.M12 == 0 ? MathF.Abs(m.M11) : MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);

    private Vector2 ToScreen(Vector2 local, Matrix3x2 m) => _list.ToScreen(Vector2.Transform(local, m));

    private Rect ScreenBounds(RectTransform t, Rect local)
    {
        var m = t.LocalToWorld;
        return BoundsOf(ToScreen(new Vector2(local.xMin, local.yMin), m), ToScreen(new Vector2(local.xMax, local.yMax), m),
                        ToScreen(new Vector2(local.xMin, local.yMax), m), ToScreen(new Vector2(local.xMax, local.yMin), m));
    }

    private static Rect BoundsOf(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                           MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}

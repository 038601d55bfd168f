using Platform.Core;
using Platform.Rendering;

namespace Platform.Desktop;

/// <summary>A clip rectangle in whole window pixels (y down).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>The pixels a rectangle covers, edges rounded to the nearest pixel, never negative in size.</summary>
    public static PixelRect From(Rect r)
    {
        var x0 = (int)MathF.Round(r.xMin);
        var y0 = (int)MathF.Round(r.yMin);
        var x1 = (int)MathF.Round(r.xMax);
        var y1 = (int)MathF.Round(r.yMax);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public PixelRect Intersect(PixelRect other)
    {
        var x0 = Math.Max(X, other.X);
        var y0 = Math.Max(Y, other.Y);
        var x1 = Math.Min(X + Width, other.X + other.Width);
        var y1 = Math.Min(Y + Height, other.Y + other.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>
/// Nested clipping for a backend whose scissor does not nest: every push narrows to the
/// intersection with the enclosing clip, and a pop hands back the enclosing clip to re-issue
/// (or none, when clipping ends). A frame that repaints one region only starts from that region:
/// no clip ever reaches past it.
/// </summary>
public sealed class ScissorStack
{
    private readonly Stack<PixelRect> _clips = new();

    public int Depth => _clips.Count;

    /// <summary>The region every clip stays inside, or none for the whole window.</summary>
    public PixelRect? Outermost { get; private set; }

    public PixelRect? Current => _clips.Count > 0 ? _clips.Peek() : Outermost;

    /// <summary>Narrows the clip; answers the scissor rectangle to set.</summary>
    public PixelRect Push(Rect clip)
    {
        var r = PixelRect.From(clip);
        if (Current is { } outer)
            r = r.Intersect(outer);
        _clips.Push(r);
        return r;
    }

    /// <summary>Leaves the innermost clip; answers the enclosing one to re-issue, or none. A pop without a push is ignored.</summary>
    public PixelRect? Pop()
    {
        if (_clips.Count > 0)
            _clips.Pop();
        return Current;
    }

    /// <summary>
    /// For each step of a frame of <paramref name="screen"/>, the clip it is drawn under (a clip
    /// step itself: the clip around it), as the renderer's scissor will be set. Leaves the stack empty.
    /// </summary>
    public void ClipsOf(ReadOnlySpan<DrawCommand> items, PixelRect screen, Span<PixelRect> into)
    {
        Clear(screen);
        for (var i = 0; i < items.Length; i++)
        {
            into[i] = Current!.Value;
            if (items[i].Kind == DrawCommandKind.PushClip)
                Push(items[i].Clip);
            else if (items[i].Kind == DrawCommandKind.PopClip)
                Pop();
        }
        Clear();
    }

    /// <summary>Drops every clip; <paramref name="outermost"/> bounds the frame's clips from now on.</summary>
    public void Clear(PixelRect? outermost = null)
    {
        _clips.Clear();
        Outermost = outermost;
    }
}

using System.Runtime.InteropServices;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Desktop;

/// <summary>
/// Finds what changed on the screen between two frames: the window keeps its last picture, so
/// only these regions are painted again (a spinner, a progress bar, a time label), and nothing at
/// all while the picture stands. Compares the drawing steps of a frame with the previous frame's;
/// whatever it cannot tell apart safely it answers with a repaint of everything. Main thread.
/// </summary>
public sealed class DamageTracker
{
    /// <summary>Changed places painted one by one; more are joined.</summary>
    public const int MaxRegions = 4;
    // Past this share of the window one repaint of everything is cheaper than several regions.
    private const float FullShare = 0.6f;

    private DrawCommand[] _previous = [];
    private int[] _previousTextures = [];
    private int _previousCount;
    private (int Width, int Height, Color Background, ulong Spatial)? _previousFrame;
    private bool _invalid = true;
    private readonly List<PixelRect> _regions = new();
    private readonly List<Rect> _oldClips = new();
    private readonly List<Rect> _newClips = new();
    private int _width, _height;

    /// <summary>Whether the whole window must be painted (the first frame, a new size, a change too large or unclear).</summary>
    public bool Full { get; private set; } = true;

    /// <summary>The window pixels to paint again when not <see cref="Full"/>; none when the picture stands.</summary>
    public IReadOnlyList<PixelRect> Regions => _regions;

    /// <summary>Whether this frame looks exactly like the last one.</summary>
    public bool Unchanged => !Full && _regions.Count == 0;

    /// <summary>Makes the next frame a full repaint: the kept picture is gone or was drawn imperfectly.</summary>
    public void Invalidate() => _invalid = true;

    /// <summary>
    /// Compares a frame's steps with the last frame's and remembers them for the next one.
    /// <paramref name="spatial"/> sums up the 3D scene behind the steps (a change repaints everything).
    /// </summary>
    public void Compare(ReadOnlySpan<DrawCommand> items, int width, int height, Color background, ulong spatial)
    {
        _regions.Clear();
        _width = width;
        _height = height;
        var frame = (width, height, background, spatial);
        Full = _invalid || _previousFrame != frame || !Diff(items) || Covers(FullShare);
        if (Full)
            _regions.Clear();
        _invalid = false;
        _previousFrame = frame;
        Keep(items);
    }

    /// <summary>Collects the changed places; false when only a full repaint is safe.</summary>
    private bool Diff(ReadOnlySpan<DrawCommand> items)
    {
        var old = _previous.AsSpan(0, _previousCount);
        var shorter = Math.Min(old.Length, items.Length);
        _oldClips.Clear();
        _newClips.Clear();
        var prefix = 0;
        while (prefix < shorter && Same(old, prefix, items, prefix))
        {
            Follow(_oldClips, in items[prefix]);
            prefix++;
        }
        if (prefix == old.Length && prefix == items.Length)
            return true;
        _newClips.AddRange(_oldClips);

        if (old.Length == items.Length)
        {
            // Same number of steps: most often a few steps changed in place (a moving bar, a new
            // time). Clips opened at the same places keep both frames' steps in step.
            for (var i = prefix; i < items.Length; i++)
            {
                ref readonly var o = ref old[i];
                ref readonly var n = ref items[i];
                if (o.Kind != n.Kind && (IsClip(o.Kind) || IsClip(n.Kind)))
                    return false;
                if (!Same(old, i, items, i))
                {
                    Damage(in o, _oldClips);
                    Damage(in n, _newClips);
                }
                Follow(_oldClips, in o);
                Follow(_newClips, in n);
            }
            return true;
        }

        // Steps came or went: everything between the common start and the common end changed.
        var suffix = 0;
        while (suffix < shorter - prefix && Same(old, old.Length - 1 - suffix, items, items.Length - 1 - suffix))
            suffix++;
        for (var i = prefix; i < old.Length - suffix; i++)
        {
            Damage(in old[i], _oldClips);
            Follow(_oldClips, in old[i]);
        }
        for (var i = prefix; i < items.Length - suffix; i++)
        {
            Damage(in items[i], _newClips);
            Follow(_newClips, in items[i]);
        }
        // The common end draws alike only under the same clips.
        return CollectionsMarshal.AsSpan(_oldClips).SequenceEqual(CollectionsMarshal.AsSpan(_newClips));
    }

    private bool Same(ReadOnlySpan<DrawCommand> old, int i, ReadOnlySpan<DrawCommand> items, int j)
    {
        ref readonly var a = ref old[i];
        ref readonly var b = ref items[j];
        return a.Kind == b.Kind && a.P0 == b.P0 && a.P1 == b.P1 && a.P2 == b.P2 && a.P3 == b.P3
            && a.Color == b.Color && a.Size == b.Size && a.Uv == b.Uv && a.Clip == b.Clip
            && ReferenceEquals(a.Texture, b.Texture) && _previousTextures[i] == (b.Texture?.Version ?? 0)
            && a.FontSize == b.FontSize && a.Rotation == b.Rotation && ReferenceEquals(a.Font, b.Font)
            && string.Equals(a.Text, b.Text, StringComparison.Ordinal);
    }

    private static bool IsClip(DrawCommandKind kind) => kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip;

    private static void Follow(List<Rect> clips, in DrawCommand cmd)
    {
        if (cmd.Kind == DrawCommandKind.PushClip)
            clips.Add(cmd.Clip);
        else if (cmd.Kind == DrawCommandKind.PopClip && clips.Count > 0)
            clips.RemoveAt(clips.Count - 1);
    }

    /// <summary>Marks the pixels a step painted (or, for a clip, could let through) as changed.</summary>
    private void Damage(in DrawCommand cmd, List<Rect> clips)
    {
        // A clip that moved changes what shows of every step inside it: all of it is repainted.
        var bounds = cmd.Kind == DrawCommandKind.PushClip ? cmd.Clip : DrawBounds.Of(in cmd);
        if (bounds is not { } r)
            return;
        if (clips.Count > 0)
            r = r.Intersect(clips[^1]);
        var x0 = Math.Max(0, (int)MathF.Floor(r.xMin));
        var y0 = Math.Max(0, (int)MathF.Floor(r.yMin));
        var x1 = Math.Min(_width, (int)MathF.Ceiling(r.xMax));
        var y1 = Math.Min(_height, (int)MathF.Ceiling(r.yMax));
        if (x1 <= x0 || y1 <= y0)
            return;
        Add(new PixelRect(x0, y0, x1 - x0, y1 - y0));
    }

    private void Add(PixelRect region)
    {
        // Places that touch become one; past the limit the two that join most cheaply do.
        for (var i = 0; i < _regions.Count; i++)
        {
            if (!Touches(_regions[i], region))
                continue;
            region = Union(_regions[i], region);
            _regions.RemoveAt(i);
            i = -1;
        }
        _regions.Add(region);
        while (_regions.Count > MaxRegions)
            JoinCheapestPair();
    }

    private void JoinCheapestPair()
    {
        var best = (a: 0, b: 1, cost: long.MaxValue);
        for (var a = 0; a < _regions.Count; a++)
        for (var b = a + 1; b < _regions.Count; b++)
        {
            var cost = Area(Union(_regions[a], _regions[b])) - Area(_regions[a]) - Area(_regions[b]);
            if (cost < best.cost)
                best = (a, b, cost);
        }
        var joined = Union(_regions[best.a], _regions[best.b]);
        _regions.RemoveAt(best.b);
        _regions.RemoveAt(best.a);
        Add(joined);
    }

    private bool Covers(float share)
    {
        long area = 0;
        foreach (var r in _regions)
            area += Area(r);
        return area > share * _width * _height;
    }

    private static bool Touches(PixelRect a, PixelRect b) =>
        a.X <= b.X + b.Width && b.X <= a.X + a.Width && a.Y <= b.Y + b.Height && b.Y <= a.Y + a.Height;

    private static PixelRect Union(PixelRect a, PixelRect b)
    {
        var x0 = Math.Min(a.X, b.X);
        var y0 = Math.Min(a.Y, b.Y);
        return new PixelRect(x0, y0, Math.Max(a.X + a.Width, b.X + b.Width) - x0, Math.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }

    private static long Area(PixelRect r) => (long)r.Width * r.Height;

    private void Keep(ReadOnlySpan<DrawCommand> items)
    {
        if (_previous.Length < items.Length)
        {
            _previous = new DrawCommand[Math.Max(items.Length, _previous.Length * 2)];
            _previousTextures = new int[_previous.Length];
        }
        items.CopyTo(_previous);
        for (var i = 0; i < items.Length; i++)
            _previousTextures[i] = items[i].Texture?.Version ?? 0;
        // Strings, textures and fonts of steps past the end are not held on to.
        Array.Clear(_previous, items.Length, Math.Max(0, _previousCount - items.Length));
        _previousCount = items.Length;
    }
}

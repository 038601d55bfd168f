using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Core.Color;
using Texture2D = Platform.Imaging.Texture2D;

namespace Platform.Desktop;

/// <summary>
/// Translucent pictures kept as they look on their place: a faint cover over its card is painted
/// once, with everything beneath it, into a picture of its own, and copied from there while
/// neither it nor what lies under it changes. On software GL mixing a large picture into the
/// window costs several times copying the finished pixels, and the copy is opaque, so the card
/// beneath is not painted at all. Main thread, the window open, rows top first.
/// </summary>
internal sealed class ComposedPictures
{
    // Smaller pictures (an icon on a button) cost less to mix than to keep.
    private const int MinPixels = 64 * 64;
    private const int MaxKept = 16;
    // A picture that looks different every frame (a fade, a scroll by parts of pixels) is painted
    // afresh at most this often; in between it is drawn as it is.
    private const int FramesBetweenPaintings = 30;
    private const int FramesUnusedBeforeDrop = 120;

    /// <summary>One step beneath (or the picture itself), as far as it shapes the pixels of the place.</summary>
    private readonly record struct Beneath(
        DrawCommandKind Kind, Color Color, Texture2D? Texture, int Version,
        Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Rect Uv, float Size, PixelRect Clip);

    private sealed class Kept
    {
        public RenderTexture2D Target;
        public (int Width, int Height) Size;
        public Color Background;
        // What the place showed when last seen, and whether the kept picture holds it.
        public List<Beneath> Steps = new();
        public bool Painted;
        public long PaintedFrame = long.MinValue / 2;
        public long UsedFrame;
    }

    private readonly Dictionary<Texture2D, Kept> _kept = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture2D> _claimed = new(ReferenceEqualityComparer.Instance);
    private List<Beneath> _scratch = new();
    private PixelRect[] _clipOf = [];
    private PixelRect[] _places = [];
    private Kept?[] _keptOf = [];
    private readonly ScissorStack _clips = new();
    private long _frame;
    private int _count;

    /// <summary>Pictures painted with what lies beneath them so far.</summary>
    public int Paintings { get; private set; }

    /// <summary>
    /// Per step of the frame being painted: the window pixels it is copied to from its kept
    /// picture (opaque there), or an empty rectangle where it is drawn as it is.
    /// </summary>
    public ReadOnlySpan<PixelRect> Places => _places.AsSpan(0, _count);

    /// <summary>Forgets the last frame's places (a frame painted without <see cref="Prepare"/> draws every step as it is).</summary>
    public void Clear() => _count = 0;

    /// <summary>
    /// Finds the translucent pictures of the frame, paints those whose kept picture is out of date
    /// (when one is due), and notes where each is copied. Outside any texture mode.
    /// </summary>
    public void Prepare(DrawListRenderer renderer, DrawList list, Func<Texture2D, bool> isOpaque)
    {
        var items = list.Items;
        Grow(items.Length);
        _count = items.Length;
        Array.Clear(_places, 0, _count);
        _claimed.Clear();
        _clips.ClipsOf(items, new PixelRect(0, 0, list.ScreenWidth, list.ScreenHeight), _clipOf);
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var cmd = ref items[i];
            if (IsCandidate(in cmd, isOpaque) && PixelsOf(in cmd) is { } at && _claimed.Add(cmd.Texture!))
            {
                var kept = Ready(renderer, list, i, at);
                if (kept != null)
                {
                    _places[i] = at;
                    _keptOf[i] = kept;
                }
            }
        }
    }

    /// <summary>The framebuffer holding step <paramref name="index"/>'s kept picture; only where it has a place.</summary>
    public uint FramebufferOf(int index) => _keptOf[index]!.Target.Id;

    /// <summary>Counts a finished frame and lets go of kept pictures no longer drawn.</summary>
    public void EndFrame()
    {
        _frame++;
        List<Texture2D>? unused = null;
        foreach (var (picture, kept) in _kept)
        {
            if (_frame - kept.UsedFrame > FramesUnusedBeforeDrop)
                (unused ??= []).Add(picture);
        }
        if (unused == null)
            return;
        foreach (var picture in unused)
        {
            Release(_kept[picture]);
            _kept.Remove(picture);
        }
    }

    public void ReleaseAll()
    {
        foreach (var kept in _kept.Values)
            Release(kept);
        _kept.Clear();
        _count = 0;
    }

    private Kept? Ready(DrawListRenderer renderer, DrawList list, int index, PixelRect at)
    {
        var picture = list.Items[index].Texture!;
        if (!_kept.TryGetValue(picture, out var kept))
        {
            if (_kept.Count >= MaxKept)
                return null;
            kept = new Kept();
            _kept[picture] = kept;
        }
        kept.UsedFrame = _frame;
        if (!Describe(list.Items, index, at, _scratch))
            return null;
        // What it holds is told relative to its corner: a place moved by whole pixels (a scroll) keeps it.
        if (kept.Size != (at.Width, at.Height) || kept.Background != list.Background
            || !kept.Steps.SequenceEqual(_scratch))
        {
            // Seen anew: painted only once it looks the same in a later frame, so that a picture
            // that changes every frame (a fade, a scroll by parts of pixels) is never painted in vain.
            (kept.Steps, _scratch) = (_scratch, kept.Steps);
            kept.Size = (at.Width, at.Height);
            kept.Background = list.Background;
            kept.Painted = false;
            return null;
        }
        if (kept.Painted)
            return kept;
        if (_frame - kept.PaintedFrame < FramesBetweenPaintings)
            return null;
        kept.PaintedFrame = _frame;
        if (!Paint(renderer, list, index, at, kept))
            return null;
        kept.Painted = true;
        Paintings++;
        return kept;
    }

    /// <summary>
    /// What shapes the pixels of <paramref name="at"/> up to step <paramref name="index"/>, relative to
    /// its corner; false where text lies beneath (its glyphs come and go with the font's atlases).
    /// </summary>
    private bool Describe(ReadOnlySpan<DrawCommand> items, int index, PixelRect at, List<Beneath> into)
    {
        into.Clear();
        var corner = new Vector2(at.X, at.Y);
        var area = new Rect(at.X, at.Y, at.Width, at.Height);
        for (var j = 0; j <= index; j++)
        {
            ref readonly var cmd = ref items[j];
            if (cmd.Kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip)
                continue;
            var clip = _clipOf[j].Intersect(at);
            if (clip.Width <= 0 || clip.Height <= 0 || DrawBounds.Of(in cmd) is not { } bounds || !Overlap(bounds, area))
                continue;
            if (cmd.Kind == DrawCommandKind.Text)
                return false;
            clip = clip with { X = clip.X - at.X, Y = clip.Y - at.Y };
            if (cmd.Kind == DrawCommandKind.Quad && cmd.Texture is null && DrawBounds.Outline(in cmd) is { } outline && DrawBounds.IsUpright(in cmd))
            {
                // A plain rectangle paints the same inside the place wherever the rest of it lies.
                var inside = outline.Intersect(area);
                into.Add(new Beneath(cmd.Kind, cmd.Color, null, 0, new Vector2(inside.xMin, inside.yMin) - corner, default,
                    new Vector2(inside.xMax, inside.yMax) - corner, default, default, 0, clip));
                continue;
            }
            into.Add(new Beneath(cmd.Kind, cmd.Color, cmd.Texture, cmd.Texture?.Version ?? 0,
                cmd.P0 - corner, cmd.P1 - corner, cmd.P2 - corner, cmd.P3 - corner, cmd.Uv, cmd.Size, clip));
        }
        return true;
    }

    private static bool Paint(DrawListRenderer renderer, DrawList list, int index, PixelRect at, Kept kept)
    {
        if (kept.Target.Id == 0 || kept.Target.Texture.Width != at.Width || kept.Target.Texture.Height != at.Height)
        {
            Release(kept);
            kept.Target = Raylib.LoadRenderTexture(at.Width, at.Height);
            if (kept.Target.Id == 0 || !Raylib.IsRenderTextureValid(kept.Target))
            {
                Release(kept);
                return false;
            }
            Framebuffers.StoreAsWindowPixels(kept.Target.Texture);
        }
        Raylib.BeginTextureMode(kept.Target);
        // Rows top first, as the window's kept picture holds them: copied across unchanged.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(at.X, at.X + at.Width, at.Y, at.Y + at.Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        var rowsTopFirst = renderer.RowsTopFirst;
        renderer.RowsTopFirst = true;
        try
        {
            renderer.RenderPlace(list, index + 1, at);
        }
        finally
        {
            renderer.RowsTopFirst = rowsTopFirst;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndTextureMode();
        }
        return true;
    }

    /// <summary>A picture that lets what lies beneath show, drawn upright and unmirrored.</summary>
    private static bool IsCandidate(in DrawCommand cmd, Func<Texture2D, bool> isOpaque) =>
        cmd.Kind == DrawCommandKind.Quad && cmd.Texture is { } texture
        && DrawBounds.IsUpright(in cmd) && cmd.P1.X > cmd.P0.X && cmd.P3.Y > cmd.P0.Y
        && (cmd.Color.a < 254.5f / 255f || !isOpaque(texture));

    /// <summary>The pixels whose centres the quad covers (those it paints), when there are enough of them.</summary>
    private static PixelRect? PixelsOf(in DrawCommand cmd)
    {
        var r = DrawBounds.PixelCentres(DrawBounds.Outline(in cmd)!.Value);
        var (width, height) = ((int)r.width, (int)r.height);
        return width > 0 && height > 0 && width * height >= MinPixels ? new PixelRect((int)r.xMin, (int)r.yMin, width, height) : null;
    }

    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && a.xMax > b.xMin && a.yMin < b.yMax && a.yMax > b.yMin;

    private void Grow(int steps)
    {
        if (_places.Length >= steps)
            return;
        var size = Math.Max(steps, _places.Length * 2);
        _places = new PixelRect[size];
        _clipOf = new PixelRect[size];
        _keptOf = new Kept?[size];
    }

    private static void Release(Kept kept)
    {
        if (kept.Target.Id != 0 && Raylib.IsWindowReady())
            Raylib.UnloadRenderTexture(kept.Target);
        kept.Target = default;
    }
}

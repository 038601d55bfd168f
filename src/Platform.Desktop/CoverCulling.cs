using Platform.Core;
using Platform.Imaging;
using Platform.Rendering;

namespace Platform.Desktop;

/// <summary>
/// Finds the drawing steps that a later opaque rectangle hides completely (a card under its
/// cover, the shelf under an open book): every pixel they would paint is painted over, so they
/// are left out. Works on what each step can show through its clip, in whole clip pixels as the
/// renderer clips. Main thread.
/// </summary>
public sealed class CoverCulling
{
    // Kept covers, the largest; a step is tested against each of them.
    private const int MaxCovers = 24;
    // A plain rectangle cut into more pieces than this is painted whole.
    private const int MaxPieces = 64;

    private bool[] _hidden = [];
    private int[] _pieceStart = [];
    private int[] _pieceCount = [];
    private readonly List<Rect> _pieces = new();
    private readonly List<Rect> _cutting = new();
    private PixelRect[] _visibleIn = [];
    private readonly ScissorStack _clips = new();
    private readonly List<Rect> _covers = new();

    /// <summary>Per step of the last <see cref="Find"/>: whether it is hidden.</summary>
    public ReadOnlySpan<bool> Hidden => _hidden;

    /// <summary>How many steps the last <see cref="Find"/> left out.</summary>
    public int HiddenCount { get; private set; }

    /// <summary>
    /// The parts of plain rectangle <paramref name="index"/> that no later opaque rectangle hides;
    /// empty when it is painted whole. Together they paint exactly its pixels that stay visible.
    /// </summary>
    public ReadOnlySpan<Rect> PiecesOf(int index) =>
        index < _pieceCount.Length && _pieceCount[index] > 0
            ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieces).Slice(_pieceStart[index], _pieceCount[index])
            : [];

    /// <summary>
    /// Marks the hidden steps of a frame of <paramref name="width"/> × <paramref name="height"/>
    /// pixels. <paramref name="isOpaque"/> tells whether a texture has no pixel that lets anything through;
    /// <paramref name="composed"/>, per step, the window pixels a step paints opaque from a finished
    /// copy of its place (empty where it is drawn as it is).
    /// </summary>
    public void Find(ReadOnlySpan<DrawCommand> items, int width, int height, Func<Texture2D, bool> isOpaque,
        ReadOnlySpan<PixelRect> composed = default)
    {
        if (_hidden.Length < items.Length)
        {
            _hidden = new bool[Math.Max(items.Length, _hidden.Length * 2)];
            _visibleIn = new PixelRect[_hidden.Length];
            _pieceStart = new int[_hidden.Length];
            _pieceCount = new int[_hidden.Length];
        }
        else
        {
            Array.Clear(_hidden);
            Array.Clear(_pieceCount);
        }
        _pieces.Clear();
        HiddenCount = 0;
        // Where each step can show: its clip as whole pixels, inside the window.
        _clips.ClipsOf(items, new PixelRect(0, 0, width, height), _visibleIn);

        _covers.Clear();
        for (var i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var cmd = ref items[i];
            if (cmd.Kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip)
                continue;
            if (DrawBounds.Outline(in cmd) is not { } outline)
                continue;
            var shown = outline.Intersect(AsRect(_visibleIn[i]));
            if (IsHidden(shown))
            {
                _hidden[i] = true;
                HiddenCount++;
                continue;
            }
            if (cmd.Kind == DrawCommandKind.Quad && cmd.Texture is null && DrawBounds.IsUpright(in cmd))
                Cut(i, shown);
            if (i < composed.Length && composed[i].Width > 0)
            {
                var place = composed[i];
                AddCover(AsRect(place).Intersect(AsRect(_visibleIn[i])));
            }
            else if (IsOpaqueRectangle(in cmd, isOpaque))
            {
                AddCover(shown);
            }
            else if (cmd.Kind == DrawCommandKind.RoundedRect && cmd.Color.a >= 254.5f / 255f)
            {
                // Inside its corners a rounded rectangle is two full bands; a pixel's margin
                // keeps clear of where the corners' arcs begin.
                var r = MathF.Min(cmd.Size, MathF.Min(outline.width, outline.height) / 2f) + 1f;
                AddCover(Rect.MinMax(outline.xMin + r, outline.yMin + 1f, outline.xMax - r, outline.yMax - 1f).Intersect(AsRect(_visibleIn[i])));
                AddCover(Rect.MinMax(outline.xMin + 1f, outline.yMin + r, outline.xMax - 1f, outline.yMax - r).Intersect(AsRect(_visibleIn[i])));
            }
        }
    }

    /// <summary>Cuts the part of plain rectangle <paramref name="index"/> that later opaque rectangles hide out of it.</summary>
    private void Cut(int index, Rect shown)
    {
        _cutting.Clear();
        _cutting.Add(shown);
        var cut = false;
        foreach (var c in _covers)
        {
            if (c.xMin >= shown.xMax || c.xMax <= shown.xMin || c.yMin >= shown.yMax || c.yMax <= shown.yMin)
                continue;
            cut = true;
            for (var k = _cutting.Count - 1; k >= 0; k--)
            {
                var r = _cutting[k];
                if (c.xMin >= r.xMax || c.xMax <= r.xMin || c.yMin >= r.yMax || c.yMax <= r.yMin)
                    continue;
                _cutting.RemoveAt(k);
                // Above and below the cover across the whole width, then left and right of it.
                var top = MathF.Max(r.yMin, c.yMin);
                var bottom = MathF.Min(r.yMax, c.yMax);
                AddPiece(Rect.MinMax(r.xMin, r.yMin, r.xMax, top));
                AddPiece(Rect.MinMax(r.xMin, bottom, r.xMax, r.yMax));
                AddPiece(Rect.MinMax(r.xMin, top, MathF.Max(r.xMin, c.xMin), bottom));
                AddPiece(Rect.MinMax(MathF.Min(r.xMax, c.xMax), top, r.xMax, bottom));
            }
            if (_cutting.Count > MaxPieces)
                return;
        }
        if (!cut || _cutting.Count == 0)
            return;
        _pieceStart[index] = _pieces.Count;
        _pieceCount[index] = _cutting.Count;
        _pieces.AddRange(_cutting);
    }

    private void AddPiece(Rect r)
    {
        if (r.width > 0 && r.height > 0)
            _cutting.Add(r);
    }

    private bool IsHidden(Rect shown)
    {
        shown = DrawBounds.PixelCentres(shown);
        if (shown.width <= 0 || shown.height <= 0)
            return true;
        foreach (var c in _covers)
        {
            if (c.xMin <= shown.xMin && c.yMin <= shown.yMin && c.xMax >= shown.xMax && c.yMax >= shown.yMax)
                return true;
        }
        return false;
    }

    private void AddCover(Rect cover)
    {
        cover = DrawBounds.PixelCentres(cover);
        if (cover.width < 1 || cover.height < 1)
            return;
        if (_covers.Count < MaxCovers)
        {
            _covers.Add(cover);
            return;
        }
        var smallest = 0;
        for (var i = 1; i < _covers.Count; i++)
        {
            if (Area(_covers[i]) < Area(_covers[smallest]))
                smallest = i;
        }
        if (Area(_covers[smallest]) < Area(cover))
            _covers[smallest] = cover;
    }

    private static float Area(Rect r) => r.width * r.height;

    private static Rect AsRect(PixelRect p) => new(p.X, p.Y, p.Width, p.Height);


    /// <summary>An upright rectangle in full colour, plain or of a picture without see-through pixels.</summary>
    private static bool IsOpaqueRectangle(in DrawCommand cmd, Func<Texture2D, bool> isOpaque)
    {
        // Painted as a whole byte: anything that rounds to 255 covers.
        if (cmd.Color.a < 254.5f / 255f)
            return false;
        switch (cmd.Kind)
        {
            case DrawCommandKind.Quad:
                return DrawBounds.IsUpright(in cmd) && (cmd.Texture is null || isOpaque(cmd.Texture));
            case DrawCommandKind.RoundedRect:
                // Without rounding it is drawn as a plain rectangle.
                return cmd.Size <= 0;
            default:
                return false;
        }
    }
}

using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Draws the engine's drawing steps of one frame into the window (or a render texture), in
/// window pixels with y down. Call between BeginDrawing/EndDrawing (or texture mode) on the
/// main thread.
/// </summary>
internal sealed partial class DrawListRenderer
{
    private readonly TextureCache _textures = new();
    private readonly FontAtlasCache _fonts = new();
    private readonly ScissorStack _scissor = new();
    private readonly CoverCulling _culling = new();
    private readonly ComposedPictures _composed = new();
    // The framebuffer this frame's composed pictures are copied into, and the corner of the place
    // a composed picture is being painted for (clips are given in window pixels).
    private uint _targetFramebuffer;
    private int _originX, _originY;
    private readonly Func<Platform.Imaging.Texture2D, bool> _isOpaque;
    // The frame's hidden steps are found once, on its first painting, for all its regions.
    private bool _cullingStale = true;
    private SpatialRenderer? _spatial;

    public DrawListRenderer() => _isOpaque = _textures.IsOpaque;

    /// <summary>Atlases drawn at a size other than their own so far (one of the right size follows in a later frame).</summary>
    public int StandInsDrawn => _fonts.StandInsDrawn;

    /// <summary>Whether pictures drawn much smaller than their pixels come from copies made for their place.</summary>
    internal bool PictureCopies { get => _textures.Copies; set => _textures.Copies = value; }

    /// <summary>Copies of pictures made for their place so far.</summary>
    internal int PictureCopiesMade => _textures.CopiesMade;

    /// <summary>Starts a frame's drawing, however many regions it paints.</summary>
    public void BeginFrame()
    {
        _fonts.BeginFrame();
        _composed.Clear();
        _cullingStale = true;
    }

    /// <summary>Translucent pictures painted with what lies beneath them so far.</summary>
    internal int ComposedPaintings => _composed.Paintings;

    /// <summary>
    /// Readies the frame's translucent pictures to be copied, finished, into framebuffer
    /// <paramref name="target"/> (rows top first), which the frame's painting then goes to. After
    /// <see cref="BeginFrame"/>, outside any texture mode.
    /// </summary>
    public void Compose(DrawList list, uint target)
    {
        _targetFramebuffer = target;
        if (PictureComposing)
            _composed.Prepare(this, list, _isOpaque);
    }

    /// <summary>Whether translucent pictures are copied finished from a picture of their place (on unless turned off).</summary>
    internal bool PictureComposing { get; set; } = true;

    /// <summary>Steps left out of the frame's last painting because later opaque rectangles hide them.</summary>
    public int HiddenSteps => _culling.HiddenCount;

    /// <summary>
    /// Paints the frame, or only what falls inside <paramref name="region"/> (clear included): the
    /// rest of the picture stays as it was.
    /// </summary>
    public void Render(DrawList list, PixelRect? region = null)
    {
        var items = list.Items;
        var composed = _composed.Places;
        if (_cullingStale)
        {
            _culling.Find(items, list.ScreenWidth, list.ScreenHeight, _isOpaque, composed);
            _cullingStale = false;
        }
        Paint(list, items, region, whole: true, composed);
    }

    /// <summary>
    /// Paints the first <paramref name="count"/> steps inside <paramref name="place"/> into a target
    /// whose corner is that place's: what a composed picture holds.
    /// </summary>
    internal void RenderPlace(DrawList list, int count, PixelRect place)
    {
        (_originX, _originY) = (place.X, place.Y);
        try
        {
            Paint(list, list.Items[..count], place, whole: false, composed: []);
        }
        finally
        {
            (_originX, _originY) = (0, 0);
        }
    }

    // A frame's painting (whole: its 3D scene, its hidden steps left out) or a place's, every step as it is.
    private void Paint(DrawList list, ReadOnlySpan<DrawCommand> items, PixelRect? region, bool whole, ReadOnlySpan<PixelRect> composed)
    {
        _scissor.Clear(region);
        if (region is { } outermost)
            SetScissor(outermost);
        Raylib.ClearBackground(ToNative(list.Background));
        var hidden = whole ? _culling.Hidden : [];
        if (whole)
            (_spatial ??= new SpatialRenderer(_textures)).Draw(list.Spatial);
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var cmd = ref items[i];
            if ((i < hidden.Length && hidden[i]) || (region is { } r && !IsClip(cmd.Kind) && !Overlaps(in cmd, r)))
                continue;
            if (i < composed.Length && composed[i].Width > 0)
            {
                CopyComposed(i, composed[i]);
                continue;
            }
            if (!IsClip(cmd.Kind))
                FillFor(in cmd);
            switch (cmd.Kind)
            {
                case DrawCommandKind.Quad:
                    var pieces = whole ? _culling.PiecesOf(i) : [];
                    if (pieces.IsEmpty)
                    {
                        DrawQuad(in cmd);
                        break;
                    }
                    // Only the parts that stay visible: what later opaque rectangles cover is not painted twice.
                    var piece = cmd;
                    foreach (var p in pieces)
                    {
                        piece.P0 = new Vector2(p.xMin, p.yMin);
                        piece.P1 = new Vector2(p.xMax, p.yMin);
                        piece.P2 = new Vector2(p.xMax, p.yMax);
                        piece.P3 = new Vector2(p.xMin, p.yMax);
                        DrawQuad(in piece);
                    }
                    break;
                case DrawCommandKind.RoundedRect:
                    DrawRoundedRect(in cmd);
                    break;
                case DrawCommandKind.Circle:
                    if (cmd.Size > 0)
                        Raylib.DrawCircleV(cmd.P0, cmd.Size, ToNative(cmd.Color));
                    break;
                case DrawCommandKind.Triangle:
                    DrawTriangle(cmd.P0, cmd.P1, cmd.P2, ToNative(cmd.Color));
                    break;
                case DrawCommandKind.Line:
                    Raylib.DrawLineEx(cmd.P0, cmd.P1, MathF.Max(cmd.Size, 1f), ToNative(cmd.Color));
                    break;
                case DrawCommandKind.Text:
                    DrawText(in cmd);
                    break;
                case DrawCommandKind.PushClip:
                    SetScissor(_scissor.Push(cmd.Clip));
                    break;
                case DrawCommandKind.PopClip:
                    if (_scissor.Pop() is { } outer)
                        SetScissor(outer);
                    else
                        Raylib.EndScissorMode();
                    break;
            }
        }
        EndFill();
        if (_scissor.Current is not null)
        {
            _scissor.Clear();
            Raylib.EndScissorMode();
        }
    }

    /// <summary>Copies step <paramref name="index"/>'s composed picture to its place, as far as the clip lets it show.</summary>
    private void CopyComposed(int index, PixelRect place)
    {
        var shown = _scissor.Current is { } clip ? place.Intersect(clip) : place;
        if (shown.Width <= 0 || shown.Height <= 0)
            return;
        Framebuffers.Copy(_composed.FramebufferOf(index), _targetFramebuffer, shown.X - place.X, shown.Y - place.Y,
            shown.X, shown.Y, shown.Width, shown.Height, scissorOn: _scissor.Current is not null);
    }

    private static bool IsClip(DrawCommandKind kind) => kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip;

    private static bool Overlaps(in DrawCommand cmd, PixelRect r) =>
        DrawBounds.Of(in cmd) is { } b && b.xMax > r.X && b.xMin < r.X + r.Width && b.yMax > r.Y && b.yMin < r.Y + r.Height;

    /// <summary>Counts a finished frame (for freeing forgotten textures).</summary>
    public void EndFrame()
    {
        _textures.EndFrame();
        _composed.EndFrame();
    }

    public void ReleaseAll()
    {
        _composed.ReleaseAll();
        _textures.ReleaseAll();
        _fonts.ReleaseAll();
        ReleaseFill();
    }

    /// <summary>
    /// Whether the target holds its rows top first (the window's kept picture, see
    /// <see cref="RetainedFrame"/>); the library's own clipping counts them from the bottom.
    /// </summary>
    public bool RowsTopFirst { get; set; }

    private void SetScissor(PixelRect r)
    {
        if (!RowsTopFirst)
        {
            Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.X - _originX, r.Y - _originY, r.Width, r.Height);
    }

    private void DrawQuad(in DrawCommand cmd)
    {
        var color = ToNative(cmd.Color);
        uint textureId;
        float u0, u1, v0, v1;
        if (cmd.Texture is null)
        {
            // Plain quads go through the same quad batch as pictures and glyphs, on the shapes
            // texture's white texel: no switch of drawing mode between them.
            var shapes = Raylib.GetShapesTexture();
            var white = Raylib.GetShapesTextureRectangle();
            textureId = shapes.Id;
            u0 = u1 = (white.X + white.Width / 2f) / shapes.Width;
            v0 = v1 = (white.Y + white.Height / 2f) / shapes.Height;
        }
        else
        {
            // A picture drawn much smaller than its pixels comes from a copy made for its place.
            if (!_textures.TryGetForQuad(cmd.Texture, cmd.P0, cmd.P1, cmd.P3, cmd.Uv, out var texture, out var coords))
                return;
            textureId = texture.Id;
            (u0, v0, u1, v1) = (coords.xMin, coords.yMin, coords.xMax, coords.yMax);
        }
        // The batch keeps the texture for what follows; the library's own shapes set theirs.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        // Front faces run counter-clockwise on screen; a mirrored quad is walked the other way round.
        if (Cross(cmd.P3 - cmd.P0, cmd.P2 - cmd.P0) <= 0)
        {
            Vertex(u0, v0, cmd.P0); Vertex(u0, v1, cmd.P3); Vertex(u1, v1, cmd.P2); Vertex(u1, v0, cmd.P1);
        }
        else
        {
            Vertex(u0, v0, cmd.P0); Vertex(u1, v0, cmd.P1); Vertex(u1, v1, cmd.P2); Vertex(u0, v1, cmd.P3);
        }
        Rlgl.End();
    }

    private static void Vertex(float u, float v, Vector2 p)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void DrawRoundedRect(in DrawCommand cmd)
    {
        var rect = new Rectangle(cmd.P0.X, cmd.P0.Y, cmd.P2.X - cmd.P0.X, cmd.P2.Y - cmd.P0.Y);
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        var color = ToNative(cmd.Color);
        var shorter = MathF.Min(rect.Width, rect.Height);
        var radius = MathF.Min(cmd.Size, shorter / 2f);
        if (radius <= 0)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }
        // Round icons are squares with half their side as radius: drawn as one disc, so that rings
        // of two stacked discs stay even.
        if (radius >= shorter / 2f - 0.01f && MathF.Abs(rect.Width - rect.Height) < 0.5f)
        {
            var center = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
            Raylib.DrawCircleSector(center, radius, 0, 360, ArcSegments(radius) * 4, color);
            return;
        }
        Raylib.DrawRectangleRounded(rect, 2f * radius / shorter, ArcSegments(radius), color);
    }

    /// <summary>Segments of a quarter circle, about two pixels of arc each.</summary>
    private static int ArcSegments(float radius) => Math.Clamp((int)MathF.Ceiling(MathF.PI * radius / 4f), 4, 64);

    /// <summary>A filled triangle given in either winding.</summary>
    private static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        if (Cross(b - a, c - a) > 0)
            (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    private void DrawText(in DrawCommand cmd)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0)
            return;
        var color = ToNative(cmd.Color);
        var font = cmd.Font ?? Platform.Rendering.Font.Default;
        if (font is null)
        {
            Raylib.DrawTextEx(Raylib.GetFontDefault(), cmd.Text, cmd.P0, cmd.FontSize, cmd.FontSize / 10f, color);
            return;
        }
        if (!_fonts.TryGet(font, cmd.FontSize, out var atlas))
            return;
        // Glyphs are drawn at the atlas's own size where it is the rounded size asked for, so they
        // land on whole pixels unscaled; advances come from the engine's font so that the text
        // covers exactly the width the layout measured.
        var drawSize = MathF.Abs(atlas.BaseSize - cmd.FontSize) <= 0.5f ? atlas.BaseSize : cmd.FontSize;
        var turned = MathF.Abs(cmd.Rotation) > 0.01f;
        var origin = turned ? Vector2.Zero : new Vector2(cmd.P0.X, MathF.Round(cmd.P0.Y));
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(MathF.Round(cmd.P0.X), MathF.Round(cmd.P0.Y), 0);
            Rlgl.Rotatef(cmd.Rotation, 0, 0, 1);
        }
        var text = cmd.Text.AsSpan();
        float x = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
                codepoint = char.ConvertToUtf32(text[i], text[++i]);
            if (codepoint > ' ')
                Raylib.DrawTextCodepoint(atlas, codepoint, new Vector2(MathF.Round(origin.X + x), origin.Y), drawSize, color);
            x += font.Advance(codepoint, cmd.FontSize);
        }
        if (turned)
            Rlgl.PopMatrix();
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    internal static Raylib_cs.Color ToNative(Platform.Core.Color c) => new(
        ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}

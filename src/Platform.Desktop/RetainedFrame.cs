using Platform.Logging;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The window's picture kept from frame to frame in a render texture: each frame paints only what
/// changed into it and copies it to the window. On software GL painting a pixel costs far more
/// than copying it, and most frames change a few places or none. Where no render texture can be
/// made, every frame is painted straight into the window. Main thread, the window open.
/// </summary>
internal sealed class RetainedFrame
{
    /// <summary>Set to 1, every frame is painted whole (to measure what a moving picture costs).</summary>
    public const string WholeFramesVariable = "READLET_WHOLE_FRAMES";

    private readonly DamageTracker _damage = new();
    private readonly bool _wholeFrames = Environment.GetEnvironmentVariable(WholeFramesVariable) == "1";
    private RenderTexture2D _target;
    private bool _unavailable;
    // Whether the last frame went into the kept picture.
    private bool _painted;

    /// <summary>Brings the kept picture up to date with the frame's drawing steps. Outside the window's drawing.</summary>
    public void Paint(DrawListRenderer renderer, DrawList list)
    {
        renderer.BeginFrame();
        int width = Math.Max(1, list.ScreenWidth), height = Math.Max(1, list.ScreenHeight);
        // A 3D scene moves as a whole and is painted straight into the window.
        if (list.Spatial.HasCamera || !Ensure(width, height))
        {
            _damage.Invalidate();
            _painted = false;
            return;
        }
        _painted = true;
        var standIns = renderer.StandInsDrawn;
        if (_wholeFrames)
            _damage.Invalidate();
        _damage.Compare(list.Items, width, height, list.Background, 0);
        if (_damage.Unchanged)
            return;
        renderer.Compose(list, _target.Id);
        Raylib.BeginTextureMode(_target);
        // Rows top first, as the window holds them: the copy into the window is then a copy of
        // memory. Turned upside down, the library's shapes face away: nothing is culled here.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        renderer.RowsTopFirst = true;
        try
        {
            if (_damage.Full)
            {
                renderer.Render(list);
            }
            else
            {
                foreach (var region in _damage.Regions)
                    renderer.Render(list, region);
            }
        }
        finally
        {
            renderer.RowsTopFirst = false;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndTextureMode();
        }
        // Text drawn with a stand-in atlas is drawn again once its own size exists.
        if (renderer.StandInsDrawn != standIns)
            _damage.Invalidate();
    }

    /// <summary>Puts the picture into the window. Inside the window's drawing.</summary>
    public void Present(DrawListRenderer renderer, DrawList list)
    {
        if (!_painted)
        {
            renderer.Render(list);
            return;
        }
        var width = _target.Texture.Width;
        var height = _target.Texture.Height;
        // The window counts its rows from the bottom, its memory from the top: named upside down,
        // the picture's rows go across unchanged.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(Framebuffers.Read, _target.Id);
        Rlgl.BindFramebuffer(Framebuffers.Draw, 0);
        Framebuffers.Blit(0, height, width, 0, 0, 0, width, height, Framebuffers.ColorBuffer);
        Rlgl.BindFramebuffer(Framebuffers.Both, 0);
    }

    /// <summary>The picture of the last frame, rows top first; null when it was painted straight into the window.</summary>
    public Image? Read() => _painted ? Raylib.LoadImageFromTexture(_target.Texture) : null;

    public void Release()
    {
        if (_target.Id != 0)
            Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    private bool Ensure(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height)
            return true;
        if (_unavailable)
            return false;
        Release();
        _target = Raylib.LoadRenderTexture(width, height);
        if (_target.Id == 0 || !Raylib.IsRenderTextureValid(_target))
        {
            Log.Warning("No render texture for the window's picture: every frame is painted whole.");
            Release();
            _unavailable = true;
            return false;
        }
        Framebuffers.StoreAsWindowPixels(_target.Texture);
        _damage.Invalidate();
        return true;
    }
}

using System.Numerics;
using Platform.Core;
using Platform.Hosting;
using Platform.Imaging;
using Platform.Spatial;
using Platform.Timing;

namespace LUMO.Library.Animation;

/// <summary>
/// Plays a sprite sheet (a grid of equally sized frames) as a flip-book on a textured surface by
/// moving the surface material's texture window from frame to frame at a fixed rate. Frames count
/// row by row from the sheet's top-left frame.
/// </summary>
public class SurfaceSpriteAnimator : Component
{
    public int NumberOfFrames;
    public bool IsPlaying;
    public int CurrentFrame;
    private Vector2 _singleSpriteResolution;
    private Vector2 _numberOfColumnsAndRows;
    private Texture2D? _spriteSheetTexture;
    private Material? _material;
    private int _framesPerSecond = 12;
    private float _frameRate;
    private float _timeNextFrame;

    /// <summary>The surface material the sheet is shown on; the surface's own material instance when not set.</summary>
    public Material? Material
    {
        get => _material ??= GetComponent<SurfaceRenderer>()?.material;
        set => _material = value;
    }

    /// <summary>Size of one frame in pixels; each value is rounded up and kept at least 1.</summary>
    public Vector2 SingleSpriteResolution
    {
        get => _singleSpriteResolution;
        set
        {
            _singleSpriteResolution = new Vector2(MathF.Max(1, MathF.Ceiling(value.X)), MathF.Max(1, MathF.Ceiling(value.Y)));
            UpdateColumnsAndRows();
        }
    }

    /// <summary>Columns (x) and rows (y) used, rounded to whole numbers and capped to what the sheet holds.</summary>
    public Vector2 NumberOfColumnsAndRows
    {
        get => _numberOfColumnsAndRows;
        set
        {
            _numberOfColumnsAndRows = new Vector2(MathF.Round(value.X, MidpointRounding.ToEven), MathF.Round(value.Y, MidpointRounding.ToEven));
            UpdateColumnsAndRows();
        }
    }

    public Texture2D? SpriteSheetTexture
    {
        get => _spriteSheetTexture;
        set
        {
            _spriteSheetTexture = value;
            UpdateColumnsAndRows();
            UpdateTextureScaling();
        }
    }

    public int FramesPerSecond
    {
        get => _framesPerSecond;
        set
        {
            _framesPerSecond = value;
            _frameRate = 1f / value;
        }
    }

    /// <summary>Seconds per frame; computed once from <see cref="FramesPerSecond"/> while it is 0.</summary>
    public float FrameRate
    {
        get
        {
            if (_frameRate == 0) _frameRate = 1f / _framesPerSecond;
            return _frameRate;
        }
        set => _frameRate = value;
    }

    protected override void Start()
    {
        UpdateColumnsAndRows();
        UpdateTextureScaling();
        SetFrame(0);
        _timeNextFrame = Time.Now + FrameRate;
    }

    protected override void Update()
    {
        // Frames are due by the clock: an idle window must keep stepping while the sheet plays.
        if (IsPlaying && NumberOfFrames > 0) Engine.RequestFrame();
    }

    protected override void FixedUpdate()
    {
        if (NumberOfFrames <= 0 || !IsPlaying || Time.Now <= _timeNextFrame) return;
        CurrentFrame = (CurrentFrame + 1) % NumberOfFrames;
        SetFrame(CurrentFrame);
        _timeNextFrame = Time.Now + FrameRate;
    }

    /// <summary>Shows a frame, clamped to the frames there are.</summary>
    public void SetFrame(int frameIdx)
    {
        frameIdx = NumberOfFrames > 0 ? Math.Clamp(frameIdx, 0, NumberOfFrames - 1) : 0;
        CurrentFrame = frameIdx;
        var columns = (int)_numberOfColumnsAndRows.X;
        var rows = (int)_numberOfColumnsAndRows.Y;
        if (columns <= 0 || rows <= 0 || Material is not { } material) return;
        var row = frameIdx / columns;
        var column = frameIdx - columns * row;
        material.mainTextureOffset = new Vector2(column / (float)columns, 1f - (row + 1) / (float)rows);
    }

    public void NextFrame()
    {
        if (NumberOfFrames <= 0) return;
        SetFrame((CurrentFrame + 1) % NumberOfFrames);
    }

    public void PrevFrame()
    {
        var previous = CurrentFrame - 1;
        SetFrame(previous < 0 ? NumberOfFrames - 1 : previous);
    }

    public void Play()
    {
        IsPlaying = true;
        _timeNextFrame = Time.Now + FrameRate;
    }

    public void Pause() => IsPlaying = false;

    public void Reset()
    {
        UpdateTextureScaling();
        CurrentFrame = 0;
        SetFrame(0);
    }

    private void UpdateColumnsAndRows()
    {
        if (_spriteSheetTexture == null)
        {
            _numberOfColumnsAndRows = Vector2.Zero;
            NumberOfFrames = 0;
            return;
        }
        var frame = new Vector2(MathF.Max(1, _singleSpriteResolution.X), MathF.Max(1, _singleSpriteResolution.Y));
        var columns = MathF.Min(MathF.Floor(_spriteSheetTexture.width / frame.X), _numberOfColumnsAndRows.X);
        var rows = MathF.Min(MathF.Floor(_spriteSheetTexture.height / frame.Y), _numberOfColumnsAndRows.Y);
        _numberOfColumnsAndRows = new Vector2(columns, rows);
        NumberOfFrames = (int)MathF.Round(columns * rows);
    }

    private void UpdateTextureScaling()
    {
        if (Material is not { } material) return;
        material.mainTexture = _spriteSheetTexture;
        if (_numberOfColumnsAndRows.X > 0 && _numberOfColumnsAndRows.Y > 0)
            material.mainTextureScale = new Vector2(1f / _numberOfColumnsAndRows.X, 1f / _numberOfColumnsAndRows.Y);
    }
}

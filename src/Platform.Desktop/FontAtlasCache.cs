using Platform.Logging;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Glyph atlases of the engine's fonts, one per font and whole pixel size, so that text is drawn
/// at the size it was rasterised for and stays crisp. The window must exist before the first
/// atlas is made. Main thread only.
/// </summary>
internal sealed class FontAtlasCache
{
    // Making an atlas costs a few milliseconds; a size animation must not stall its frames.
    private const int NewAtlasesPerFrame = 2;
    // Sizes seen in a zoom or scale animation are many; past this many per font the nearest one serves.
    private const int MaxAtlasesPerFont = 24;
    private const int MinSize = 4;
    private const int MaxSize = 256;

    /// <summary>Latin-1 for German and west European text, plus the typographic marks German texts use.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(Platform.Rendering.Font Font, int Size), Raylib_cs.Font> _atlases = new();
    private readonly HashSet<Platform.Rendering.Font> _broken = new();
    private readonly Dictionary<Platform.Rendering.Font, int> _perFont = new();
    private int _madeThisFrame;

    public void BeginFrame() => _madeThisFrame = 0;

    /// <summary>How often an atlas of another size stood in for one not made yet.</summary>
    public int StandInsDrawn { get; private set; }

    /// <summary>
    /// An atlas for drawing <paramref name="font"/> at <paramref name="pixelSize"/>: its own size when
    /// it exists or may be made this frame, otherwise the nearest size made so far (drawn scaled).
    /// </summary>
    public bool TryGet(Platform.Rendering.Font font, float pixelSize, out Raylib_cs.Font atlas)
    {
        var size = Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);
        if (_atlases.TryGetValue((font, size), out atlas))
            return true;
        if (_broken.Contains(font))
            return false;
        var made = _perFont.GetValueOrDefault(font);
        if ((_madeThisFrame < NewAtlasesPerFrame && made < MaxAtlasesPerFont) || !TryNearest(font, size, out atlas))
        {
            _madeThisFrame++;
            atlas = Raylib.LoadFontFromMemory(".ttf", font.Data, size, Codepoints, Codepoints.Length);
            if (atlas.Texture.Id == 0 || atlas.GlyphCount == 0)
            {
                Log.Error($"The font {font.Name} cannot be drawn; its text stays empty.");
                _broken.Add(font);
                return false;
            }
            Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
            _atlases[(font, size)] = atlas;
            _perFont[font] = made + 1;
        }
        else if (made < MaxAtlasesPerFont)
        {
            // The right size is made in a later frame; past the limit the stand-in stays for good.
            StandInsDrawn++;
        }
        return true;
    }

    public void ReleaseAll()
    {
        foreach (var atlas in _atlases.Values)
            Raylib.UnloadFont(atlas);
        _atlases.Clear();
        _perFont.Clear();
    }

    private bool TryNearest(Platform.Rendering.Font font, int size, out Raylib_cs.Font atlas)
    {
        atlas = default;
        var best = int.MaxValue;
        foreach (var ((f, s), a) in _atlases)
        {
            if (!ReferenceEquals(f, font) || Math.Abs(s - size) >= best)
                continue;
            best = Math.Abs(s - size);
            atlas = a;
        }
        return best != int.MaxValue;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        // „ “ ” ‚ ‘ ’ – … € ẞ
        list.AddRange([0x201E, 0x201C, 0x201D, 0x201A, 0x2018, 0x2019, 0x2013, 0x2026, 0x20AC, 0x1E9E]);
        return list.ToArray();
    }
}

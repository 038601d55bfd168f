using System.Runtime.InteropServices;
using Platform.Hosting;
using StbTrueTypeSharp;

namespace Platform.Rendering;

/// <summary>
/// A TrueType font read in managed code, so that labels measure the same text the same way with or
/// without a window. The desktop renderer draws with the same file.
/// </summary>
public sealed unsafe class Font
{
    private readonly StbTrueType.stbtt_fontinfo _info = new();
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _unitsPerPixelHeight;
    private readonly float _ascent, _descent, _lineGap;

    private Font(string name, byte[] data)
    {
        Name = name;
        Data = data;
        // The reader keeps pointers into the file for the font's whole life.
        var native = (byte*)NativeMemory.Alloc((nuint)data.Length);
        data.AsSpan().CopyTo(new Span<byte>(native, data.Length));
        if (StbTrueType.stbtt_InitFont(_info, native, 0) == 0)
        {
            NativeMemory.Free(native);
            throw new InvalidDataException($"Not a TrueType font: {name}");
        }
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        _ascent = ascent; _descent = descent; _lineGap = lineGap;
        _unitsPerPixelHeight = StbTrueType.stbtt_ScaleForPixelHeight(_info, 1f);
    }

    static Font() => StaticState.OnReset(static () => Default = null);

    /// <summary>The font labels use unless they name another; set by the app at start, cleared between hosts.</summary>
    public static Font? Default { get; set; }

    public string Name { get; }
    /// <summary>The TrueType file, for renderers that rasterise it themselves.</summary>
    public byte[] Data { get; }

    public static Font FromBytes(string name, byte[] data) => new(name, data);
    public static Font Load(string path) => new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>Horizontal advance of one character at a pixel height of <paramref name="size"/>.</summary>
    public float Advance(int codepoint, float size)
    {
        if (!_advance.TryGetValue(codepoint, out var adv))
        {
            int a, lsb;
            StbTrueType.stbtt_GetCodepointHMetrics(_info, codepoint, &a, &lsb);
            adv = a * _unitsPerPixelHeight;
            _advance[codepoint] = adv;
        }
        return adv * size;
    }

    public bool HasGlyph(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codepoint) != 0;

    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float width = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            width += Advance(cp, size);
        }
        return width;
    }

    /// <summary>Distance between baselines of two lines.</summary>
    public float LineHeight(float size) => (_ascent - _descent + _lineGap) * _unitsPerPixelHeight * size;
    public float Ascent(float size) => _ascent * _unitsPerPixelHeight * size;
}

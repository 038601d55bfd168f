using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A text in its rectangle: font, size in layout units, colour, alignment, word wrap and simple
/// colour markup. Preferred sizes are measured with the real font, with or without a window.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private (string text, float size, float width, bool wrap, Font? font, int maxLines) _cacheKey;
    private IReadOnlyList<TextLine>? _cache;
    // The runs' texts as drawn (trailing spaces cut), made once per layout rather than every frame.
    private string[]? _drawnTexts;

    public Label() => RaycastTarget = false;

    public string Text { get => _text; set => _text = value ?? ""; }
    public Font? Font { get; set; }
    public float FontSize { get; set; } = 26f;
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
    public bool WordWrap { get; set; } = true;
    public bool Markup { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>The most lines drawn when wrapping; the last one shown ends in "…". 0: no limit.</summary>
    public int MaxLines { get; set; }

    public Font? EffectiveFont => Font ?? Font.Default;

    /// <summary>Width the text needs on one line per paragraph, in layout units.</summary>
    public float PreferredWidth => Lines(float.PositiveInfinity, false).Select(l => l.Width).DefaultIfEmpty(0).Max();

    /// <summary>Height the text needs when wrapped at the label's current width.</summary>
    public float PreferredHeight => GetPreferredHeight(Transform.rect.width);

    public float GetPreferredHeight(float width) => HeightOf(Lines(width, WordWrap).Count);

    /// <summary>The lines as they are drawn at the current width.</summary>
    public IReadOnlyList<TextLine> GetLines() => Lines(Transform.rect.width, WordWrap);

    private float HeightOf(int lineCount) =>
        lineCount == 0 ? 0 : TextLayout.LineHeight(EffectiveFont, FontSize) * (1 + (lineCount - 1) * LineSpacing);

    private IReadOnlyList<TextLine> Lines(float width, bool wrap)
    {
        var key = (_text, FontSize, wrap ? width : float.PositiveInfinity, wrap, EffectiveFont, wrap ? MaxLines : 0);
        if (_cache != null && key == _cacheKey) return _cache;
        _cache = TextLayout.Layout(_text, EffectiveFont, FontSize, width, wrap, Markup);
        if (wrap && MaxLines > 0 && _cache.Count > MaxLines) _cache = Shortened(_cache, width);
        _cacheKey = key;
        _drawnTexts = null;
        return _cache;
    }

    internal override void Draw(DrawContext context, float alpha)
    {
        if (_text.Length == 0) return;
        var r = Transform.rect;
        if (!context.IsVisible(Transform, r)) return;
        var lines = GetLines();
        var lineHeight = TextLayout.LineHeight(EffectiveFont, FontSize) * LineSpacing;
        var total = HeightOf(lines.Count);
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => r.yMax,
            1 => r.y + r.height / 2 + total / 2,
            _ => r.yMin + total,
        };
        var baseColor = Color.WithAlpha(Color.a * alpha);
        var drawn = DrawnTexts(lines);
        var next = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var left = column switch
            {
                0 => r.xMin,
                1 => r.x + (r.width - line.Width) / 2,
                _ => r.xMax - line.Width,
            };
            var y = top - i * lineHeight;
            var runs = line.Runs;
            for (var j = 0; j < runs.Count; j++)
            {
                var run = runs[j];
                var color = run.Color is { } c ? c.WithAlpha(c.a * baseColor.a) : baseColor;
                context.Text(Transform, new Vector2(left + run.X, y), drawn[next++], EffectiveFont, FontSize, color);
            }
        }
    }

    // The lines up to the limit, the last one holding as much of the rest as fits before "…".
    private List<TextLine> Shortened(IReadOnlyList<TextLine> lines, float width)
    {
        const string ellipsis = "\u2026";
        var kept = lines.Take(MaxLines - 1).ToList();
        var rest = string.Join(' ', lines.Skip(MaxLines - 1).Select(l => l.Text.Trim()));
        while (rest.Length > 0 && TextLayout.Measure(rest + ellipsis, EffectiveFont, FontSize) > width)
            rest = rest[..^1].TrimEnd();
        kept.AddRange(TextLayout.Layout(rest + ellipsis, EffectiveFont, FontSize, float.PositiveInfinity, false, false));
        return kept;
    }

    private string[] DrawnTexts(IReadOnlyList<TextLine> lines)
    {
        if (_drawnTexts != null) return _drawnTexts;
        var texts = new List<string>();
        for (var i = 0; i < lines.Count; i++)
        {
            var runs = lines[i].Runs;
            for (var j = 0; j < runs.Count; j++) texts.Add(runs[j].Text.TrimEnd(' '));
        }
        return _drawnTexts = texts.ToArray();
    }
}

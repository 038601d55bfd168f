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
    private Font? _font;
    private float _fontSize = 26f;
    private TextAlignment _alignment = TextAlignment.UpperLeft;
    private bool _wordWrap = true;
    private bool _markup = true;
    private float _lineSpacing = 1f;
    private int _maxLines;
    private (string text, float size, float width, bool wrap, Font? font, int maxLines, bool markup) _cacheKey;
    private IReadOnlyList<TextLine>? _cache;
    // The text steps as drawn (where each run starts in the rectangle, its text with trailing
    // spaces cut, its own colour), kept while the rectangle, the font and the text settings stay:
    // a screen of labels that do not change lays out no text from frame to frame.
    private TextStep[] _steps = [];
    private int _stepCount;
    private bool _stepsValid;
    private Rect _stepsRect;
    private Font? _stepsFont;

    public Label() => RaycastTarget = false;

    public string Text { get => _text; set => Change(ref _text, value ?? ""); }
    public Font? Font { get => _font; set => Change(ref _font, value); }
    public float FontSize { get => _fontSize; set => Change(ref _fontSize, value); }
    public TextAlignment Alignment { get => _alignment; set => Change(ref _alignment, value); }
    public bool WordWrap { get => _wordWrap; set => Change(ref _wordWrap, value); }
    public bool Markup { get => _markup; set => Change(ref _markup, value); }
    public float LineSpacing { get => _lineSpacing; set => Change(ref _lineSpacing, value); }
    /// <summary>The most lines drawn when wrapping; the last one shown ends in "…". 0: no limit.</summary>
    public int MaxLines { get => _maxLines; set => Change(ref _maxLines, value); }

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
        var key = (_text, FontSize, wrap ? width : float.PositiveInfinity, wrap, EffectiveFont, wrap ? MaxLines : 0, Markup);
        if (_cache != null && key == _cacheKey) return _cache;
        _cache = TextLayout.Layout(_text, EffectiveFont, FontSize, width, wrap, Markup);
        if (wrap && MaxLines > 0 && _cache.Count > MaxLines) _cache = Shortened(_cache, width);
        _cacheKey = key;
        return _cache;
    }

    internal override void Draw(DrawContext context, float alpha)
    {
        if (_text.Length == 0) return;
        var t = Transform;
        var r = t.rect;
        if (!context.IsVisible(t, r)) return;
        var font = EffectiveFont;
        if (!_stepsValid || r != _stepsRect || font != _stepsFont) LayOutSteps(r, font);
        var baseColor = Color.WithAlpha(Color.a * alpha);
        var size = _fontSize;
        for (var i = 0; i < _stepCount; i++)
        {
            ref readonly var step = ref _steps[i];
            var color = step.Color is { } c ? c.WithAlpha(c.a * baseColor.a) : baseColor;
            context.Text(t, step.At, step.Text, font, size, color);
        }
    }

    private void LayOutSteps(Rect r, Font? font)
    {
        var lines = GetLines();
        var lineHeight = TextLayout.LineHeight(font, FontSize) * LineSpacing;
        var total = HeightOf(lines.Count);
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => r.yMax,
            1 => r.y + r.height / 2 + total / 2,
            _ => r.yMin + total,
        };
        var count = 0;
        for (var i = 0; i < lines.Count; i++) count += lines[i].Runs.Count;
        if (_steps.Length < count) _steps = new TextStep[count];
        _stepCount = 0;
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
                var text = run.Text.TrimEnd(' ');
                // An empty step draws nothing.
                if (text.Length == 0) continue;
                _steps[_stepCount++] = new TextStep(new Vector2(left + run.X, y), text, run.Color);
            }
        }
        _stepsRect = r;
        _stepsFont = font;
        _stepsValid = true;
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _stepsValid = false;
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

    private readonly record struct TextStep(Vector2 At, string Text, Color? Color);
}

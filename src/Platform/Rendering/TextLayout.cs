/*
 * Turns a label's text into positioned runs of one colour, grouped into lines. Layout splits the
 * text into coloured spans, then each span at line breaks, then each part into words, and feeds
 * them in order to a LineBuilder that keeps the state of the line being filled. The builder
 * decides where a line ends and adds finished lines to the list that Layout returns. Measure
 * supplies the widths throughout, from the font or from an estimate when there is none, so
 * wrapping works without a font.
 */
using System.Text.RegularExpressions;
using System.Text;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// Breaks a label's text into lines: at line breaks, and between words where the width runs out
/// (a word longer than the width breaks between characters). Understands "&lt;color=#RRGGBB&gt;…&lt;/color&gt;"
/// and strips "&lt;b&gt;"/"&lt;i&gt;" tags.
/// </summary>
public static partial class TextLayout
{
    /// <summary>
    /// Width of one char as a share of the size when there is no font: "abcd" at size 10 measures 4
    /// * 10 * 0.55 = 22.
    /// </summary>
    private const float FallbackAdvance = 0.55f;

    /// <summary>
    /// Null or empty text gives no lines. A blank line in the middle is kept, but a line break at
    /// the very end adds none: "a\n\nb" gives three lines and "a\n" gives one.
    /// </summary>
    public static IReadOnlyList<TextLine> Layout(string? text, Font? font, float size, float maxWidth, bool wrap, bool markup = true)
    {
        var lines = new List<TextLine>();
        if (string.IsNullOrEmpty(text)) return lines;
        // Without markup the whole text is one uncoloured span, so tags show as written.
        var spans = markup ? ParseMarkup(text) : [(text, (Color?)null)];
        var builder = new LineBuilder(font, size, lines);
        foreach (var (piece, color) in spans)
        {
            var parts = piece.Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                if (p > 0) builder.Break();
                foreach (var token in Tokens(parts[p]))
                    builder.Append(token, color, wrap ? maxWidth : float.PositiveInfinity);
            }
        }
        builder.Finish();
        return lines;
    }

    public static float Measure(string text, Font? font, float size) =>
        font?.MeasureWidth(text, size) ?? text.Length * size * FallbackAdvance;

    public static float LineHeight(Font? font, float size) => font?.LineHeight(size) ?? size * 1.17f;

    /// <summary>Text without markup tags.</summary>
    public static string StripMarkup(string text) => TagRegex().Replace(text, "");

    /// <summary>
    /// Splits after each group of spaces: "a  b" gives "a  " and "b". An empty part yields nothing,
    /// and the caller's Break alone makes its line.
    /// </summary>
    private static IEnumerable<string> Tokens(string line)
    {
        // Words keep their trailing spaces so that widths add up to the drawn line.
        var start = 0;
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] != ' ') continue;
            var end = i;
            while (end + 1 < line.Length && line[end + 1] == ' ') end++;
            yield return line[start..(end + 1)];
            start = end + 1;
            i = end;
        }
        if (start < line.Length) yield return line[start..];
    }

    /// <summary>
    /// Cuts the text at each tag and pairs the pieces with the colour in force there. Bold and
    /// italic tags match neither branch below, so they only end a piece and vanish.
    /// </summary>
    private static List<(string, Color?)> ParseMarkup(string text)
    {
        var result = new List<(string, Color?)>();
        var colors = new Stack<Color?>();
        Color? current = null;
        var last = 0;
        foreach (Match m in TagRegex().Matches(text))
        {
            if (m.Index > last) result.Add((text[last..m.Index], current));
            last = m.Index + m.Length;
            var tag = m.Value;
            if (tag.StartsWith("<color=", StringComparison.OrdinalIgnoreCase))
            {
                // The outer colour is saved even if the code turns out unreadable, so that each
                // closing tag still pairs with its own opening tag.
                colors.Push(current);
                // Skips the seven characters of the tag's opening and the final bracket, then any
                // quotes around the code.
                var code = tag[7..^1].Trim('"', '\'');
                current = Color.TryParseHex(code, out var c) ? c : current;
            }
            else if (tag.Equals("</color>", StringComparison.OrdinalIgnoreCase))
            {
                // A closing tag with nothing open falls back to no colour.
                current = colors.Count > 0 ? colors.Pop() : null;
            }
        }
        if (last < text.Length) result.Add((text[last..], current));
        return result;
    }

    [GeneratedRegex("<color=[^>]+>|</color>|</?b>|</?i>", RegexOptions.IgnoreCase)]
    private static partial Regex TagRegex();

    private sealed class LineBuilder(Font? font, float size, List<TextLine> lines)
    {
        private readonly List<TextRun> _runs = new();
        private readonly StringBuilder _pending = new();
        private Color? _pendingColor;
        /// <summary>
        /// Line width at the moment the pending run began, which becomes the run's X.
        /// </summary>
        private float _pendingX;
        private float _width;
        private bool _lineStarted;

        /// <summary>
        /// Places one word, starting a new line first if it does not fit. Only the part without
        /// trailing spaces has to fit: at 5.5 per char and a limit of 50, "hello " takes 33, and
        /// "world" would end at 60.5, so it moves down.
        /// </summary>
        public void Append(string token, Color? color, float maxWidth)
        {
            var w = Measure(token, font, size);
            var visible = Measure(token.TrimEnd(' '), font, size);
            // An empty line never breaks here, so a word that is too wide leaves no blank line
            // before it. The 0.01 absorbs float rounding in the summed widths.
            if (_lineStarted && _width + visible > maxWidth + 0.01f)
            {
                Break();
                token = token.TrimStart(' ');
                w = Measure(token, font, size);
                visible = Measure(token.TrimEnd(' '), font, size);
            }
            if (visible > maxWidth + 0.01f && token.Length > 1)
            {
                // A word wider than the line breaks between characters.
                foreach (var ch in token)
                {
                    var cw = Measure(ch.ToString(), font, size);
                    // The first character is placed however narrow the limit, so each line makes
                    // progress. Spaces may hang over the end.
                    if (_lineStarted && _width + cw > maxWidth + 0.01f && ch != ' ') Break();
                    Add(ch.ToString(), cw, color);
                }
                return;
            }
            Add(token, w, color);
        }

        /// <summary>
        /// Joins text to the pending run while the colour stays the same, so a line holds one run
        /// per colour stretch and not one per word.
        /// </summary>
        private void Add(string text, float width, Color? color)
        {
            if (_pending.Length > 0 && color != _pendingColor) FlushRun();
            if (_pending.Length == 0) { _pendingColor = color; _pendingX = _width; }
            _pending.Append(text);
            _width += width;
            _lineStarted = true;
        }

        private void FlushRun()
        {
            if (_pending.Length == 0) return;
            var text = _pending.ToString();
            _runs.Add(new TextRun(text, _pendingX, Measure(text, font, size), _pendingColor));
            _pending.Clear();
        }

        /// <summary>
        /// Ends the line even when it is empty, which is how blank lines arise, and resets the
        /// state for the next one.
        /// </summary>
        public void Break()
        {
            FlushRun();
            // Trailing spaces do not count towards a line's width.
            var width = 0f;
            if (_runs.Count > 0)
            {
                var lastRun = _runs[^1];
                var trimmed = lastRun.Text.TrimEnd(' ');
                width = lastRun.X + Measure(trimmed, font, size);
            }
            lines.Add(new TextLine(_runs.ToArray(), width));
            _runs.Clear();
            _width = 0;
            _lineStarted = false;
        }

        /// <summary>
        /// Closes the last line only if something was put on it.
        /// </summary>
        public void Finish()
        {
            if (_lineStarted || _runs.Count > 0 || _pending.Length > 0) Break();
        }
    }
}

using System.Globalization;
using System.Text;
using LUMO.Library.Media;

namespace LUMO.Library.Utils;

/// <summary>Reads SubRip (SRT) text into <see cref="Subtitles"/>.</summary>
public static class SrtParser
{
    private static readonly string[] LineBreaks = ["\r\n", "\r", "\n"];

    /// <summary>
    /// Parses subtitles numbered 1, 2, 3, … in order; a missing or out-of-order number is skipped, and
    /// so is a subtitle whose timing line is not in the SRT form or gives a time that is not finite.
    /// False only for an absent or empty text; never throws, whatever the text holds.
    /// </summary>
    public static bool TryParseSubtitles(string? srtString, out Subtitles parsedSubtitles)
    {
        var entries = new List<Subtitle>();
        parsedSubtitles = new Subtitles();
        parsedSubtitles.SetSubtitles(entries);
        if (string.IsNullOrEmpty(srtString))
            return false;
        var lines = srtString.Split(LineBreaks, StringSplitOptions.None);
        var count = lines.Length;
        // Where each number stands, so that finding number n from line 3 (n - 1) on is a search in
        // its few places instead of a walk over the lines: a long audiobook's file parses in
        // linear time, with the same result as reading the lines one by one.
        var numberLines = NumberLines(lines, count - 2);
        for (var i = 0; i <= count / 4; i++)
        {
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (!numberLines.TryGetValue(number, out var places))
                continue;
            var at = FirstAtOrAfter(places, 3 * i);
            if (at >= 0 && TryReadSubtitle(lines, at, out var subtitle))
                entries.Add(subtitle);
        }
        return true;
    }

    /// <summary>One time code "hh:mm:ss,fff" in seconds; surrounding spaces are allowed.</summary>
    /// <exception cref="FormatException">The code is not made of numbers.</exception>
    public static float ConvertTimecode(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var parts = input.Split(':', 3);
        // Shorter codes ("mm:ss,fff", "ss,fff") are read from the seconds up.
        float hours = 0, minutes = 0;
        if (parts.Length == 3)
        {
            hours = ReadNumber(parts[0]);
            minutes = ReadNumber(parts[1]);
        }
        else if (parts.Length == 2)
        {
            minutes = ReadNumber(parts[0]);
        }
        var seconds = ReadNumber(parts[^1].Replace(',', '.'));
        return hours * 3600f + minutes * 60f + seconds;
    }

    /// <summary>SRT markup to the UI text markup: line breaks, and font colours as colour tags.</summary>
    public static string ConvertToRtf(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.Replace("<br>", "\n").Replace("<br/>", "\n").Replace("<br />", "\n")
            .Replace("<font ", "<").Replace("</font>", "</color>");
    }

    /// <summary>The lines before <paramref name="end"/> whose trimmed text is a whole number, by that text, in line order.</summary>
    private static Dictionary<string, List<int>> NumberLines(string[] lines, int end)
    {
        var places = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        for (var k = 0; k < end; k++)
        {
            var text = lines[k].AsSpan().Trim();
            if (text.Length == 0 || text.Length > 10 || !IsDigits(text))
                continue;
            var key = text.ToString();
            if (!places.TryGetValue(key, out var list))
                places[key] = list = new List<int>(1);
            list.Add(k);
        }
        return places;
    }

    private static bool IsDigits(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (c is < '0' or > '9')
                return false;
        return true;
    }

    /// <summary>The first place at or after <paramref name="start"/>, or −1.</summary>
    private static int FirstAtOrAfter(List<int> places, int start)
    {
        var index = places.BinarySearch(start);
        if (index < 0)
            index = ~index;
        return index < places.Count ? places[index] : -1;
    }

    private static bool TryReadSubtitle(string[] lines, int numberLine, out Subtitle subtitle)
    {
        subtitle = new Subtitle();
        var timing = lines[numberLine + 1].Trim();
        var arrow = timing.IndexOf("-->", StringComparison.Ordinal);
        if (arrow < 0)
            return false;
        try
        {
            subtitle.startTime = ConvertTimecode(timing[..arrow]);
            subtitle.endTime = ConvertTimecode(timing[(arrow + 3)..]);
        }
        catch (FormatException)
        {
            return false;
        }
        // "NaN" and "1e400" read as numbers, but no player time ever meets them: not a timing line.
        if (!float.IsFinite(subtitle.startTime) || !float.IsFinite(subtitle.endTime))
            return false;
        var text = new StringBuilder(ConvertToRtf(lines[numberLine + 2]));
        for (var k = numberLine + 3; k < lines.Length && lines[k].Trim().Length > 0; k++)
            text.Append('\n').Append(ConvertToRtf(lines[k]));
        subtitle.text = text.ToString();
        return true;
    }

    private static float ReadNumber(string text) =>
        float.Parse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);
}

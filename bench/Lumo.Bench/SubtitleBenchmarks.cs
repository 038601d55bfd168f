using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using LUMO.Library.Media;
using LUMO.Library.Utils;

namespace Lumo.Bench;

/// <summary>
/// Subtitles of 10,000 cues (about 11 hours at 4 s a cue): parsing the SRT text, one forward step of
/// the playback time, and a seek from the end back to the last cue (the worst lookup).
/// </summary>
[MemoryDiagnoser]
public class SubtitleBenchmarks
{
    private const int CueCount = 10_000;

    private string _srt = "";
    private Subtitles _subtitles = null!;
    private float _time;
    private int _shown;

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder();
        for (var i = 0; i < CueCount; i++)
        {
            var start = i * 4.0;
            text.Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append('\n')
                .Append(Code(start)).Append(" --> ").Append(Code(start + 3.5)).Append('\n')
                .Append("Zeile ").Append(i + 1).Append(" des Hörbuchs,\n").Append("<font color=\"#ff0000\">zweite</font> Zeile\n\n");
        }
        _srt = text.ToString();
        SrtParser.TryParseSubtitles(_srt, out _subtitles);
        if (_subtitles.Entries!.Count != CueCount)
            throw new InvalidOperationException($"parsed {_subtitles.Entries.Count} cues");
        _subtitles.AddSubtitleChangedListener(_ => _shown++);
    }

    private static string Code(double seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours:00}:{t.Minutes:00}:{t.Seconds:00},{t.Milliseconds:000}");
    }

    [Benchmark]
    public int Parse10000Cues()
    {
        SrtParser.TryParseSubtitles(_srt, out var parsed);
        return parsed.Entries!.Count;
    }

    /// <summary>One frame's step of a playing track (1/60 s), wrapping round at the end.</summary>
    [Benchmark]
    public int SetTimeStep()
    {
        _time += 1f / 60f;
        if (_time > CueCount * 4f)
            _time = 0f;
        _subtitles.SetTime(_time);
        return _shown;
    }

    /// <summary>A jump from past the end back into the last cue: the lookup runs from the first cue.</summary>
    [Benchmark]
    public int SeekBackToLastCue()
    {
        _subtitles.SetTime(CueCount * 4f + 10f);
        _subtitles.SetTime(CueCount * 4f - 2f);
        return _shown;
    }
}

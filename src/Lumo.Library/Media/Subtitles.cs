using LUMO.Library.Events;

namespace LUMO.Library.Media;

/// <summary>
/// Subtitles that follow a playback time: <see cref="SetTime"/> raises <see cref="SubtitleChanged"/>
/// with the text to show whenever the time crosses into another subtitle or into a gap (empty text).
/// Moving from one gap to another raises nothing, since every gap is the one placeholder.
/// </summary>
public sealed class Subtitles
{
    public readonly StringEvent SubtitleChanged = new();
    private Subtitle? _currentSubtitle;
    private int _currentSubtitleIndex = -1;
    private float _lastTimespanStartTime = -1f;
    private float _lastTimespanEndTime = -1f;
    private List<Subtitle>? _entries;
    private readonly SubtitleInfo _subtitleInfo = new();
    private readonly Subtitle _emptySubtitle = new() { startTime = -1f, endTime = -1f };

    /// <summary>The result of one lookup; the one record is reused for every lookup.</summary>
    public sealed class SubtitleInfo
    {
        public Subtitle? Subtitle { get; set; }
        public int LastValidSubtitleIndex { get; set; } = -1;
    }

    /// <summary>The subtitles in ascending time order; setting them resets what is shown.</summary>
    public List<Subtitle>? Entries
    {
        get => _entries;
        set => SetSubtitles(value);
    }

    public void SetSubtitles(List<Subtitle>? entries)
    {
        _entries = entries;
        ResetValues();
    }

    /// <summary>Moves to <paramref name="time"/> (seconds).</summary>
    public void SetTime(float time)
    {
        if (_entries == null || _entries.Count == 0)
            return;
        SubtitleInfo info;
        if (time < _lastTimespanStartTime)
            info = GetSubtitleInfoAtTime(time, 0);
        else if (time >= _lastTimespanEndTime)
            info = GetSubtitleInfoAtTime(time, _currentSubtitleIndex + 1);
        else
            return;
        if (ReferenceEquals(info.Subtitle, _currentSubtitle))
            return;
        _currentSubtitle = info.Subtitle!;
        _currentSubtitleIndex = info.LastValidSubtitleIndex;
        _lastTimespanStartTime = _currentSubtitle.startTime;
        _lastTimespanEndTime = _currentSubtitle.endTime;
        SubtitleChanged.Invoke(_currentSubtitle.text);
    }

    public void AddSubtitleChangedListener(Action<string> listener)
    {
        SubtitleChanged.Listen(listener);
    }

    public void RemoveSubtitleChangedListener(Action<string> listener) => SubtitleChanged.RemoveListener(listener);

    public void DiscardAllListeners() => SubtitleChanged.RemoveAllListeners();

    private void ResetValues()
    {
        _currentSubtitle = null;
        _currentSubtitleIndex = -1;
        _lastTimespanStartTime = -1f;
        _lastTimespanEndTime = -1f;
        _emptySubtitle.startTime = -1f;
        _emptySubtitle.endTime = -1f;
        _emptySubtitle.text = "";
    }

    private SubtitleInfo GetSubtitleInfoAtTime(float time, int startIndex)
    {
        var entries = _entries!;
        for (var k = Math.Max(0, startIndex); k < entries.Count; k++)
        {
            var e = entries[k];
            if (time < e.startTime)
            {
                _emptySubtitle.startTime = k == 0 ? 0f : entries[k - 1].endTime;
                _emptySubtitle.endTime = e.startTime;
                return Found(_emptySubtitle, k - 1);
            }
            if (time < e.endTime)
                return Found(e, k);
        }
        _emptySubtitle.startTime = entries[^1].endTime;
        _emptySubtitle.endTime = float.MaxValue;
        return Found(_emptySubtitle, entries.Count - 1);
    }

    private SubtitleInfo Found(Subtitle subtitle, int lastValidIndex)
    {
        _subtitleInfo.Subtitle = subtitle;
        _subtitleInfo.LastValidSubtitleIndex = lastValidIndex;
        return _subtitleInfo;
    }
}

using System.Globalization;
using LUMO.Library.Media;
using LUMO.Library.Utils;
using Platform.Logging;

namespace LUMO.Readlet;

// The text in step with the voice: an entry whose MP3 has a SubRip file of the same name beside
// it shows its lines under the seek bar while it plays, the spoken one marked, and a click on a
// line goes there. A file that cannot be read shows nothing; the sound never depends on it.
public partial class ContentViewController
{
    /// <summary>Text files larger than this are no entry's lines and are not read on the main thread.</summary>
    public const long TextLinesMaxFileBytes = 1 << 20;
    public const string TextLinesObjectName = "TextLines";

    private ButtonContentAudio? _linesEntry;
    private SoundObject? _linesSound;
    private Subtitles? _subtitles;
    private List<Subtitle> _lines = new();
    private float _barHeight = -1f;
    private string _currentTextLine = "";

    /// <summary>The lines of the entry that plays now; empty when it has none.</summary>
    public IReadOnlyList<Subtitle> TextLinesOfCurrentEntry => _lines;

    /// <summary>The line the voice speaks now, as the subtitle reader reports it; "" between lines.</summary>
    public string CurrentTextLine => _currentTextLine;

    /// <summary>The index of the line spoken at <paramref name="time"/>, or −1 between lines.</summary>
    public static int IndexOfLineAt(IReadOnlyList<Subtitle> lines, float time)
    {
        for (var i = 0; i < lines.Count; i++)
            if (lines[i].startTime <= time && time < lines[i].endTime) return i;
        return -1;
    }

    /// <summary>
    /// The lines of the SubRip file beside <paramref name="soundPath"/>: empty when there is none or it
    /// cannot be read; lines without a forward span, or out of time order, are left out.
    /// </summary>
    public static List<Subtitle> ReadTextLines(string soundPath)
    {
        var path = Path.ChangeExtension(soundPath, ".srt");
        try
        {
            var file = new System.IO.FileInfo(path);
            if (!file.Exists) return new List<Subtitle>();
            if (file.Length > TextLinesMaxFileBytes)
            {
                Log.Warning("Textzeilen zu groß, nicht gezeigt: " + file.Name);
                return new List<Subtitle>();
            }
            SrtParser.TryParseSubtitles(File.ReadAllText(path), out var parsed);
            var lines = new List<Subtitle>();
            foreach (var line in parsed.Entries ?? new List<Subtitle>())
            {
                var ordered = lines.Count == 0 || line.startTime >= lines[^1].endTime;
                if (float.IsFinite(line.startTime) && float.IsFinite(line.endTime) && line.startTime >= 0
                    && line.endTime > line.startTime && ordered && line.text.Trim().Length > 0)
                    lines.Add(line);
            }
            return lines;
        }
        // Whatever a damaged file makes the reader do, the entry plays without its lines.
        catch (Exception exception)
        {
            Log.Warning("Textzeilen nicht lesbar: " + Path.GetFileName(path) + " (" + exception.Message + ")");
            return new List<Subtitle>();
        }
    }

    private void UpdateTextLines()
    {
        var entry = currentButtonContent as ButtonContentAudio;
        var sound = entry?.soundObject;
        var shown = entry?.mediaPlayerProgressBar is { } bar && bar.Owner.ActiveSelf && sound?.audioSource?.clip != null;
        if (!shown)
        {
            if (_linesEntry != null) HideTextLines();
            return;
        }
        if (entry != _linesEntry || sound != _linesSound)
        {
            HideTextLines();
            ShowTextLines(entry!, sound!);
        }
        if (_lines.Count == 0) return;
        var time = sound!.audioSource!.time;
        _subtitles?.SetTime(time);
        TextLinesViewOf(entry!)?.SetCurrent(IndexOfLineAt(_lines, time));
    }

    private static EntryTextLines? TextLinesViewOf(ButtonContentAudio entry) =>
        entry.mediaPlayerProgressBar?.Owner.Find(TextLinesObjectName)?.GetComponent<EntryTextLines>();

    private void ShowTextLines(ButtonContentAudio entry, SoundObject sound)
    {
        _linesEntry = entry;
        _linesSound = sound;
        _lines = ReadTextLines(sound.soundPath);
        OnBarEntryShown(entry, sound);
        if (_lines.Count > 0 && TextLinesViewOf(entry) is { } view && entry.mediaPlayerProgressBar is { } bar)
        {
            _subtitles = new Subtitles();
            _subtitles.SetSubtitles(_lines);
            _subtitles.AddSubtitleChangedListener(OnTextLineChanged);
            view.onLineClicked = OnTextLineClicked;
            UiRects.HangAcross(view.Transform, 0);
            view.Show(_lines, bar.GetRect().rect.width);
            Log.Info($"Textzeilen: {_lines.Count} zu {entry.GetLabel()}");
        }
        LayOutBarExtras(entry);
    }

    /// <summary>
    /// Stacks what the bar holds below its slider and times: the exercise row while the exercise mode
    /// is on, then the text lines; the entry grows with them.
    /// </summary>
    private void LayOutBarExtras(ButtonContentAudio entry)
    {
        if (entry.mediaPlayerProgressBar is not { } bar) return;
        var barRect = bar.GetRect();
        if (_barHeight < 0) _barHeight = UiRects.Height(barRect);
        var y = _barHeight;
        if (ExerciseControlsOf(entry) is { } controls)
        {
            controls.SetMode(exerciseMode);
            if (exerciseMode && controls.row != null)
            {
                controls.row.Transform.AnchoredPosition = new System.Numerics.Vector2(0, -y);
                y += controls.RowHeight;
            }
        }
        if (TextLinesViewOf(entry) is { Rows.Count: > 0 } view)
        {
            view.Transform.AnchoredPosition = new System.Numerics.Vector2(0, -y);
            y += view.Transform.rect.height;
        }
        UiRects.SetHeight(barRect, y);
        if (bar.Owner.ActiveSelf) ResizeEntryToBar(entry);
    }

    private void HideTextLines()
    {
        if (_linesEntry is { } entry)
        {
            TextLinesViewOf(entry)?.Clear();
            if (_barHeight >= 0 && entry.mediaPlayerProgressBar is { } bar)
            {
                ExerciseControlsOf(entry)?.row?.SetActive(false);
                UiRects.SetHeight(bar.GetRect(), _barHeight);
                if (bar.Owner.ActiveSelf) ResizeEntryToBar(entry);
            }
            OnBarEntryHidden();
        }
        _subtitles?.DiscardAllListeners();
        _subtitles = null;
        _lines = new List<Subtitle>();
        _currentTextLine = "";
        _linesEntry = null;
        _linesSound = null;
    }

    /// <summary>The entry's background reaches down to its bar's bottom edge, as when the bar is shown.</summary>
    private void ResizeEntryToBar(ButtonContentAudio entry)
    {
        if (entry.mediaPlayerProgressBar is not { } bar) return;
        var barRect = bar.GetRect();
        entry.SetSize(UiRects.Height(barRect) - UiRects.Y(barRect));
        OnChapterBlockContentLayoutChanged(entry.GetChapterBlock(), updateScrollViewContentLayout: true);
    }

    private void OnTextLineChanged(string text)
    {
        _currentTextLine = text;
        if (text.Length > 0) Log.Debug("Textzeile: " + text);
    }

    private void OnTextLineClicked(int index)
    {
        if (_linesEntry is not { } entry || _linesSound?.audioSource is not { } output || index < 0 || index >= _lines.Count) return;
        var start = _lines[index].startTime;
        output.time = start;
        _subtitles?.SetTime(start);
        Log.Info($"Textzeile {index + 1} bei {start.ToString("0.00", CultureInfo.InvariantCulture)} s: {entry.GetLabel()}");
        OnTextLineSought();
        // An entry that has ended plays again from the line; a paused one stays paused there.
        if (entry.GetState() == ButtonContentMedia.State.Stop) OnContentButtonClicked(entry);
    }
}

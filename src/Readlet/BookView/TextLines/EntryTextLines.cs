using LUMO.Library.Media;
using Platform.Core;
using Platform.Layout;

namespace LUMO.Readlet;

/// <summary>
/// The text of a playing entry under its seek bar: a window of up to <see cref="MaxRows"/> lines
/// that follows the voice, the spoken line marked. Every row is as high as the longest line needs,
/// so the entry keeps its height while the window moves. Rows are made from the scene's template.
/// </summary>
public class EntryTextLines : Component
{
    public const float RowGap = 6f;
    public const int MaxRows = 4;

    public Prefab? rowTemplate;
    public Color lineColor = Color.black;
    public Color currentLineColor = Color.black;
    /// <summary>Asked with the index of a clicked line (in the entry's lines, not the window).</summary>
    public Action<int>? onLineClicked;

    private readonly List<TextLineRow> _rows = new();
    private IReadOnlyList<Subtitle> _lines = Array.Empty<Subtitle>();
    private int _first;
    private int _current = -1;

    /// <summary>How many lines the entry has.</summary>
    public int Count => _lines.Count;

    /// <summary>The rows shown, top to bottom.</summary>
    public IReadOnlyList<TextLineRow> Rows => _rows;

    public int CurrentIndex => _current;

    /// <summary>The text of the row that shows line <paramref name="index"/>, or "" when the line is outside the window.</summary>
    public string TextOf(int index)
    {
        var row = index - _first;
        return row >= 0 && row < _rows.Count ? _rows[row].label?.Text ?? "" : "";
    }

    /// <summary>Shows <paramref name="lines"/> in rows <paramref name="width"/> wide; returns the height they take.</summary>
    public float Show(IReadOnlyList<Subtitle> lines, float width)
    {
        Clear();
        _lines = lines;
        var count = Math.Min(MaxRows, lines.Count);
        for (var i = 0; i < count && rowTemplate != null; i++)
        {
            var obj = rowTemplate.Instantiate(Owner);
            var row = obj.GetComponent<TextLineRow>() ?? obj.AddComponent<TextLineRow>();
            row.onClicked = OnRowClicked;
            _rows.Add(row);
        }
        var height = 28f;
        if (_rows.Count > 0 && _rows[0].label is { } probe)
            foreach (var line in lines)
            {
                probe.Text = line.text;
                height = MathF.Max(height, probe.GetPreferredHeight(width));
            }
        for (var i = 0; i < _rows.Count; i++)
        {
            UiRects.HangAcross(_rows[i].Transform, height);
            _rows[i].Transform.AnchoredPosition = new System.Numerics.Vector2(0, -i * (height + RowGap));
        }
        Fill(0);
        var total = _rows.Count * (height + RowGap);
        UiRects.SetHeight(Transform, total);
        Owner.SetActive(_rows.Count > 0);
        return _rows.Count > 0 ? total : 0f;
    }

    /// <summary>Marks line <paramref name="index"/> as the spoken one, moving the window to keep it (and the line before) in sight; −1 marks none.</summary>
    public void SetCurrent(int index)
    {
        if (index == _current) return;
        _current = index;
        var first = index < 0 ? _first : Math.Clamp(index - 1, 0, Math.Max(0, _lines.Count - _rows.Count));
        Fill(first);
    }

    public void Clear()
    {
        foreach (var row in _rows)
        {
            row.Owner.SetParent(null);
            row.Owner.Destroy();
        }
        _rows.Clear();
        _lines = Array.Empty<Subtitle>();
        _first = 0;
        _current = -1;
        UiRects.SetHeight(Transform, 0);
        Owner.SetActive(false);
    }

    private void Fill(int first)
    {
        _first = first;
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            row.index = first + i;
            if (row.label == null) continue;
            row.label.Text = _lines[first + i].text;
            row.label.Color = first + i == _current ? currentLineColor : lineColor;
        }
    }

    private void OnRowClicked(int index) => onLineClicked?.Invoke(index);
}

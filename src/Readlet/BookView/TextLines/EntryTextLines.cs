using LUMO.Library.Media;
using Platform.Core;
using Platform.Layout;

namespace LUMO.Readlet;

/// <summary>
/// The text of a playing entry under its seek bar, one row per line, the spoken line marked.
/// Rows are made from the scene's template each time an entry's lines are shown.
/// </summary>
public class EntryTextLines : Component
{
    public const float RowGap = 6f;

    public Prefab? rowTemplate;
    public Color lineColor = Color.black;
    public Color currentLineColor = Color.black;
    /// <summary>Asked with the index of a clicked line.</summary>
    public Action<int>? onLineClicked;

    private readonly List<TextLineRow> _rows = new();
    private int _current = -1;

    public int Count => _rows.Count;

    public int CurrentIndex => _current;

    /// <summary>The text of line <paramref name="index"/> as shown.</summary>
    public string TextOf(int index) => _rows[index].label?.Text ?? "";

    /// <summary>Shows <paramref name="lines"/> in rows <paramref name="width"/> wide; returns the height they take.</summary>
    public float Show(IReadOnlyList<Subtitle> lines, float width)
    {
        Clear();
        var y = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            if (rowTemplate == null) break;
            var obj = rowTemplate.Instantiate(Owner);
            var row = obj.GetComponent<TextLineRow>() ?? obj.AddComponent<TextLineRow>();
            row.index = i;
            row.onClicked = OnRowClicked;
            if (row.label != null)
            {
                row.label.Text = lines[i].text;
                row.label.Color = lineColor;
            }
            var height = MathF.Max(row.label?.GetPreferredHeight(width) ?? 0f, 28f);
            UiRects.HangAcross(obj.Transform, height);
            obj.Transform.AnchoredPosition = new System.Numerics.Vector2(0, -y);
            y += height + RowGap;
            _rows.Add(row);
        }
        UiRects.SetHeight(Transform, y);
        Owner.SetActive(_rows.Count > 0);
        return _rows.Count > 0 ? y : 0f;
    }

    /// <summary>Marks line <paramref name="index"/> as the spoken one; −1 marks none.</summary>
    public void SetCurrent(int index)
    {
        if (index == _current) return;
        if (_current >= 0 && _current < _rows.Count && _rows[_current].label is { } old) old.Color = lineColor;
        _current = index;
        if (_current >= 0 && _current < _rows.Count && _rows[_current].label is { } now) now.Color = currentLineColor;
    }

    public void Clear()
    {
        foreach (var row in _rows)
        {
            row.Owner.SetParent(null);
            row.Owner.Destroy();
        }
        _rows.Clear();
        _current = -1;
        UiRects.SetHeight(Transform, 0);
        Owner.SetActive(false);
    }

    private void OnRowClicked(int index) => onLineClicked?.Invoke(index);
}

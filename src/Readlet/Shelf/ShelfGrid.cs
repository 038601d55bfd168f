using System.Numerics;
using Platform.Core;
using Platform.Layout;

namespace LUMO.Readlet;

/// <summary>
/// Lays the shelf's covers out in rows, as many columns as the width holds (at least two), and
/// sizes the content so the shelf scrolls over all of them. It lays out again only when the width
/// or the covers change, so a still shelf costs nothing.
/// </summary>
public class ShelfGrid : Component
{
    public Vector2 cellSize = new(320, 552);
    public float spacing = 24f;
    public float sideMargin = 32f;
    public float topPadding = 24f;
    public float bottomPadding = 48f;
    public int minColumns = 2;

    private float _laidOutWidth = -1f;
    private int _laidOutVersion = -1;
    private int _version;

    /// <summary>The number of columns the last layout used.</summary>
    public int Columns { get; private set; }

    /// <summary>Asks for a new layout in this frame; call after the covers changed.</summary>
    public void MarkDirty() => _version++;

    /// <summary>
    /// The number of columns that fit a width in layout units: at least <see cref="minColumns"/>
    /// while they fit, one when the reader's large text leaves room for no more.
    /// </summary>
    public int ColumnsFor(float width)
    {
        var fit = (int)MathF.Floor((width - 2 * sideMargin + spacing) / (cellSize.X + spacing));
        var least = width >= minColumns * cellSize.X + (minColumns - 1) * spacing ? minColumns : 1;
        return Math.Max(least, fit);
    }

    protected override void LateUpdate()
    {
        var width = Transform.rect.width;
        if (width == _laidOutWidth && _version == _laidOutVersion) return;
        Arrange(width);
    }

    public void Arrange() => Arrange(Transform.rect.width);

    private void Arrange(float width)
    {
        _laidOutWidth = width;
        _laidOutVersion = _version;
        var columns = ColumnsFor(width);
        Columns = columns;
        // A row that the covers do not fill is still centred: the block is as wide as the columns in use.
        var used = Math.Clamp(Owner.Children.Count(c => c.ActiveSelf), 1, columns);
        var blockWidth = used * cellSize.X + (used - 1) * spacing;
        var left = MathF.Max(sideMargin, (width - blockWidth) / 2);
        var index = 0;
        foreach (var child in Owner.Children)
        {
            if (!child.ActiveSelf) continue;
            var row = index / columns;
            var column = index % columns;
            var t = child.Transform;
            t.AnchorMin = new Vector2(0, 1);
            t.AnchorMax = new Vector2(0, 1);
            t.Pivot = new Vector2(0, 1);
            t.SizeDelta = cellSize;
            t.AnchoredPosition = new Vector2(left + column * (cellSize.X + spacing), -(topPadding + row * (cellSize.Y + spacing)));
            index++;
        }
        var rows = (index + columns - 1) / columns;
        var height = topPadding + bottomPadding + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing;
        Transform.SetSizeWithCurrentAnchors(Axis.Vertical, height);
    }
}

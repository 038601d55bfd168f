using Platform.Core;
using Platform.Scenes;
using Platform.UI;


namespace LUMO.Library.Utils.Debugging;

/// <summary>One line of the on-screen log console: its label and the event its delete button raises.</summary>
public sealed class LogMessage : Component
{
    private readonly Event<SceneObject> _clickDelete = new();
    private SceneObject? _textfieldGO;
    private Label? _richText;
    private Label? _standardText;
    private Image? _backing;
    private Color _backingColor;

    /// <summary>Raised with the line's own object when its delete button is pressed.</summary>
    public Event<SceneObject> ClickDelete => _clickDelete;

    /// <summary>Scene set-up: the object that carries the line's label.</summary>
    public SceneObject? TextField { get => _textfieldGO; set { _textfieldGO = value; _richText = _standardText = null; } }

    /// <summary>
    /// Scene set-up: the plate behind the line. A coloured line keeps it in contrast with its text:
    /// <see cref="LightBacking"/> behind dark text (blue, red on a dark console), the plate's own
    /// colour behind light text.
    /// </summary>
    public Image? Backing
    {
        get => _backing;
        set
        {
            _backing = value;
            if (value != null) _backingColor = value.Color;
        }
    }

    /// <summary>The plate behind dark text.</summary>
    public Color LightBacking { get; set; } = new(0.93f, 0.93f, 0.93f, 1f);

    public void SetMessage(string message)
    {
        if (FindLabel() is { } label)
            label.Text = message;
    }

    public void SetColor(Color32 color)
    {
        if (FindLabel() is not { } label)
            return;
        label.Color = color.ToColor();
        if (_backing != null)
            _backing.Color = IsDark(label.Color) ? LightBacking : _backingColor;
    }

    // Relative luminance: below this, text needs a light plate to be read.
    private static bool IsDark(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b < 0.45f;

    /// <summary>The label's colour; opaque black when the line has no label.</summary>
    public Color32 GetTextColor() => FindLabel() is { } label ? Color32.From(label.Color) : new Color32(0, 0, 0, 255);

    /// <summary>Bound to the line's delete button in the template.</summary>
    public void OnClickDelete() => _clickDelete.Invoke(Owner);

    // A label with markup wins over a plain one when the text field carries both.
    private Label? FindLabel()
    {
        if (_richText != null)
            return _richText;
        if (_standardText != null)
            return _standardText;
        var labels = _textfieldGO?.GetComponents<Label>().ToList() ?? [];
        _richText = labels.FirstOrDefault(l => l.Markup);
        if (_richText != null)
            return _richText;
        _standardText = labels.FirstOrDefault();
        return _standardText;
    }
}

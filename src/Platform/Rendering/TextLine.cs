namespace Platform.Rendering;

/// <summary>One laid-out line of a label.</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float Width)
{
    public string Text => string.Concat(Runs.Select(r => r.Text));
}

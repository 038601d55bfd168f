namespace LUMO.Library.Media;

/// <summary>One subtitle: its text and its span in seconds, start included, end excluded.</summary>
public sealed class Subtitle
{
    public string text = "";
    public float startTime;
    public float endTime;

    public override string ToString() => $"{startTime}–{endTime}: {text}";
}

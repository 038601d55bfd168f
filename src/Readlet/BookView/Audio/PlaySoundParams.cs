namespace LUMO.Readlet;

/// <summary>Names a completion step for a sound; kept for callers that pass it, not read by the playback.</summary>
public class PlaySoundParams
{
    public string onCompleteFunctionName = "";
    public string onCompleteFunctionParams = "";
}

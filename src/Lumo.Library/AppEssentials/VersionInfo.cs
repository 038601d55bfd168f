namespace LUMO.Library.AppVersionChecker;

/// <summary>The download server's answer about a branch's latest build.</summary>
public sealed class VersionInfo
{
    public string latestVersion { get; set; } = "";
}

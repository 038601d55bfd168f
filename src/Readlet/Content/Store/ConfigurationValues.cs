using Platform.Hosting;


namespace LUMO.Readlet;

/// <summary>Older per-issue settings. Book folders are named by the bare issue id today (see <see cref="ContentManager.GetIssuePath"/>).</summary>
public static class ConfigurationValues
{
    static ConfigurationValues() => StaticState.OnReset(() => currentIssueId = "");

    /// <summary>The id of the issue the older per-issue folder belongs to.</summary>
    public static string currentIssueId = "";

    /// <summary>Data folder + "Issue_" + <see cref="currentIssueId"/> + separator.</summary>
    public static string CurrentIssueDataPath => ContentManager.FolderInDataPath("Issue_" + currentIssueId);
}

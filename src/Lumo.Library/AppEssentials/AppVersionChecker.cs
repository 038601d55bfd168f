using System.Globalization;
using System.Text.Json;
using LUMO.Library.Build;
using LUMO.Library.Navigation;
using Platform.App;
using Platform.Core;
using Platform.Logging;
using Platform.Networking;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI;

namespace LUMO.Library.AppVersionChecker;

/// <summary>
/// Offers test and preview builds a newer build of themselves: each time the app loses focus it
/// asks the download server for the latest version of its branch and, when that is newer than the
/// app's own, shows a dialog that opens the download page or silences the offer for the day.
/// Release builds remove the checker.
/// </summary>
public sealed class AppVersionChecker : Component
{
    /// <summary>The stored day on which the user last dismissed the offer, in the device's short date pattern.</summary>
    public const string RejectedDateKey = "LatestVersionRejectedDate";

    private const string _latestVersionPath = "api/";
    private const string _latestVersionPostfix = "latest";
    private const string _downloadPath = "apps/";

    private Label? _versionText;
    private Panel? _dialogPanel;
    private string _appName = "";
    private string _appBranch = "develop";
    private string _downloadServer = "";

    public string AppName { get => _appName; set => _appName = value ?? ""; }

    public string AppBranch { get => _appBranch; set => _appBranch = value ?? ""; }

    /// <summary>The download server's base address (a build setting), for instance "https://apps.example.com/".</summary>
    public string DownloadServer
    {
        get => _downloadServer;
        set => _downloadServer = value is { Length: > 0 } && !value.EndsWith('/') ? value + "/" : value ?? "";
    }

    /// <summary>Today's date; replaced by tests to let a day pass.</summary>
#pragma warning disable RS0030 // a calendar day the reader lives in, kept in the prefs; nothing is timed by it
    public Func<DateTime> Today { get; set; } = static () => DateTime.Now.Date;
#pragma warning restore RS0030

    /// <summary>The check started by the last focus loss, for callers that wait for it.</summary>
    public Task? RunningCheck { get; private set; }

    private string _latestVersionLink => _downloadServer + _latestVersionPath;

    private string _downloadLink => _downloadServer + _downloadPath;

    /// <summary>Scene set-up: the dialog panel and its text.</summary>
    public void SetUp(Panel dialogPanel, Label versionText)
    {
        _dialogPanel = dialogPanel;
        _versionText = versionText;
    }

    protected override void Awake()
    {
        if (AppSettings.RuntimeBuildMode == BuildMode.RELEASE)
        {
            Owner.Destroy();
            return;
        }
        if (Owner.Parent == null)
            SceneObject.DontDestroyOnLoad(Owner);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused || AppSettings.RuntimeBuildMode == BuildMode.RELEASE)
            return;
        if (Prefs.GetString(RejectedDateKey) == TodayText())
            return;
        var mode = AppSettings.RuntimeBuildMode;
        var branch = GetComponent<AppVersionCheckerBranches>()?.BranchInfos.Find(b => b.BuildMode == mode);
        if (branch == null)
        {
            Log.Warning("No branch for current build mode set.");
            return;
        }
        _appBranch = branch.Branch;
        RunningCheck = CheckForNewVersion();
    }

    public void OpenDialog() => _dialogPanel?.Show();

    /// <summary>Hides the dialog and silences the offer for the rest of the day.</summary>
    public void CloseDialog()
    {
        _dialogPanel?.Hide();
        Prefs.SetString(RejectedDateKey, TodayText());
        Prefs.Save();
    }

    /// <summary>Opens the branch's download page in the system browser.</summary>
    public void DownloadNewVersion() => Application.OpenURL(Address(_downloadLink));

    private string TodayText() => Today().ToString("d", CultureInfo.CurrentCulture);

    private string Address(string link) => $"{link}{_appName}/{_appBranch}/{_latestVersionPostfix}";

    private async Task CheckForNewVersion()
    {
        var latest = await GetLatestVersion();
        if (IsDestroyed)
            return;
        if (ParseVersion(latest) is not { } server || ParseVersion(Application.Version) is not { } own)
        {
            Log.Warning("App version could not be parsed!");
            return;
        }
        if (Compare(server, own) > 0)
        {
            if (_versionText != null)
                _versionText.Text = "New app version " + string.Join('.', server) + " is available!";
            _dialogPanel?.Show();
        }
        else
        {
            Prefs.DeleteKey(RejectedDateKey);
            Prefs.Save();
        }
    }

    private async Task<string> GetLatestVersion()
    {
        var url = Address(_latestVersionLink);
        using var request = HttpRequest.Get(url);
        var done = new TaskCompletionSource();
        HttpRequestOperation.Send(request).completed += _ => done.TrySetResult();
        await done.Task;
        if (request.error != null)
        {
            Log.Error("Error loading version '" + request.error + "' from " + url);
            return "";
        }
        try
        {
            return JsonSerializer.Deserialize<VersionInfo>(request.text ?? "")?.latestVersion ?? "";
        }
        catch (JsonException)
        {
            return "";
        }
    }

    /// <summary>Two to four dot-separated non-negative whole numbers, or none.</summary>
    private static int[]? ParseVersion(string? text)
    {
        var parts = (text ?? "").Split('.');
        if (parts.Length is < 2 or > 4)
            return null;
        var numbers = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
                return null;
        return numbers;
    }

    // Major first; a missing part counts as 0, so 1.4 and 1.4.0 are the same version.
    private static int Compare(int[] a, int[] b)
    {
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var x = i < a.Length ? a[i] : 0;
            var y = i < b.Length ? b[i] : 0;
            if (x != y)
                return x.CompareTo(y);
        }
        return 0;
    }
}

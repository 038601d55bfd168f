/*
 * Runs the version checker in a headless host against a content server started on a temporary
 * library, so requests and answers are real. Losing the window focus is what triggers a check;
 * LoseFocus does that, steps the host until the answer has been handled and gives the focus back
 * for the next round. The tests then compare the dialog, the stored dismissal, the log and the
 * server's list of requests. Date, app version and the opening of links are replaced by values and
 * lists the tests control. The build mode chooses the branch asked for, or removes the checker.
 */
using ContentServer;
using LUMO.Library.AppVersionChecker;
using LUMO.Library.Build;
using LUMO.Library.Navigation;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Logging;
using Platform.Storage;
using Platform.UI;

namespace Lumo.Library.Tests.AppEssentials;

/// <summary>The checker against the real content server's version answers, read from the library's "apps.json".</summary>
public sealed class AppVersionCheckerTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so servers and settings of different tests do not share
    /// a folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lumo-versions-" + Guid.NewGuid().ToString("N"));
    private readonly ContentServerHost _server;
    private readonly HeadlessHost _host;
    private readonly LogCapture _log;
    /// <summary>
    /// Takes the addresses the app wants to open, so no browser starts and the tests can compare
    /// them.
    /// </summary>
    private readonly List<Uri> _opened = new();
    /// <summary>
    /// The checker gets a function that reads this field, so moving the date on takes effect at its
    /// next check.
    /// </summary>
    private DateTime _today = new(2026, 12, 24);

    public AppVersionCheckerTests()
    {
        var library = Path.Combine(_root, "library");
        Directory.CreateDirectory(Path.Combine(library, "books", "1"));
        File.WriteAllText(Path.Combine(library, "books", "1", "cover.jpg"), "cover");
        File.WriteAllText(Path.Combine(library, LibraryBuilder.DefinitionFileName), """{ "title": "T", "id": 1, "books": [ { "id": 1, "title": "B" } ] }""");
        // There is deliberately no entry for "preview": the failed request test relies on it.
        // "develop" is newer than the 1.3.9 most tests run as, "test" is equal to it.
        File.WriteAllText(Path.Combine(library, "apps.json"), """
            { "apps": { "showcase": { "develop": { "latestVersion": "1.4.0" }, "test": { "latestVersion": "1.3.9" } } } }
            """);
        // A constructor cannot await, so the start runs on the thread pool and is waited for here.
        // Port 0 lets the system pick a free port; BaseAddress tells which.
        _server = Task.Run(() => ContentServerHost.StartAsync(library, "http://127.0.0.1:0",
            new ContentServerOptions { Log = null, OutputDirectory = Path.Combine(_root, "build") })).GetAwaiter().GetResult();
        _host = new HeadlessHost();
        // Settings go below the temporary root, so a dismissal stored by one test is not seen by
        // another.
        DataFolders.Configure("LumoTests", dataPath: Path.Combine(_root, "data"));
        _host.Engine.App.UrlOpener = _opened.Add;
        _log = new LogCapture();
    }

    /// <summary>
    /// The server is stopped before the folder is deleted, since it works on files in there.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        Task.Run(() => _server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Builds the settings, the dialog with its text and the checker, and runs one step so that
    /// they have started. The settings join the host first, because the checker depends on their
    /// build mode. PREVIEW and RELEASE get no branch here.
    /// </summary>
    private (AppVersionChecker checker, PanelFadeAlpha dialog, Label text) Checker(BuildMode mode, string appVersion)
    {
        _host.Engine.App.Version = appVersion;
        var settings = new SceneObject("Settings");
        settings.AddComponent<AppSettings>().SetUp(mode);
        _host.Add(settings);

        var dialog = new SceneObject("Dialog").AddComponent<PanelFadeAlpha>();
        var text = new SceneObject("Text").AddComponent<Label>();
        text.Owner.SetParent(dialog.Owner);
        var obj = new SceneObject("VersionChecker");
        var checker = obj.AddComponent<AppVersionChecker>();
        checker.AppName = "showcase";
        checker.DownloadServer = _server.BaseAddress.ToString();
        checker.Today = () => _today;
        checker.SetUp(dialog, text);
        obj.AddComponent<AppVersionCheckerBranches>().BranchInfos =
            [new BranchInfo(BuildMode.DEVELOPMENT, "develop"), new BranchInfo(BuildMode.TEST, "test")];
        _host.Add(dialog.Owner);
        _host.Add(obj);
        _host.Step();
        return (checker, dialog, text);
    }

    /// <summary>
    /// RunningCheck is null when the focus loss started no check, and then there is nothing to wait
    /// for. The answer comes over a real connection, so the wait is measured in real time, while
    /// the host keeps stepping to let the check finish on its thread.
    /// </summary>
    private void LoseFocus(AppVersionChecker checker)
    {
        _host.Engine.SetFocused(false);
        if (checker.RunningCheck is { } check)
            Assert.True(_host.StepUntilRealTime(() => check.IsCompleted, TimeSpan.FromSeconds(20)));
        _host.Engine.SetFocused(true);
    }

    /// <summary>
    /// Counts version questions alone; other requests to the server do not disturb the number.
    /// </summary>
    private int VersionRequests => _server.Requests.Count(r => r.PathAndQuery.StartsWith("/api/", StringComparison.Ordinal));

    [Fact]
    public void A_newer_server_version_opens_the_dialog_with_its_number()
    {
        var (checker, dialog, text) = Checker(BuildMode.DEVELOPMENT, "1.3.9");
        Assert.False(dialog.IsOpen);

        LoseFocus(checker);

        Assert.True(dialog.IsOpen);
        Assert.Equal("New app version 1.4.0 is available!", text.Text);
        // Single also proves that one focus loss sends one request.
        Assert.Equal("/api/showcase/develop/latest", _server.Requests.Single().PathAndQuery);
        checker.DownloadNewVersion();
        // The question goes to "api/" and the download to "apps/", with the same app and branch in
        // both.
        Assert.Equal(new Uri(_server.BaseAddress, "apps/showcase/develop/latest"), _opened.Single());
    }

    /// <summary>
    /// Equal, equal with the last part left out, and newer than the server. In 1.10.0 the parts
    /// must be compared as numbers, 10 against 4; compared as text it would sort before 1.4.0 and
    /// open the dialog.
    /// </summary>
    [Theory]
    [InlineData("1.4.0")]
    [InlineData("1.4")]
    [InlineData("1.10.0")]
    public void A_version_that_is_not_newer_clears_an_earlier_dismissal(string appVersion)
    {
        var (checker, dialog, _) = Checker(BuildMode.DEVELOPMENT, appVersion);
        // A text that is not today's date does not silence the check, so the request is made and
        // its answer removes the key.
        Prefs.SetString(AppVersionChecker.RejectedDateKey, "gestern");

        LoseFocus(checker);

        Assert.False(dialog.IsOpen);
        Assert.False(Prefs.HasKey(AppVersionChecker.RejectedDateKey));
    }

    [Fact]
    public void A_dismissed_offer_stays_silent_for_the_day_and_returns_the_next()
    {
        var (checker, dialog, _) = Checker(BuildMode.DEVELOPMENT, "1.3.9");
        LoseFocus(checker);

        // Closing the dialog stores the dismissal for the current date. The next focus loss is
        // therefore silent, and the count of requests stays at 1.
        checker.CloseDialog();
        LoseFocus(checker);
        Assert.Equal(1, VersionRequests);
        Assert.False(dialog.IsOpen);

        _today = _today.AddDays(1);
        LoseFocus(checker);
        Assert.Equal(2, VersionRequests);
        Assert.True(dialog.IsOpen);
    }

    [Fact]
    public void Each_build_mode_asks_for_its_own_branch_and_gaining_focus_asks_nothing()
    {
        // The override has to be stored before the settings object starts, as it replaces the mode
        // handed to SetUp.
        Prefs.SetString(AppSettings.OverrideKey, "TEST");
        var (checker, dialog, _) = Checker(BuildMode.DEVELOPMENT, "1.3.9");
        Assert.Equal(BuildMode.TEST, AppSettings.RuntimeBuildMode);

        _host.Engine.SetFocused(false);
        _host.Engine.SetFocused(true);
        // The check begun by the focus loss is still running when the focus returns, so it is
        // waited for here rather than in LoseFocus.
        Assert.True(_host.StepUntilRealTime(() => checker.RunningCheck!.IsCompleted, TimeSpan.FromSeconds(20)));

        // The list holds one entry although the focus was lost and gained, so gaining it sent
        // nothing.
        Assert.Equal(["/api/showcase/test/latest"], _server.Requests.Select(r => r.PathAndQuery));
        Assert.False(dialog.IsOpen);
        Assert.Contains("BuildMode overwritten at runtime with buildMode : TEST", _log.Lines(LogLevel.Info));
    }

    [Fact]
    public void A_release_build_removes_the_checker_and_never_asks()
    {
        // The app version is older than the server's, so a checker that stayed alive would have a
        // reason to ask.
        var (checker, _, _) = Checker(BuildMode.RELEASE, "1.3.9");

        _host.Engine.SetFocused(false);
        _host.Step();

        Assert.True(checker.IsDestroyed);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_mode_without_a_branch_and_a_failed_request_are_logged_without_a_dialog()
    {
        var (checker, dialog, _) = Checker(BuildMode.PREVIEW, "1.3.9");
        LoseFocus(checker);
        Assert.Contains("No branch for current build mode set.", _log.Lines(LogLevel.Warning));
        Assert.Empty(_server.Requests);

        // The list is read at each check, so a branch added now counts at the next focus loss. The
        // server knows no such version, which turns the missing branch into a failed request.
        checker.GetComponent<AppVersionCheckerBranches>()!.BranchInfos.Add(new BranchInfo(BuildMode.PREVIEW, "preview"));
        LoseFocus(checker);

        var url = new Uri(_server.BaseAddress, "api/showcase/preview/latest");
        // The text between the quotes is left open; the test fixes the beginning of the message
        // and the address at its end.
        Assert.Contains(_log.Lines(LogLevel.Error), l => l.StartsWith("Error loading version '", StringComparison.Ordinal) && l.EndsWith("' from " + url, StringComparison.Ordinal));
        Assert.Contains("App version could not be parsed!", _log.Lines(LogLevel.Warning));
        Assert.False(dialog.IsOpen);
    }

    [Fact]
    public void The_settings_set_the_log_level_of_their_build_mode_and_the_first_instance_wins()
    {
        var first = new SceneObject("Settings");
        first.AddComponent<AppSettings>().SetUp(BuildMode.RELEASE, targetFrameRate: 30);
        _host.Add(first);
        // A second settings object with another mode must remove itself and leave level, frame
        // rate and build mode as the first one set them.
        var second = new SceneObject("Settings 2");
        second.AddComponent<AppSettings>().SetUp(BuildMode.DEBUG);
        _host.Add(second);
        _host.Step();

        Assert.Equal(LogLevel.Warning, Log.MinimumLevel);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.True(second.IsDestroyed);
        Assert.Equal(BuildMode.RELEASE, AppSettings.RuntimeBuildMode);
    }
}

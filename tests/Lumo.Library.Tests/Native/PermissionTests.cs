/*
 * Follows a permission request from the call to its reported state, with a dialog provider and
 * without one. Ask starts a request whose callback appends to a shared answer list; Answer runs
 * frames until the dialog is up, presses a button and waits for completion. Grants and denial
 * counts live in Prefs, so a test can seed them beforehand or read them afterwards. Only tests
 * that call DesktopProvider have someone who asks the user.
 */
using LUMO.Library.Native;
using Platform.Core;
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;
using Platform.Spatial;
using Platform.Storage;
using Platform.UI;
using Permission = LUMO.Library.Native.Permissions.Permission;

namespace Lumo.Library.Tests.Native;

public sealed class PermissionTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own data folder, so stored data cannot leak from one test into
    /// the next; Dispose deletes the folder if it was created.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "lumo-permissions-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();
    private readonly List<PermissionState> _answers = new();
    private Button _allow = null!;
    private Button _deny = null!;
    private SceneObject _dialog = null!;
    private Label _question = null!;

    public PermissionTests() => DataFolders.Configure("LumoTests", dataPath: _data);

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Wires the dialog by hand and hands its parts to the provider before both join the host.
    /// Tests must call it before Ask, or the request finds nobody to show a dialog.
    /// </summary>
    private void DesktopProvider()
    {
        _dialog = new SceneObject("PermissionDialog");
        _question = new SceneObject("Question").AddComponent<Label>();
        _question.Owner.SetParent(_dialog);
        _allow = new SceneObject("Allow").AddComponent<Button>();
        _allow.Owner.SetParent(_dialog);
        _deny = new SceneObject("Deny").AddComponent<Button>();
        _deny.Owner.SetParent(_dialog);
        var provider = new SceneObject("Permissions").AddComponent<DesktopPermissionProvider>();
        provider.SetUp(_dialog, _question, _allow, _deny);
        _host.Add(_dialog);
        _host.Add(provider.Owner);
    }

    /// <summary>
    /// The callback appends states in the order they are reported; an empty list means that no
    /// request has answered yet.
    /// </summary>
    private PermissionRequest Ask(Permission permission = Permission.Camera) =>
        Permissions.Request(permission, r => _answers.Add(r.State));

    /// <summary>
    /// Three frames give the dialog time to open, and the assertion stops a test from pressing a
    /// button the user could not see. Completion may then take up to 30 frames.
    /// </summary>
    private void Answer(PermissionRequest request, Button button)
    {
        _host.Step(3);
        Assert.True(_dialog.ActiveSelf);
        button.Press();
        Assert.True(_host.StepUntil(() => request.Completion.IsCompleted, 30));
    }

    /// <summary>
    /// With a stored grant the answer arrives inside the call, without a frame being run or the
    /// dialog opening. The seeded count of 4 denials returns to 0.
    /// </summary>
    [Fact]
    public void A_granted_permission_reports_at_once_and_resets_the_denial_count()
    {
        DesktopProvider();
        Prefs.SetInt(DesktopPermissionProvider.GrantKey("android.permission.CAMERA"), 1);
        Prefs.SetInt("PH_Camera_Permission_Denied", 4);

        Ask();

        Assert.Equal([PermissionState.Granted], _answers);
        Assert.Equal(0, Prefs.GetInt("PH_Camera_Permission_Denied"));
        Assert.False(_dialog.ActiveSelf);
    }

    /// <summary>
    /// Five seconds without an answer must report nothing. After the grant, the second request is
    /// answered from the stored state, so the dialog stays closed.
    /// </summary>
    [Fact]
    public void The_user_is_asked_in_a_dialog_without_a_time_limit_and_a_grant_is_remembered()
    {
        DesktopProvider();
        var request = Ask(Permission.Microphone);
        Assert.Equal("Die App möchte das Mikrofon verwenden. Erlauben?", _question.Text);

        _host.StepSeconds(5f);
        Assert.Empty(_answers);
        Answer(request, _allow);

        Assert.Equal([PermissionState.Granted], _answers);
        Assert.True(Permissions.HasUserAuthorizedPermission(Permission.Microphone));
        Ask(Permission.Microphone);
        Assert.False(_dialog.ActiveSelf);
        Assert.Equal([PermissionState.Granted, PermissionState.Granted], _answers);
    }

    /// <summary>
    /// At level 30 the first denial is plain and the second and later ones are final; at 29 none
    /// is. The dialog still opens after a final denial, as Answer asserts, and the stored count
    /// reaches 3 at both levels.
    /// </summary>
    [Theory]
    [InlineData(30, new[] { PermissionState.Denied, PermissionState.DeniedForever, PermissionState.DeniedForever })]
    [InlineData(29, new[] { PermissionState.Denied, PermissionState.Denied, PermissionState.Denied })]
    public void Repeated_denials_are_final_from_api_level_30_on(int apiLevel, PermissionState[] states)
    {
        Permissions.AndroidApiLevel = apiLevel;
        DesktopProvider();

        foreach (var _ in states)
            Answer(Ask(Permission.FineLocation), _deny);

        Assert.Equal(states, _answers);
        Assert.Equal(3, Prefs.GetInt("PH_FineLocation_Permission_Denied"));
    }

    /// <summary>
    /// No API level is set here, so the second denial, which would be final at level 30, stays a
    /// plain one.
    /// </summary>
    [Fact]
    public void On_the_desktop_without_an_api_level_a_denial_is_never_final()
    {
        DesktopProvider();

        Answer(Ask(), _deny);
        Answer(Ask(), _deny);

        Assert.Equal([PermissionState.Denied, PermissionState.Denied], _answers);
    }

    /// <summary>
    /// Cancelling silences the callback and the counting, but the dialog stays open and the request
    /// completes only once a button is pressed.
    /// </summary>
    [Fact]
    public void A_cancelled_request_never_reports_and_leaves_the_count_alone()
    {
        DesktopProvider();
        var request = Ask();

        request.Cancel();
        Answer(request, _deny);

        Assert.Empty(_answers);
        Assert.False(Prefs.HasKey("PH_Camera_Permission_Denied"));
    }

    /// <summary>
    /// There is no provider, so the request must end by itself. The range starts at 12 because 0.2
    /// s at 60 frames a second is 12 frames; the rest is leeway. The condition counts its own
    /// evaluations.
    /// </summary>
    [Fact]
    public void Without_anyone_asking_the_request_evaluates_after_a_fifth_of_a_second()
    {
        var request = Ask(Permission.ExternalStorageRead);

        var frames = 0;
        Assert.True(_host.StepUntil(() => { frames++; return request.Completion.IsCompleted; }, 60));

        Assert.Equal([PermissionState.Denied], _answers);
        Assert.InRange(frames, 12, 16);
    }

    /// <summary>
    /// Destroys the provider's object, not the dialog. The waiting request must notice this and
    /// end, otherwise its completion would stay open for good.
    /// </summary>
    [Fact]
    public void A_request_whose_dialog_goes_away_unanswered_ends_as_denied()
    {
        DesktopProvider();
        var request = Ask();
        _host.StepSeconds(1f);

        _host.Scene.Roots.Single(r => r.Name == "Permissions").DestroyImmediate();

        Assert.True(_host.StepUntil(() => request.Completion.IsCompleted, 30));
        Assert.Equal([PermissionState.Denied], _answers);
    }

    /// <summary>
    /// The value 6 maps to no Android name. The request logs the error instead of throwing at the
    /// caller, and the callback is not invoked.
    /// </summary>
    [Fact]
    public void A_value_without_an_android_name_is_logged_and_not_answered()
    {
        Assert.Null(Permissions.GetNativePermission((Permission)6));
        Assert.Equal("android.permission.WRITE_EXTERNAL_STORAGE", Permissions.GetNativePermission(Permission.ExternalStorageWrite));

        Ask((Permission)6);

        Assert.Empty(_answers);
        Assert.Contains(_log.Lines(LogLevel.Error), l => l.StartsWith("Exception in TryRequestAsync() with message: ", StringComparison.Ordinal));
    }
}

/*
 * Checks how build mode, frame rate, multi-touch and version settings reach the running app. Two
 * classes called AppSettings are involved: the alias EssentialSettings carries the build mode and
 * keeps one instance across scenes, while global::AppSettings applies the app's defaults. Tests
 * prepare a SceneObject, hand it to the headless host and mostly step once before looking at the
 * result. The log level is process-wide, so it is saved before each test and put back in Dispose.
 */
using LUMO.AppEssentials;
using LUMO.Readlet;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Logging;
using Platform.UI;
using EssentialSettings = LUMO.AppEssentials.AppSettings;

namespace Readlet.Tests.Shell;

public sealed class BuildSettingsTests : IDisposable
{
    private readonly ShellEnvironment _env = new();
    /// <summary>
    /// Field initialisers run in the order they are written, so this is the level as it stands once
    /// the environment has been built.
    /// </summary>
    private readonly LogLevel _level = Log.MinimumLevel;

    private HeadlessHost Host => _env.Host;

    /// <summary>
    /// The object is returned without being added to a scene, so a test can still change its fields
    /// before the settings take effect.
    /// </summary>
    private static SceneObject Settings(BuildMode mode, bool multiTouch = false, int frameRate = 60)
    {
        var obj = new SceneObject("Settings");
        var settings = obj.AddComponent<EssentialSettings>();
        settings._runtimeBuildMode = mode;
        settings._useMultiTouchDefaultValue = multiTouch;
        settings._targetFrameRate = frameRate;
        return obj;
    }

    [Fact]
    public void Without_settings_the_build_mode_is_development()
    {
        Assert.Null(EssentialSettings.Instance);
        Assert.Equal(BuildMode.DEV, EssentialSettings.RuntimeBuildMode);
    }

    [Fact]
    public void The_first_settings_survive_scene_changes_and_a_later_one_removes_itself()
    {
        Host.Engine.Scenes.Register("first", s => s.Add(Settings(BuildMode.PREVIEW, multiTouch: true, frameRate: 30)));
        Host.Engine.Scenes.Register("second", s => s.Add(Settings(BuildMode.DEV)));

        Host.Engine.Scenes.Load("first");
        var first = EssentialSettings.Instance!;
        Host.Engine.Scenes.Load("second");
        // The step gives the surplus settings object time to be removed. The values checked next
        // are all from the first scene; the second would have brought DEV, 60 frames and no
        // multi-touch.
        Host.Step();

        Assert.Same(first, EssentialSettings.Instance);
        Assert.False(first.Owner.IsDestroyed);
        Assert.Equal(BuildMode.PREVIEW, EssentialSettings.RuntimeBuildMode);
        Assert.True(Application.MultiTouchEnabled);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Null(Host.Engine.Scenes.GetSceneByName("second")!.FindRoot("Settings"));
    }

    [Fact]
    public void A_release_build_drops_plain_log_lines_and_keeps_warnings_and_errors()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // The log filter changes as soon as the object is added; no step is needed before the
            // first log line.
            Host.Add(Settings(BuildMode.RELEASE));
            Log.Info("plain line");
            Log.Warning("warning line");
            Log.Error("error line");

            Assert.False(log.Contains(LogLevel.Info, "plain line"));
            Assert.True(log.Contains(LogLevel.Warning, "warning line"));
            Assert.True(log.Contains(LogLevel.Error, "error line"));
        }
        finally
        {
            // Log is static, so a sink left behind would go on collecting lines from later tests.
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_mode_without_a_log_entry_leaves_the_filter_alone()
    {
        // Error serves as a marker. With the level table emptied, TEST finds no entry, and any
        // level written anyway would show as a change.
        Log.MinimumLevel = LogLevel.Error;
        var obj = Settings(BuildMode.TEST);
        obj.GetComponent<EssentialSettings>()!._buildModeLogLevels.Clear();

        Host.Add(obj);

        Assert.Equal(LogLevel.Error, Log.MinimumLevel);
    }

    /// <summary>
    /// Each row starts in one mode and ends in another where the visibility is the opposite: DEV
    /// shows the label and the next mode hides it, while RELEASE hides it and going back to PREVIEW
    /// shows it.
    /// </summary>
    [Theory]
    [InlineData(BuildMode.DEV, true, false)]
    [InlineData(BuildMode.TEST, false, true)]
    [InlineData(BuildMode.PREVIEW, true, false)]
    [InlineData(BuildMode.RELEASE, false, true)]
    public void An_object_shows_only_in_the_modes_it_is_enabled_for_and_follows_a_change(BuildMode mode, bool shown, bool shownAfterChange)
    {
        var settings = Settings(mode);
        Host.Add(settings);
        var label = new SceneObject("DevLabel");
        var disabler = label.AddComponent<ObjectDisablerByBuildMode>();
        // Only TEST and RELEASE are switched off. DEV and PREVIEW rely on the component's
        // defaults, which the rows expect to be on.
        disabler._enabledOnTest = false;
        disabler._enabledOnRelease = false;
        Host.Add(label);
        Host.Step();
        Assert.Equal(shown, label.ActiveSelf);

        // A development tool switches the running app to the neighbouring mode.
        settings.GetComponent<EssentialSettings>()!._runtimeBuildMode = mode == BuildMode.RELEASE ? BuildMode.PREVIEW : mode + 1;
        Host.Step();
        Assert.Equal(shownAfterChange, label.ActiveSelf);
    }

    [Fact]
    public void The_apps_defaults_are_applied_once_per_run()
    {
        Host.Add(new SceneObject("AppSettings")).AddComponent<global::AppSettings>();
        Host.Step();
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.False(Application.MultiTouchEnabled);
        Assert.True(global::AppSettings.isInitialized);

        // 30 is a marker: if the second component applied the defaults again, the rate would be
        // back at 60.
        Application.TargetFrameRate = 30;
        Host.Add(new SceneObject("AppSettings")).AddComponent<global::AppSettings>();
        Host.Step();
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(1f, global::AppSettings.FeatureVersion);
    }

    /// <summary>
    /// Every occurrence of a placeholder is replaced, and the feature version 1f is written as "1".
    /// An empty placeholder must leave the text alone; string.Replace would throw on one, so the
    /// setter has to pass over it.
    /// </summary>
    [Theory]
    [InlineData("Version #V# (#F#)", "#V#", "#F#", "Version 2.3.1 (1)")]
    [InlineData("#V# / #V#", "#V#", "", "2.3.1 / 2.3.1")]
    [InlineData("Version #V#", "", "", "Version #V#")]
    public void The_version_label_gets_the_app_and_feature_versions(string text, string appPlaceholder, string featurePlaceholder, string expected)
    {
        Host.Engine.App.Version = "2.3.1";
        var obj = new SceneObject("Version");
        var label = obj.AddComponent<Label>();
        label.Text = text;
        var setter = obj.AddComponent<AppVersionSetter>();
        setter.textField = label;
        setter.appVersionStringToReplace = appPlaceholder;
        setter.featureVersionStringToReplace = featurePlaceholder;
        Host.Add(obj);
        Host.Step();

        Assert.Equal(expected, label.Text);
    }

    public void Dispose()
    {
        // Puts the level back even for tests that changed it directly, so later tests log as
        // before.
        Log.MinimumLevel = _level;
        _env.Dispose();
    }
}

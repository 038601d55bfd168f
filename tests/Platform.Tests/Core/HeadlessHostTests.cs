/*
 * Checks what a headless host promises about static state, one-frame key signals and its clock.
 * The longest test changes static services inside one host, disposes it, and then inspects the
 * same services through a second host in the same process. The order of building and disposing the
 * hosts matters, because each of these steps runs the registered reset callbacks.
 */
using Platform.Core;
using Platform.Hosting;
using Platform.InputSystem;
using Platform.Logging;
using Platform.Rendering;
using Platform.Storage;
using Platform.Timing;

namespace Platform.Tests.Core;

public sealed class HeadlessHostTests
{
    private static int s_registeredInstanceResets;

    [Fact]
    public void Every_static_and_platform_service_starts_clean_in_the_next_host()
    {
        using var temp = new TempFolder();
        var log = new MemoryLogSink();
        var outerContext = SynchronizationContext.Current;
        // Registered before the first host exists, while the count is set back to zero inside that
        // host. Disposing it then gives 1 and building the second gives 2, so the registration
        // itself outlives a reset.
        StaticState.OnReset(() => s_registeredInstanceResets++);

        using (var first = new HeadlessHost())
        {
            s_registeredInstanceResets = 0;
            Font.Default = Font.Load(Fixtures.PathOf("DejaVuSans.ttf"));
            DataFolders.Configure("HostTest", dataPath: temp.Path);
            Prefs.Reset(temp.Path);
            Prefs.SetInt("left over", 1);
            Log.AddSink(log);
            Log.MinimumLevel = LogLevel.Error;
            Time.TimeScale = 0;
            first.Engine.Input.ReportKey(Key.Escape, true);
            first.Step();
            Assert.Same(first.Engine.MainThread, SynchronizationContext.Current);
        }

        Assert.False(Engine.HasCurrent);
        Assert.Same(outerContext, SynchronizationContext.Current);
        Assert.Equal(1, s_registeredInstanceResets);

        using var second = new HeadlessHost();
        Assert.Equal(2, s_registeredInstanceResets);
        Assert.Null(Font.Default);
        Assert.NotEqual(temp.Path, DataFolders.DataPath);
        Prefs.Reset(temp.Path);
        Assert.False(Prefs.HasKey("left over"));
        Assert.Equal(LogLevel.Debug, Log.MinimumLevel);
        // The minimum level was just seen to be Debug, so this warning is not filtered out. An
        // empty log therefore means that the first host's sink is no longer attached.
        Log.Warning("after the first host");
        Assert.Empty(log.Entries);
        Assert.Equal(1f, Time.TimeScale);
        second.Step();
        Assert.False(Platform.InputSystem.Input.GetKey(Key.Escape));
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void Keys_and_taps_last_one_frame_each()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        var watcher = host.Add(new SceneObject("Watcher")).AddComponent<KeyWatcher>();
        watcher.Seen = seen;

        host.PressKey(Key.Escape);
        // This further frame would add another entry if either signal lasted beyond its own frame.
        host.Step();

        Assert.Equal(["down", "up"], seen);
    }

    [Fact]
    public void Long_frames_advance_the_clock_by_their_whole_length()
    {
        using var host = new HeadlessHost(frameDuration: 2f);
        // Three frames of 2 s must give 6 s; a cap on the frame length would show up as a smaller
        // sum.
        host.Step(3);
        Assert.Equal(6.0, Time.NowAsDouble, 6);
    }

    private sealed class KeyWatcher : Component
    {
        public List<string> Seen { get; set; } = new();
        protected override void Update()
        {
            if (Platform.InputSystem.Input.GetKeyDown(Key.Escape)) Seen.Add("down");
            if (Platform.InputSystem.Input.GetKeyUp(Key.Escape)) Seen.Add("up");
        }
    }
}

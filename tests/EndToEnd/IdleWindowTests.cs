/*
 * Checks against a real desktop window that its frame counter stands still when nothing changes
 * and moves again for clicks, resizes, delayed calls, tweens, a wheel, sound and a download.
 * RunWindow builds a scene, starts the script on the thread pool and blocks in the window's loop
 * until the script's end requests the close. Scripts read counters straight from their own thread,
 * but hand work that touches the engine to the window's thread through OnMainAsync. They usually
 * begin with WaitUntilIdleAsync, so that the frames counted afterwards come from the thing under
 * test. Probe records the frame numbers of button changes for the click tests.
 */
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using ContentServer;
using LUMO.Readlet;
using Platform.Audio;
using Platform.Core;
using Platform.Desktop;
using Platform.Hosting;
using Platform.InputSystem;
using Platform.Networking;
using Platform.Scenes;
using Platform.Scheduling;
using Platform.Timing;
using Platform.Tweening;

namespace EndToEnd;

/// <summary>
/// The real window sleeping while nothing needs a frame, and waking for everything that does. The
/// window runs on the test's thread; a script drives it from another and closes it at its end.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class IdleWindowTests
{
    private const int Size = 200;

    [SkippableFact]
    public void An_idle_window_draws_nothing_and_answers_a_plain_click_in_the_next_frames()
    {
        Skip.IfNot(XServerTools.ToolExists("xdotool"), "xdotool is not installed: it sends the mouse events.");
        Probe? probe = null;
        RunWindow(scene => probe = scene.Add(new SceneObject("Probe")).AddComponent<Probe>(), async host =>
        {
            // Start-up draws frames of its own, so the count is taken after the first sleep. At 60
            // frames a second the 700 ms below would add about 42 frames; the test allows none.
            await WaitUntilIdleAsync(host);
            var asleep = host.FrameCount;
            await Task.Delay(700);
            Assert.Equal(asleep, host.FrameCount);

            // The search waits for a visible window of this process and may print several ids, one
            // per line; the first is used.
            var window = (await XServerTools.XdotoolAsync("search", "--sync", "--onlyvisible", "--pid", Environment.ProcessId.ToString())).Split('\n')[0].Trim();
            await XServerTools.XdotoolAsync("mousemove", "--window", window, "100", "100");
            // The pointer's move wakes the window too. Letting it sleep again first makes the
            // click the sole cause of the frames after this count.
            await WaitUntilIdleAsync(host);
            var before = host.FrameCount;
            await XServerTools.XdotoolAsync("click", "1");
            await WaitUntilAsync(() => probe!.ReleasedAtFrame > 0);
            // The press has a frame of its own and the release follows in the next one.
            Assert.True(probe!.PressedAtFrame > before, "The press came before the click.");
            Assert.Equal(probe.PressedAtFrame + 1, probe.ReleasedAtFrame);
        });
    }

    [SkippableFact]
    public void A_click_that_arrives_with_motion_is_answered_in_the_frame_it_wakes_at_its_own_position()
    {
        Skip.IfNot(XServerTools.ToolExists("xdotool"), "xdotool is not installed: it sends the mouse events.");
        Probe? probe = null;
        // The slow probe holds the frame that answers the motion for 80 ms, so the button events
        // can arrive while that frame is still being worked on.
        RunWindow(scene => (probe = scene.Add(new SceneObject("Probe")).AddComponent<Probe>()).slowAfterChange = true, async host =>
        {
            var window = (await XServerTools.XdotoolAsync("search", "--sync", "--onlyvisible", "--pid", Environment.ProcessId.ToString())).Split('\n')[0].Trim();
            for (var trial = 0; trial < 4; trial++)
            {
                await WaitUntilIdleAsync(host);
                // Zero means no release yet. Without the reset, the previous trial's frame number
                // would end the wait below at once.
                probe!.ReleasedAtFrame = 0;
                // The trials click at (40, 150), (70, 125), (100, 100) and (130, 75), so a
                // position left over from the trial before cannot pass.
                var (x, y) = (40 + trial * 30, 150 - trial * 25);
                // As a touchscreen tap arrives: the pointer jumps and the button goes down and up at once.
                await XServerTools.XdotoolAsync("mousemove", "--window", window, x.ToString(), y.ToString(), "click", "1");
                // Nothing else arrives now: the click must be answered on its own.
                await WaitUntilAsync(() => probe.ReleasedAtFrame > 0, TimeSpan.FromSeconds(3));
                Assert.Equal(probe.PressedAtFrame + 1, probe.ReleasedAtFrame);
                // xdotool counts y from the top and the engine's input from the bottom: in the
                // first trial 150 becomes 200 - 150 = 50.
                Assert.Equal((x, Size - y), ((int)probe.PressedAt.X, (int)probe.PressedAt.Y));
            }
        });
    }

    [SkippableFact]
    public void A_resized_window_is_drawn_at_its_new_size_without_further_input()
    {
        Skip.IfNot(XServerTools.ToolExists("xdotool"), "xdotool is not installed: it resizes the window.");
        RunWindow(scene => scene.Add(new SceneObject("Probe")).AddComponent<Probe>().slowAfterChange = true, async host =>
        {
            var window = (await XServerTools.XdotoolAsync("search", "--sync", "--onlyvisible", "--pid", Environment.ProcessId.ToString())).Split('\n')[0].Trim();
            await WaitUntilIdleAsync(host);
            // As a live resize arrives: a step, and the next one while the window still draws the first.
            await XServerTools.XdotoolAsync("windowsize", window, "230", "210");
            await XServerTools.XdotoolAsync("windowsize", window, "260", "230");
            // The draw list's size is checked rather than the window's, since it shows that a
            // frame was laid out at the final 260 × 230 and not at the step before it.
            await WaitUntilAsync(() => host.Engine.DrawList.ScreenWidth == 260 && host.Engine.DrawList.ScreenHeight == 230, TimeSpan.FromSeconds(3));
        });
    }

    [SkippableFact]
    public void Delayed_calls_and_tweens_started_while_idle_run_on_time_and_at_the_full_frame_rate()
    {
        RunWindow(_ => { }, async host =>
        {
            await WaitUntilIdleAsync(host);
            var delayed = new TaskCompletionSource<double>();
            // The clock starts before the call is posted, so the measured time includes waking the
            // window. Less than 0.4 s means the call came early; more than 1 s means the sleep
            // held it up.
            var started = Stopwatch.StartNew();
            await OnMainAsync(host, () => host.Engine.Scheduler.Delay(() => delayed.SetResult(started.Elapsed.TotalSeconds), 0.4f));
            var at = await delayed.Task.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.InRange(at, 0.4, 1.0);

            await WaitUntilIdleAsync(host);
            var value = 0f;
            // Holds the frame count at the tween's start, then, once it completes, the number of
            // frames it took.
            var frames = 0;
            var done = new TaskCompletionSource();
            await OnMainAsync(host, () =>
            {
                frames = host.FrameCount;
                Tweens.To(null, () => value, v => value = v, 1f, 0.5f).OnComplete(() =>
                {
                    frames = host.FrameCount - frames;
                    done.SetResult();
                });
            });
            await done.Task.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(1f, value);
            // 30 frames at 60 a second; a busy machine may drop some, a sleeping window would draw one or two.
            Assert.True(frames >= 12, $"The tween ran in {frames} frames.");
        });
    }

    [SkippableFact]
    public void A_spinning_wheel_keeps_frames_coming_until_it_stops()
    {
        SpinningWheel? wheel = null;
        RunWindow(scene => wheel = scene.Add(new SceneObject("Wheel")).AddComponent<SpinningWheel>(), async host =>
        {
            await WaitUntilIdleAsync(host);
            await OnMainAsync(host, () => wheel!.spin = true);
            var frames = host.FrameCount;
            await Task.Delay(500);
            // Half a second at 60 frames a second gives about 30; 12 leaves room for a slow
            // machine while still ruling out a sleeping window.
            Assert.True(host.FrameCount - frames >= 12, $"{host.FrameCount - frames} frames in half a second of spinning.");

            await OnMainAsync(host, () => wheel!.spin = false);
            // This wait is the check itself: it throws if the window keeps drawing after the wheel
            // has stopped.
            await WaitUntilIdleAsync(host);
        });
    }

    [SkippableFact]
    public void A_sound_started_from_an_idle_window_plays_on_with_frames_until_it_ends()
    {
        AudioSource? source = null;
        RunWindow(scene => source = scene.Add(new SceneObject("Sound")).AddComponent<AudioSource>(), async host =>
        {
            await WaitUntilIdleAsync(host);
            var frames = 0;
            await OnMainAsync(host, () =>
            {
                // A second of quiet stereo at 22,050 Hz.
                source!.clip = AudioClip.FromSamples("quiet", new float[22_050 * 2], 2, 22_050);
                source.Play();
                frames = host.FrameCount;
            });
            await Task.Delay(500);
            Assert.True(host.FrameCount - frames >= 12, $"{host.FrameCount - frames} frames in half a second of sound.");
            // Frames alone do not prove playback, so the position must have moved as well; 0.2 s
            // after a wait of 0.5 s allows for a late start.
            var position = 0f;
            await OnMainAsync(host, () => position = source!.time);
            Assert.True(position > 0.2f, $"The sound stands at {position} s after half a second.");
            await WaitUntilAsync(() => !source!.isPlaying);
            await WaitUntilIdleAsync(host);
        });
    }

    [SkippableFact]
    public async Task A_download_started_from_an_idle_window_is_polled_every_frame_until_it_ends()
    {
        await using var server = await ContentServerHost.StartAsync(SampleLibraryFolder());
        // The first part of the body arrives, then the server falls silent: the request runs on.
        server.Faults.Set(FaultInjector.AnyRequest, FaultKind.Stall);
        // Two seconds keep the request unfinished at the check after 0.6 s, yet let it end well
        // within the 20 s wait that follows.
        server.Faults.StallLimit = TimeSpan.FromSeconds(2);
        RunWindow(_ => { }, async host =>
        {
            await WaitUntilIdleAsync(host);
            HttpRequest? request = null;
            var frames = 0;
            await OnMainAsync(host, () =>
            {
                frames = host.FrameCount;
                request = HttpRequest.Get(server.ReleaseCatalogueUrl);
                request.Send();
            });
            await Task.Delay(600);
            Assert.False(request!.isDone, "The stalled request ended early.");
            Assert.True(host.FrameCount - frames >= 15, $"{host.FrameCount - frames} frames in 0.6 s of a running download.");
            await WaitUntilAsync(() => request.isDone);
            await WaitUntilIdleAsync(host);
            // The request was created on the window's thread and is disposed there too, after its
            // end and before the script closes the window.
            await OnMainAsync(host, request.Dispose);
        });
    }

    /// <summary>Notes the frames in which the left button went down and up.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// The script polls ReleasedAtFrame from another thread, hence volatile. PressedAt is not
        /// volatile, but it is written in a frame before the release, so a script that has seen the
        /// release also sees the position. Waiting on PressedAtFrame would not give that, as it is
        /// set before the position.
        /// </summary>
        public volatile int PressedAtFrame, ReleasedAtFrame;
        public System.Numerics.Vector2 PressedAt;
        // Frames that answer motion or a new size take long here, as a real screen's hover and layout do.
        public bool slowAfterChange;
        /// <summary>
        /// Starts as zeros, so the first Update already counts as a change and is slow when
        /// slowAfterChange is set.
        /// </summary>
        private (System.Numerics.Vector2, int, int) _last;

        protected override void Update()
        {
            var input = Engine.Current.Input;
            var now = (input.MousePosition, Engine.Current.Screen.Width, Engine.Current.Screen.Height);
            // The sleep blocks the window's own thread, so input that arrives meanwhile has to
            // wait for a later frame.
            if (slowAfterChange && now != _last)
                Thread.Sleep(80);
            _last = now;
            if (input.GetMouseButtonDown(0))
            {
                PressedAtFrame = Engine.Current.Clock.FrameCount;
                PressedAt = input.MousePosition;
            }
            if (input.GetMouseButtonUp(0)) ReleasedAtFrame = Engine.Current.Clock.FrameCount;
        }
    }

    /// <summary>
    /// The scene is built before the script starts, so objects captured by the build callback are
    /// set when the script reads them. A failure in the script is kept, the window is closed, and
    /// the failure is rethrown on the test's thread.
    /// </summary>
    private static void RunWindow(Action<Scene> build, Func<DesktopHost, Task> script)
    {
        using var host = TestWindow.Open(new DesktopHostOptions { Width = Size, Height = Size, Title = "Frames on demand" });
        // A test's end is not a quit: nothing is saved to the user's settings.
        host.Engine.SavePrefsOnShutdown = false;
        build(host.Engine.Scenes.CreateScene("Test"));
        Exception? failure = null;
        var driver = Task.Run(async () =>
        {
            // The limit ends the waiting, not the script, which is not cancelled. Whatever the
            // outcome, the close request must follow, or Run below would block for good.
            try { await script(host).WaitAsync(TimeSpan.FromSeconds(60)); }
            catch (Exception e) { failure = e; }
            finally { host.RequestClose(); }
        });
        host.Run();
        // The driver catches the script's exceptions, so this does not throw them; it makes sure
        // that failure has been written before it is read.
        driver.Wait();
        if (failure != null)
            ExceptionDispatchInfo.Throw(failure);
    }

    /// <summary>Runs <paramref name="action"/> in the window's next frame and waits for it.</summary>
    private static Task OnMainAsync(DesktopHost host, Action action)
    {
        // Without this option the rest of the script could run inside SetResult, on the window's
        // thread, and hold up the loop it is measuring.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        host.Engine.MainThread.Post(_ =>
        {
            // An exception goes to the waiting script instead of into the window's loop.
            try { action(); done.SetResult(); }
            catch (Exception e) { done.SetException(e); }
        }, null);
        // A post that fails to wake a sleeping window shows up here as a timeout.
        return done.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>Waits until the window has slept and drawn nothing for a while.</summary>
    private static async Task WaitUntilIdleAsync(DesktopHost host)
    {
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed < TimeSpan.FromSeconds(20))
        {
            var frames = host.FrameCount;
            await Task.Delay(250);
            // An unchanged count over 250 ms, some 15 frames at full rate, is not enough: a window
            // still starting up draws nothing either. It must also have entered an idle wait.
            if (frames == host.FrameCount && host.IdleWaits > 0)
                return;
        }
        throw new TimeoutException($"The window never went idle ({host.FrameCount} frames).");
    }

    /// <summary>
    /// Polls from the script's thread every 10 ms, for 20 s unless told otherwise. The condition is
    /// tested before the limit, so one that already holds returns at once.
    /// </summary>
    private static async Task WaitUntilAsync(Func<bool> condition, TimeSpan? within = null)
    {
        var limit = Stopwatch.StartNew();
        while (!condition())
        {
            if (limit.Elapsed > (within ?? TimeSpan.FromSeconds(20)))
                throw new TimeoutException("The window never got there.");
            await Task.Delay(10);
        }
    }

    private static string SampleLibraryFolder() =>
        SampleLibrary.Find(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("samples/library is not above the test folder.");


}

/*
 * Checks delayed calls, awaitable waits and the return from other threads to the main thread. The
 * host's frames last 0.1 s, so a delay turns into a number of frames, and nothing moves on until a
 * test steps the host. Calls made through a component belong to it and can be cancelled by handle,
 * by owner or by destroying the owner; calls made on the scheduler directly have no component
 * behind them. Some tests set the global time scale to zero to tell scaled waits from real-time
 * ones.
 */
using Platform.Core;
using Platform.Hosting;
using Platform.Scheduling;
using Platform.Timing;

namespace Platform.Tests.Scheduling;

public sealed class SchedulerTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960, frameDuration: 0.1f);

    public void Dispose() => _host.Dispose();

    private sealed class Host : Component { }

    /// <summary>
    /// Adds a new object on each call, so two calls give independent owners and destroying one
    /// leaves the other's calls alone.
    /// </summary>
    private Host Owner() => _host.Add(new SceneObject("Owner")).AddComponent<Host>();

    [Fact]
    public void A_delayed_call_runs_once_when_its_time_has_come()
    {
        var owner = Owner();
        var frames = new List<int>();
        owner.Invoke(() => frames.Add(Time.FrameCount), 0.3f);
        var start = Time.FrameCount;

        _host.Step(6);

        // 0.3 s at 0.1 s a frame is due in the third frame. Six frames are stepped, so a call that
        // repeated would show up as a second entry.
        Assert.Equal([start + 3], frames);
    }

    [Fact]
    public void Cancelled_calls_and_calls_of_destroyed_owners_never_run()
    {
        var owner = Owner();
        var ran = new List<string>();
        var single = owner.Invoke(() => ran.Add("single"), 0.2f);
        single.Cancel();
        var other = Owner();
        other.Invoke(() => ran.Add("destroyed"), 0.2f);
        other.Owner.Destroy();
        // Due after 0.5 s, so it is still waiting when CancelInvoke comes one frame later.
        var all = owner.Invoke(() => ran.Add("all"), 0.5f);

        _host.Step();
        owner.CancelInvoke();
        // CancelInvoke affects the calls pending at that moment only; one made afterwards on the
        // same owner runs as usual.
        owner.Invoke(() => ran.Add("after cancel"), 0.1f);
        _host.Step(10);

        Assert.Equal(["after cancel"], ran);
        Assert.True(single.IsCancelled);
        Assert.False(all.IsPending);
    }

    [Fact]
    public void Scaled_delays_wait_out_a_pause_and_real_time_ones_do_not()
    {
        var ran = new List<string>();
        _host.Engine.Scheduler.Delay(() => ran.Add("scaled"), 0.2f);
        _host.Engine.Scheduler.Delay(() => ran.Add("real"), 0.2f, realTime: true);
        // The pause starts before any frame has passed, so the scaled delay has its full 0.2 s
        // left and needs two frames once the scale is back at 1.
        Time.TimeScale = 0;
        _host.Step(5);
        Assert.Equal(["real"], ran);

        Time.TimeScale = 1;
        _host.Step(2);
        Assert.Equal(["real", "scaled"], ran);
    }

    [Fact]
    public void Await_after_work_on_another_thread_resumes_on_the_main_thread_at_the_next_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var gate = new TaskCompletionSource();
        int? resumedOn = null;
        var frameAtResume = -1;

        // The await captures the synchronization context of the main thread, so its continuation
        // is posted there instead of running on the thread that completes the gate.
        async Task Work()
        {
            await gate.Task;
            resumedOn = Environment.CurrentManagedThreadId;
            frameAtResume = Time.FrameCount;
        }

        var work = Work();
        var worker = new Thread(() => gate.SetResult());
        worker.Start();
        // Joining makes sure the gate is already open. That resumedOn is still null then shows the
        // continuation is waiting for a frame, not for the worker.
        worker.Join();
        Assert.Null(resumedOn);

        _host.Step();

        Assert.True(work.IsCompletedSuccessfully);
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(Time.FrameCount, frameAtResume);
    }

    [Fact]
    public void Awaitables_wait_for_frames_seconds_and_conditions()
    {
        var journal = new List<string>();
        var flag = false;

        // Each line records the distance from the start: the next frame is +1, and 0.5 s takes
        // five more, giving +6. The condition is still false in frames 7 and 8, and the flag set
        // after the eighth step is seen in the ninth, giving +9.
        async Task Script()
        {
            var start = Time.FrameCount;
            await Awaitable.NextFrame();
            journal.Add($"next frame +{Time.FrameCount - start}");
            await Awaitable.Seconds(0.5f);
            journal.Add($"seconds +{Time.FrameCount - start}");
            await Awaitable.Until(() => flag);
            journal.Add($"until +{Time.FrameCount - start}");
            await Awaitable.EndOfFrame();
            journal.Add("end of frame");
        }

        var script = Script();
        _host.Step(8);
        flag = true;
        _host.Step(2);

        Assert.True(script.IsCompletedSuccessfully);
        Assert.Equal(["next frame +1", "seconds +6", "until +9", "end of frame"], journal);
    }

    [Fact]
    public void A_cancelled_wait_ends_in_cancellation_and_real_time_waits_ignore_the_time_scale()
    {
        using var cancel = new CancellationTokenSource();
        // With the time scale at zero this wait could not run out by itself, so only the token can
        // end it.
        var cancelled = Awaitable.Seconds(10, cancel: cancel.Token);
        Time.TimeScale = 0;
        var realTime = Awaitable.Seconds(0.2f, realTime: true);

        // Three frames are 0.3 s of real time, enough for the 0.2 s wait although scaled time
        // stands still.
        _host.Step(3);
        cancel.Cancel();
        _host.Step();

        Assert.True(cancelled.IsCanceled);
        Assert.True(realTime.IsCompletedSuccessfully);
    }

    [Fact]
    public void Coming_back_from_a_background_thread_lands_on_the_main_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();

        async Task Hop()
        {
            await Awaitable.BackgroundThread();
            threads.Add(Environment.CurrentManagedThreadId);
            await Awaitable.MainThread();
            threads.Add(Environment.CurrentManagedThreadId);
        }

        var hop = Hop();
        // The way back to the main thread is taken while frames are stepped, so blocking on the
        // task here would wait for ever. The ten seconds only limit a failing run.
        Assert.True(_host.StepUntilRealTime(() => hop.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.True(hop.IsCompletedSuccessfully);
        Assert.NotEqual(mainThread, threads[0]);
        Assert.Equal(mainThread, threads[1]);
    }

    /// <summary>
    /// The background task needs nothing from the frames; the result is true because the condition
    /// was met within the time limit.
    /// </summary>
    [Fact]
    public void StepUntilRealTime_steps_frames_until_background_work_is_done()
    {
        var background = Task.Run(() => Thread.Sleep(20));

        var done = _host.StepUntilRealTime(() => background.IsCompleted, TimeSpan.FromSeconds(10));

        Assert.True(done);
    }
}

using Platform.InputSystem;
using Platform.Networking;
using Platform.Rendering;
using Platform.Scheduling;
using Platform.Timing;
using Platform.Tweening;
namespace Platform.Hosting;

// Frames on demand: a host that can sleep asks the engine after each frame how long nothing needs
// drawing, and sleeps that long unless input, a window event or a wake-up comes first.
public sealed partial class Engine
{
    // A few frames after the last sign of work, for state that moves on one step per frame in
    // components' updates (a loader starting its next file in the frame after a completion).
    private const int GraceFrames = 3;

    private int _frameRequested;
    private bool _workedThisFrame;
    private int _graceLeft = GraceFrames;
    private ulong _drawSignature;
    private volatile Action? _wakeHost;

    /// <summary>
    /// Asks for the next frame. A component whose look or work moves on by itself (a spinner, a
    /// playing sound, a polled transfer) calls this in every frame while it does; one call buys one
    /// frame, so stopping the calls lets an idle window go back to sleep. Safe from any thread: a host
    /// asleep between frames wakes at once. Does nothing while no engine runs.
    /// </summary>
    public static void RequestFrame()
    {
        var engine = Volatile.Read(ref _current);
        if (engine == null)
            return;
        Volatile.Write(ref engine._frameRequested, 1);
        engine._wakeHost?.Invoke();
    }

    /// <summary>
    /// Set by a host that sleeps between frames: wakes it from any thread. Called when a frame is
    /// requested or work is posted to the main thread.
    /// </summary>
    public Action? WakeHost
    {
        get => _wakeHost;
        set => _wakeHost = value;
    }

    /// <summary>Whether a frame was asked for or work was posted to the main thread since the last frame. Any thread.</summary>
    public bool HasFrameRequest => Volatile.Read(ref _frameRequested) != 0 || MainThread.HasWork;

    /// <summary>
    /// Seconds of real time until the next frame is needed, after the frame that just ran: 0 when a
    /// frame is needed at once, <see cref="double.PositiveInfinity"/> when nothing is due and only
    /// input or a wake-up can make work. Main thread, between frames.
    /// </summary>
    public double SecondsUntilFrameNeeded()
    {
        if (Interlocked.Exchange(ref _frameRequested, 0) != 0 || _workedThisFrame || HasImmediateWork())
        {
            _graceLeft = GraceFrames;
            return 0;
        }
        if (_graceLeft > 0)
        {
            _graceLeft--;
            return 0;
        }
        return Math.Min(Scheduler.SecondsUntilDue(), Coroutines.SecondsUntilDue());
    }

    /// <summary>
    /// Lets <paramref name="seconds"/> of real time pass while the host slept between frames, so that
    /// delayed calls and timed waits come due on time; the next frame's step stays short.
    /// </summary>
    public void PassIdleTime(double seconds)
    {
        if (seconds > 0)
            Clock.Pass(seconds);
    }

    private bool HasImmediateWork() =>
        MainThread.HasWork
        || Scheduler.HasFrameWork
        || Coroutines.HasFrameWork
        || Tweens.HasRunning
        || Scenes.HasOperations
        || HttpRequest.RunningCount > 0
        || Audio.IsPlaying
        || Input.HasActivity
        || _destroyQueue.Count > 0
        || _startQueue.Count > 0
        || DrawingChanged();

    // Anything that moves in a component's update without asking shows here: what the frame drew
    // differs from the frame before.
    private bool DrawingChanged()
    {
        if (!RecordDrawing)
            return false;
        var signature = DrawList.Signature();
        var changed = signature != _drawSignature;
        _drawSignature = signature;
        return changed;
    }
}

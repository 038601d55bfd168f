using System.Diagnostics;
using System.Numerics;
using Platform.App;
using Platform.Core;
using Platform.InputSystem;
using Platform.Scenes;
using Platform.Timing;

namespace Platform.Hosting;

/// <summary>
/// The engine without a window: a test builds a scene, steps frames of a fixed duration and injects
/// pointer and key events. The creating thread becomes the engine's main thread: an <c>await</c> on
/// it resumes when a later frame pumps, so a test waits by stepping, not by awaiting.
/// Disposing it tears the engine down and resets every static registration and platform service
/// (the default font, prefs, data folders, log sinks), so the next host starts clean.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SynchronizationContext? _outerContext;

    public HeadlessHost(int width = 540, int height = 960, float frameDuration = 1f / 60f)
    {
        _outerContext = SynchronizationContext.Current;
        StaticState.ResetAll();
        Engine = new Engine { SavePrefsOnShutdown = false };
        // Test frames are exactly as long as asked: no stall guard shortens a long step.
        Engine.Clock.MaximumDeltaTime = float.MaxValue;
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        FrameDuration = frameDuration;
        Engine.MakeCurrent();
        Scene = Engine.Scenes.CreateScene("Test");
    }

    public Engine Engine { get; }
    /// <summary>A loaded scene to add test objects to.</summary>
    public Scene Scene { get; }
    public float FrameDuration { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameDuration"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(FrameDuration);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameDuration - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Like <see cref="StepUntil"/>, but bounded by real time: between frames it gives work on other
    /// threads (the content server, disk, the thread pool) a moment, and gives up after
    /// <paramref name="timeout"/>. This is the one sanctioned real-time wait of the engine's tests,
    /// for tests whose other side runs on real threads; everything else is bounded by frames.
    /// It blocks the calling thread, which must be the engine's main thread (the one that created the
    /// host): work posted to that thread only runs when a frame pumps it, so awaiting here would
    /// never come back.
    /// </summary>
    /// <returns>Whether the condition held before the time-out.</returns>
    public bool StepUntilRealTime(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition()) return true;
            Step();
#pragma warning disable RS0030 // the sanctioned real-time wait: other threads need the time, not the engine
            Thread.Sleep(1);
#pragma warning restore RS0030
        }
        return condition();
    }

    public SceneObject Add(SceneObject root) => Scene.Add(root);

    /// <summary>Puts the pointer at a window point with y up.</summary>
    public void MovePointer(Vector2 point) => Engine.Input.ReportPointer(point.X, Engine.Screen.Height - point.Y);

    public void PointerDown(Vector2 point)
    {
        MovePointer(point);
        Engine.Input.ReportButton(0, true);
    }

    public void PointerUp(Vector2 point)
    {
        MovePointer(point);
        Engine.Input.ReportButton(0, false);
    }

    /// <summary>Press on one frame, release on the next, as a finger would.</summary>
    public void Tap(Vector2 point)
    {
        PointerDown(point);
        Step();
        PointerUp(point);
        Step();
    }

    /// <summary>Taps the middle of an object's rectangle.</summary>
    public void Tap(SceneObject obj) => Tap(CenterOf(obj));

    public static Vector2 CenterOf(SceneObject obj) => obj.Transform.WorldRect.center;

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerDown(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        PointerUp(to);
        Step();
    }

    public void Scroll(Vector2 at, float notches)
    {
        MovePointer(at);
        Engine.Input.ReportWheel(notches);
        Step();
    }

    /// <summary>Key down on one frame, up on the next.</summary>
    public void PressKey(Key key)
    {
        Engine.Input.ReportKey(key, true);
        Step();
        Engine.Input.ReportKey(key, false);
        Step();
    }

    public void Dispose()
    {
        Engine.Shutdown();
        StaticState.ResetAll();
        SynchronizationContext.SetSynchronizationContext(_outerContext);
    }
}

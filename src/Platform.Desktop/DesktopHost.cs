using System.ComponentModel;
using System.Diagnostics;
using Platform.App;
using Platform.Hosting;
using Platform.InputSystem;
using Platform.Logging;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The engine in a desktop window: opens a resizable window, feeds its input (through
/// <see cref="DesktopInput"/>), size, density, focus and minimising into the engine, runs one
/// engine frame per display frame and draws what it recorded. All calls on the thread that opened
/// the window.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const float BaseDpi = 96f;

    private readonly DrawListRenderer _renderer = new();
    private readonly RetainedFrame _picture = new();
    private bool _handPointer;
    private readonly FramePacer _pacer = new();
    private readonly Stopwatch _clock = new();
    private readonly DesktopInput _input;
    private volatile bool _closeRequested;
    // The window events counted when this frame read its input: one counted later arrived while the
    // frame ran (the library polls at the end of every drawing) and needs a frame of its own.
    private int _eventsTaken;
    // Guards the window system between a wake-up from another thread and the window's opening and
    // closing: a wake-up must never reach a window system that is not (or no longer) there.
    private readonly Lock _windowLock = new();
    private bool _open;
    private bool _disposed;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        Options = options ?? new DesktopHostOptions();
        if (Options.Width <= 0 || Options.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), "The window needs a positive size.");
        if (Options.Frames is <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), "At least one frame must be drawn.");
        Engine = new Engine();
        _input = new DesktopInput(Engine.Input);
    }

    public DesktopHostOptions Options { get; }

    public Engine Engine { get; }

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Whether the requested screenshot was written (false when the window closed before its frame).</summary>
    public bool ScreenshotSaved { get; private set; }

    /// <summary>Frames left out because nothing needed drawing (the window slept instead).</summary>
    public int IdleWaits { get; private set; }

    /// <summary>
    /// Raised on the opening thread once a display answered, right before the window is made, which
    /// takes a while: what only a program with a window needs can start beside it.
    /// </summary>
    public event Action? DisplayReached;

    /// <summary>The one line shown when no display can be reached.</summary>
    public string NoDisplayMessage =>
        $"{Options.Title}: Kein Bildschirm erreichbar, das Fenster kann nicht geöffnet werden (ist DISPLAY gesetzt?).";

    /// <summary>
    /// Opens the window and makes the engine current on this thread. False when there is no
    /// display; nothing else may be called then but <see cref="Dispose"/>.
    /// </summary>
    public bool Open()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_open)
            return true;
        using var display = DisplayProbe.Connect();
        if (display is null)
            return false;
        DisplayReached?.Invoke();
        WindowSystemLink.BeginLookup();
        LimitSoftwareRendererThreads();
        WindowLibraryLog.Attach();
        // Without a display the library reports its failed start in several lines; the caller says it in one.
        Raylib.SetTraceLogLevel(Options.VerboseBackend ? TraceLogLevel.Info : TraceLogLevel.Error);
        // Minimised windows must keep running: otherwise drawing blocks and audio starves.
        Raylib.SetConfigFlags(ConfigFlags.AlwaysRunWindow | ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady())
            return false;
        Raylib.SetTraceLogLevel(Options.VerboseBackend ? TraceLogLevel.Info : TraceLogLevel.Warning);
        // Escape is the app's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 240);
        if (Options.Icon is { } icon)
            WindowIcon.Apply(icon);
        Engine.MakeCurrent();
        // Opened only when sound is due: an idle window keeps no audio thread running.
        Engine.Audio.Sink = new RaylibAudioSink();
        Engine.App.UrlOpener = OpenInBrowser;
        lock (_windowLock)
        {
            WindowSystemLink.Attach();
            _open = true;
        }
        UpdateWindowState();
        Log.Debug($"Window {Engine.Screen.Width}×{Engine.Screen.Height} at {Engine.Screen.Dpi:0} dpi");
        return true;
    }

    /// <summary>
    /// Runs frames until the window is closed, the app quits, or the requested number of frames is
    /// drawn (then the screenshot, if asked for, is written from the last one).
    /// </summary>
    /// <exception cref="IOException">The screenshot cannot be written.</exception>
    public void Run()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_open)
            throw new InvalidOperationException("Open the window first.");
        var appliedCap = 0;
        // A run that counts its frames draws every one of them at the frame rate; otherwise the
        // window sleeps while nothing needs a frame.
        var sleeps = Options.Frames is null && WindowSystemLink.CanWait;
        if (sleeps)
            Engine.WakeHost = WindowSystemLink.Wake;
        _clock.Restart();
        var frameStart = 0.0;
        var slept = 0.0;
        while (!ShouldEnd())
        {
            _eventsTaken = WindowSystemLink.EventCount;
            _input.Collect();
            UpdateWindowState();
            var now = _clock.Elapsed.TotalSeconds;
            var dt = FrameCount == 0 ? 0f : (float)Math.Max(0, now - frameStart - slept);
            frameStart = now;
            slept = 0;
            if (appliedCap == 0 && FrameCount > 0)
                _pacer.Observe(dt);
            var cap = _pacer.TargetFps(Engine.App.TargetFrameRate);
            if (cap != appliedCap)
            {
                // Where the window system can wait, the host holds the rate itself: the library's
                // own hold spins through the last part of every frame on the processor.
                Raylib.SetTargetFPS(WindowSystemLink.CanWait ? 0 : cap);
                appliedCap = cap;
                Log.Debug(cap > 0 ? $"Frames capped at {cap} per second" : "Frames paced by vertical sync");
            }

            Engine.Frame(dt);
            FrameCount++;
            ShowPointerShape();
            var last = Options.Frames is int frames && FrameCount >= frames;
            _picture.Paint(_renderer, Engine.DrawList);
            if (last && Options.ScreenshotPath is { } path)
                SaveScreenshot(path);

            Raylib.BeginDrawing();
            _picture.Present(_renderer, Engine.DrawList);
            Raylib.EndDrawing();
            _renderer.EndFrame();
            if (FrameCount == 1)
                LogFirstFrame();
            if (last)
                break;
            if (appliedCap > 0 && WindowSystemLink.CanWait)
                HoldFrameRate(frameStart + 1.0 / appliedCap);
            if (sleeps)
                slept = SleepWhileIdle();
        }
        Engine.WakeHost = null;
    }

    /// <summary>
    /// Asks the window to close at the end of this frame, or at once when it sleeps; the app then
    /// ends as if the user had closed it. Safe from any thread (a signal handler, for one).
    /// </summary>
    public void RequestClose()
    {
        _closeRequested = true;
        lock (_windowLock)
        {
            if (_open)
                WindowSystemLink.Wake();
        }
    }

    private bool ShouldEnd() => _closeRequested || Raylib.WindowShouldClose() || Engine.App.QuitRequested;

    /// <summary>
    /// Waits for the next frame's turn under a frame cap. Window events are handled as they come
    /// (the next frame reads them) without starting that frame early.
    /// </summary>
    private void HoldFrameRate(double nextFrame)
    {
        while (!ShouldEnd())
        {
            var remaining = nextFrame - _clock.Elapsed.TotalSeconds;
            if (remaining <= 0)
                return;
            WindowSystemLink.WaitEvents(remaining);
        }
    }

    /// <summary>
    /// Sleeps until the engine needs a frame: input or a window event, a wake-up from other work,
    /// or the time of the next due call. Returns the seconds slept, which pass on the engine clock.
    /// </summary>
    private double SleepWhileIdle()
    {
        var wait = Engine.SecondsUntilFrameNeeded();
        // An event handled by the drawing's own poll (the click after a motion, a resize) is not
        // left for the next one: it is answered in the frame it woke.
        if (wait <= 0 || _input.EdgePending || WindowSystemLink.EventCount != _eventsTaken)
            return 0;
        var start = _clock.Elapsed.TotalSeconds;
        var deadline = start + wait;
        IdleWaits++;
        var events = _eventsTaken;
        while (!ShouldEnd() && !Engine.HasFrameRequest)
        {
            var remaining = deadline - _clock.Elapsed.TotalSeconds;
            if (remaining <= 0)
                break;
            // Bounded, so that a missed wake-up costs at most this long.
            WindowSystemLink.WaitEvents(Math.Min(remaining, 0.5));
            if (WindowSystemLink.EventCount != events)
                break;
        }
        var slept = _clock.Elapsed.TotalSeconds - start;
        Engine.PassIdleTime(slept);
        return slept;
    }

    // How long a reader waits for the window to show something: the start-up's one figure, for
    // support and for comparing start-ups, counted like every process's start.
    private static void LogFirstFrame()
    {
#pragma warning disable RS0030 // the process's start is a time of day; the span since it is measured once
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
#pragma warning restore RS0030
        Log.Info($"First frame {sinceStart.TotalMilliseconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture)} ms after the process started");
    }

    /// <summary>Ends the engine, frees what the window holds and closes it.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!_open)
            return;
        // Scenes are torn down first: their textures give back device memory while the window still exists.
        Engine.Shutdown();
        _picture.Release();
        _renderer.ReleaseAll();
        lock (_windowLock)
            _open = false;
        Raylib.CloseWindow();
    }

    // The software renderer of virtual displays and machines without a graphics driver starts a
    // rasterising thread per core; for a phone-sized window their hand-overs cost more processor
    // time than they save (28 against 18 ms a frame). One thread costs least: 9.8 against 10.3 ms
    // for a shelf painted whole, 0.58 against 0.68 ms for a standing one, and a whole phone-sized
    // frame still fits a 60 Hz frame. Unless the user chose, one does the work. The renderer
    // reads the setting from the process's own environment when the window opens.
    private const string SoftwareRendererThreads = "LP_NUM_THREADS";

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    private static void LimitSoftwareRendererThreads()
    {
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable(SoftwareRendererThreads) is null)
            SetNativeEnvironment(SoftwareRendererThreads, "1", 0);
    }

    /// <summary>Shows a web page in the system browser; the engine has already refused anything but http and https.</summary>
    public static void OpenInBrowser(Uri uri)
    {
        try
        {
            // The address is one argument of its own: no shell sees it.
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"No browser could be started for {uri}: {e.Message}");
        }
    }

    // The hand over what a click would work, as on every desktop; the arrow elsewhere.
    private void ShowPointerShape()
    {
        var hand = Engine.Events.OverClickable;
        if (hand == _handPointer) return;
        _handPointer = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    private void UpdateWindowState()
    {
        var screen = Engine.Screen;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // A minimised window may report no size; the layout keeps the last real one.
        if (width > 0 && height > 0)
        {
            screen.Width = width;
            screen.Height = height;
        }
        var scale = Raylib.GetWindowScaleDPI().X;
        screen.Dpi = BaseDpi * (scale > 0 ? scale : 1f);
        Engine.SetPaused(Raylib.IsWindowMinimized());
        Engine.SetFocused(Raylib.IsWindowFocused());
    }

    private void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var image = _picture.Read() ?? RenderAlone(Engine.DrawList);
        try
        {
            // Blending leaves alpha below one in places, which a picture of an opaque window must not keep.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (!Raylib.ExportImage(image, full))
                throw new IOException($"Das Bildschirmfoto konnte nicht gespeichert werden: {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        ScreenshotSaved = true;
        Log.Info($"Screenshot saved: {full}");
    }

    /// <summary>The frame painted whole into a picture of its own, where the window keeps none.</summary>
    private Image RenderAlone(DrawList list)
    {
        var target = Raylib.LoadRenderTexture(Math.Max(1, list.ScreenWidth), Math.Max(1, list.ScreenHeight));
        try
        {
            Raylib.BeginTextureMode(target);
            _renderer.Render(list);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            // Render textures hold their rows bottom first.
            Raylib.ImageFlipVertical(ref image);
            return image;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}

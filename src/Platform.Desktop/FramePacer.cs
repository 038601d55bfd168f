namespace Platform.Desktop;

/// <summary>
/// Chooses the frame cap. The window asks for vertical sync so that it draws at the display's
/// rate without spinning; where sync is not honoured (virtual displays, some drivers) frames would
/// run as fast as the processor allows, so after a short look at the first frames a 60 fps cap
/// takes over. A frame rate the app sets itself always wins.
/// </summary>
public sealed class FramePacer
{
    public const int FallbackFps = 60;

    // The first frames carry start-up work (atlases, uploads) and say nothing about sync.
    private const int WarmupFrames = 3;
    // Few, so that an unsynced start runs uncapped only for a blink.
    private const int SampleFrames = 10;
    // Faster than any common display refresh (240 Hz is 4.2 ms): sync is not holding frames back.
    private const float UnsyncedFrameSeconds = 1f / 300f;

    private readonly List<float> _samples = new(SampleFrames);
    private int _seen;

    /// <summary>Whether enough frames were seen to judge vertical sync.</summary>
    public bool Decided { get; private set; }

    /// <summary>Whether frames are held to the display's rate by vertical sync (true until decided).</summary>
    public bool VsyncHonoured { get; private set; } = true;

    /// <summary>Counts one frame of <paramref name="frameSeconds"/>, measured without any cap applied.</summary>
    public void Observe(float frameSeconds)
    {
        if (Decided || ++_seen <= WarmupFrames)
            return;
        _samples.Add(frameSeconds);
        if (_samples.Count < SampleFrames)
            return;
        _samples.Sort();
        VsyncHonoured = _samples[_samples.Count / 2] >= UnsyncedFrameSeconds;
        Decided = true;
        _samples.Clear();
    }

    /// <summary>The cap to apply (0: none, vertical sync paces), given the app's own target frame rate (≤ 0: none).</summary>
    public int TargetFps(int appTargetFrameRate) =>
        appTargetFrameRate > 0 ? appTargetFrameRate : VsyncHonoured ? 0 : FallbackFps;
}

using Platform.Core;
using Platform.Logging;
namespace Platform.App;

/// <summary>App-level control and notifications (main thread).</summary>
public sealed class ApplicationService
{
    public string Version { get; set; } = "1.0.0";
    public string ProductName { get; set; } = "Readlet";
    public bool IsDevelopmentBuild { get; set; }
    public string DeviceModel { get; set; } = "Desktop";
    public int TargetFrameRate { get; set; } = -1;
    public bool MultiTouchEnabled { get; set; } = true;
    public bool IsPaused { get; internal set; }
    public bool IsFocused { get; internal set; } = true;
    public bool QuitRequested { get; private set; }

    /// <summary>The host's way of showing a web page; the desktop opens the system browser.</summary>
    public Action<Uri>? UrlOpener { get; set; }

    public Event<bool> PauseChanged { get; } = new();
    public Event<bool> FocusChanged { get; } = new();
    public Event Quitting { get; } = new();

    public void Quit() => QuitRequested = true;

    /// <summary>Opens an http or https address in the system browser; anything else is refused.</summary>
    public bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open a non-web address: {url}");
            return false;
        }
        UrlOpener?.Invoke(uri);
        return true;
    }

    internal void RaisePause(bool paused) => PauseChanged.Invoke(paused);
    internal void RaiseFocus(bool focused) => FocusChanged.Invoke(focused);
    internal void RaiseQuitting() => Quitting.Invoke();
}

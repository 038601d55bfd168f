/*
 * Forwards static calls to the current engine's ApplicationService and holds no state of its own.
 */
using Platform.Hosting;

namespace Platform.App;

/// <summary>Static view of the running engine's app services (main thread).</summary>
public static class Application
{
    /// <summary>
    /// Looked up on every access, not cached, so calls follow whichever engine is current.
    /// </summary>
    private static ApplicationService A => Engine.Current.App;
    public static string Version => A.Version;
    public static string ProductName => A.ProductName;
    public static bool IsDevelopmentBuild => A.IsDevelopmentBuild;
    public static string DeviceModel => A.DeviceModel;
    public static int TargetFrameRate { get => A.TargetFrameRate; set => A.TargetFrameRate = value; }
    public static bool MultiTouchEnabled { get => A.MultiTouchEnabled; set => A.MultiTouchEnabled = value; }
    /// <summary>
    /// Only sets QuitRequested and returns; Quitting is raised separately.
    /// </summary>
    public static void Quit() => A.Quit();
    /// <summary>
    /// True means the address passed the http/https check, even with no UrlOpener set.
    /// </summary>
    public static bool OpenURL(string url) => A.OpenURL(url);
}

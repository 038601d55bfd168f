using Platform.Desktop;

namespace EndToEnd;

/// <summary>Opens a test's own window on the display the run was given.</summary>
internal static class TestWindow
{
    /// <summary>
    /// An open host, or the test is skipped when the run has no display. With a display, a window
    /// that does not open is a failure, not a skip: a busy virtual display is given two more tries
    /// first.
    /// </summary>
    public static DesktopHost Open(DesktopHostOptions options)
    {
        Skip.IfNot(DesktopProgram.HasDisplay, WindowCollection.NoDisplay);
        for (var attempt = 1; ; attempt++)
        {
            var host = new DesktopHost(options);
            if (host.Open()) return host;
            host.Dispose();
            if (attempt == 3)
                throw new Xunit.Sdk.XunitException($"The window \"{options.Title}\" did not open on display {Environment.GetEnvironmentVariable("DISPLAY")} in three tries.");
            Thread.Sleep(1000);
        }
    }
}

/*
 * Closes a window with Alt+F4 sent by xdotool and turned into a close request by an openbox
 * started for the test. The first test closes the whole program in its own process and times its
 * end; the second runs a host inside the test process, closes it from a background task and then
 * looks for the saved settings file. Both wait until the window has gone idle before sending the
 * key, because waking from that sleep is what they check. The window manager has to run before the
 * window opens and is killed in the outer finally.
 */
using System.Diagnostics;

namespace EndToEnd;

/// <summary>Closing the real window through a window manager, as a user does.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowCloseTests
{
    [SkippableFact]
    public async Task Closing_the_idle_window_ends_the_program_within_a_second()
    {
        Skip.IfNot(DesktopProgram.HasDisplay, WindowCollection.NoDisplay);
        Skip.IfNot(XServerTools.ToolExists("xdotool") && XServerTools.ToolExists("openbox"), "xdotool and openbox are needed: the window manager sends the close request.");
        using var temp = new TempFolder();
        // The manager is this test's alone, and goes with it.
        using var manager = StartWindowManager();
        try
        {
            using var app = DesktopProgram.Start(["--data-dir", temp.File("data")]);
            // The line naming the content server marks the start. A null line, when the program
            // ended early, leaves the loop as well; the window search after it then has nothing to
            // find.
            using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1)))
                while (await app.StandardOutput.ReadLineAsync(limit.Token) is { } line && !line.Contains(": content from ", StringComparison.Ordinal)) { }
            var window = (await XServerTools.XdotoolAsync("search", "--sync", "--onlyvisible", "--pid", app.Id.ToString())).Split('\n')[0].Trim();
            // The key press goes to whichever window has the focus, so the window is activated
            // first, and --sync waits until it is.
            await XServerTools.XdotoolAsync("windowactivate", "--sync", window);
            // Long enough for the shelf to settle and the window to go to sleep.
            await Task.Delay(2500);

            // Started before the key is sent, so the time xdotool itself takes counts towards the
            // one second.
            var closing = Stopwatch.StartNew();
            await XServerTools.XdotoolAsync("key", "alt+F4");
            var result = await DesktopProgram.FinishAsync(app);

            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
            Assert.True(closing.Elapsed < TimeSpan.FromSeconds(1), $"The program took {closing.Elapsed.TotalSeconds:0.00} s to end.");
        }
        finally
        {
            // Disposing a Process releases the handle but leaves the process running, so the
            // manager is killed here even when an assertion failed.
            manager.Kill();
            await manager.WaitForExitAsync();
        }
    }

    [SkippableFact]
    public void A_window_closed_while_asleep_ends_its_run_and_saves_the_settings_changed_before()
    {
        Skip.IfNot(DesktopProgram.HasDisplay, WindowCollection.NoDisplay);
        Skip.IfNot(XServerTools.ToolExists("xdotool") && XServerTools.ToolExists("openbox"), "xdotool and openbox are needed: the window manager sends the close request.");
        using var temp = new TempFolder();
        using var manager = StartWindowManager();
        try
        {
            var host = TestWindow.Open(new Platform.Desktop.DesktopHostOptions { Width = 200, Height = 200, Title = "Closing" });
            try
            {
                // The data folder is set before a setting is touched, so the file ends up where
                // the test looks for it.
                Platform.Storage.DataFolders.Configure("ReadletCloseTest", temp.File("data"));
                Platform.Storage.Prefs.Reset();
                // The change is queued for the main thread. The test asks for no save itself, so
                // the file found at the end comes from the run or from the host's disposal.
                host.Engine.MainThread.Post(_ => Platform.Storage.Prefs.SetString("lastPage", "12"), null);
                // Run holds this thread until the window closes, so the close request has to come
                // from another one.
                var driver = Task.Run(async () =>
                {
                    var window = (await XServerTools.XdotoolAsync("search", "--sync", "--onlyvisible", "--name", "^Closing$")).Split('\n')[0].Trim();
                    await XServerTools.XdotoolAsync("windowactivate", "--sync", window);
                    // A count above zero shows that the loop has gone to sleep at least once; a
                    // key sent sooner would test a window that is still awake.
                    while (host.IdleWaits == 0)
                        await Task.Delay(50);
                    await Task.Delay(300);
                    await XServerTools.XdotoolAsync("key", "alt+F4");
                });
                var run = Stopwatch.StartNew();
                host.Run();
                // Also brings an exception from the driver into the test. If the run ended before
                // the window ever slept, the driver would still be polling and this wait would
                // time out.
                Assert.True(driver.Wait(TimeSpan.FromSeconds(30)), "The close request was never sent.");
                Assert.True(run.Elapsed < TimeSpan.FromSeconds(30), "The window did not end its run.");
            }
            finally
            {
                host.Dispose();
            }
            var prefs = Path.Combine(temp.File("data"), Platform.Storage.DataFolders.PlatformFolderName, Platform.Storage.Prefs.FileName);
            Assert.True(File.Exists(prefs), "No settings were saved.");
            Assert.Contains("\"lastPage\"", File.ReadAllText(prefs));
        }
        finally
        {
            manager.Kill();
            manager.WaitForExit();
        }
    }

    private static Process StartWindowManager() =>
        Process.Start(new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;


}

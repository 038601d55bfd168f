using System.Diagnostics;
using System.Globalization;
using Platform.Core;
using Platform.Desktop;
using Platform.Hosting;

namespace Readlet.Bench;

/// <summary>
/// "book-window [FRAMES]": the generated 2,000-entry book in the real window (software GL under
/// Xvfb), its list scrolling 6 units every frame with the drawer open, frames uncapped (the app
/// asks for 1,000 per second) so that the time between two frames is what one frame costs.
/// Goal: under 16.7 ms.
/// </summary>
internal static class BookWindow
{
    public static int Run(int frames)
    {
        // No frame count for the host: a counted run keeps to 60 frames a second; the driver ends it.
        using var host = new DesktopHost(new DesktopHostOptions { Title = "Readlet bench" });
        if (!host.Open())
        {
            Console.Error.WriteLine(host.NoDisplayMessage);
            return 2;
        }
        // Drawn as fast as it can: the time between two frames is then what one costs.
        Raylib_cs.Raylib.ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
        using var book = new BookScene(host.Engine);
        book.Start();
        var driverObj = new SceneObject("BenchDriver");
        var driver = driverObj.AddComponent<Driver>();
        driver.Book = book;
        driver.FramesWanted = frames;
        driver.Host = host;
        host.Engine.Scenes.ActiveScene!.Add(driverObj);
        SceneObject.DontDestroyOnLoad(driverObj);
        host.Engine.App.TargetFrameRate = 1000;
        host.Run();

        var ms = driver.Frames;
        if (ms.Count < 100)
        {
            Console.Error.WriteLine($"only {ms.Count} frames measured");
            return 1;
        }
        ms.Sort();
        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"window frame while scrolling 2,000 entries, drawer open (goal < 16.7 ms): median {F(ms[ms.Count / 2])} ms, " +
            $"p95 {F(ms[(int)(ms.Count * 0.95)])} ms, max {F(ms[^1])} ms over {ms.Count} frames");
        return 0;
    }

    private sealed class Driver : Component
    {
        private readonly Stopwatch _clock = new();
        private BookScroller? _scroller;
        private int _warmUp = 60;

        public BookScene? Book;
        public DesktopHost? Host;
        public int FramesWanted;
        public List<double> Frames { get; } = new();

        protected override void Update()
        {
            if (Book == null || !Book.Loaded) return;
            if (_scroller == null)
            {
                // The app's own settings ask for 60 frames a second when its scene loads.
                Engine.Current.App.TargetFrameRate = 1000;
                Book.Open();
                Book.View.contentListController!.OpenImmediatly();
                _scroller = new BookScroller(Book.View);
                return;
            }
            _scroller.Step();
            if (_warmUp-- > 0) { _clock.Restart(); return; }
            Frames.Add(_clock.Elapsed.TotalMilliseconds);
            _clock.Restart();
            if (Frames.Count >= FramesWanted) Host?.RequestClose();
        }
    }
}

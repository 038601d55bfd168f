using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// A bare Raylib-cs window: clear and one line of text a frame, nothing else. It takes the window
// program's options that the comparisons use (--frames N, --size WxH) and prints "first frame"
// with the milliseconds since the process started once the first frame is on the screen.
var frames = -1;
var width = 540;
var height = 960;
for (var i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--frames")
        frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--size")
    {
        var parts = args[++i].Split('x');
        width = int.Parse(parts[0], CultureInfo.InvariantCulture);
        height = int.Parse(parts[1], CultureInfo.InvariantCulture);
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.AlwaysRunWindow | ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "Bare window");
var drawn = 0;
while (!Raylib.WindowShouldClose() && (frames < 0 || drawn < frames))
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.RayWhite);
    Raylib.DrawText("Bare window", 20, 20, 20, Color.DarkGray);
    Raylib.EndDrawing();
    if (drawn++ == 0)
    {
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"first frame {sinceStart.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)} ms");
    }
}
Raylib.CloseWindow();

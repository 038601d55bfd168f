using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Platform.Logging;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The few window-system calls the graphics library keeps to itself: waiting for events with a
/// time-out, waking that wait from another thread, and seeing every mouse button change (the
/// library keeps only one state per frame, so a press released before the next frame is lost).
/// The library links its window system in without exporting it; the functions are found through
/// the library file's own symbol table. Where that fails the host falls back to polling.
/// </summary>
internal static unsafe class WindowSystemLink
{
    private const int MaxButtons = 8;

    private static delegate* unmanaged[Cdecl]<double, void> _waitEventsTimeout;
    private static delegate* unmanaged[Cdecl]<void> _postEmptyEvent;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previousButtonCallback;

    // Written by the button callback during event processing on the main thread, read by the host.
    private static readonly int[] Presses = new int[MaxButtons];
    private static readonly int[] Releases = new int[MaxButtons];
    private static int _events;
    // Where the pointer was when each button last went down, from the window system's own events.
    private static readonly (double X, double Y)[] PressedAt = new (double, double)[MaxButtons];
    private static (double X, double Y)? _cursor;

    /// <summary>Whether waiting and waking work (the symbols were found).</summary>
    public static bool CanWait { get; private set; }

    /// <summary>Whether every button change is seen, not only the state once a frame.</summary>
    public static bool SeesButtonEdges { get; private set; }

    private static Task<(nint Bias, Dictionary<string, ulong> Symbols)?>? _lookup;

    /// <summary>
    /// Starts finding the calls in the library's file on a pool thread, before the window is made:
    /// reading its symbol table takes a few milliseconds that the window's making hides. Main thread.
    /// </summary>
    public static void BeginLookup() => _lookup ??= Task.Run(LookUp);

    /// <summary>Finds the calls and hooks the mouse buttons; call once the window is open.</summary>
    public static void Attach()
    {
        try
        {
            if (!OperatingSystem.IsLinux())
                return;
#pragma warning disable RS0030 // before the first frame; started before the window was made, which takes longer
            var found = _lookup is { } pending ? pending.GetAwaiter().GetResult() : LookUp();
#pragma warning restore RS0030
            if (found is not var (bias, symbols))
                return;
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
                return;
            // Sleeping is only safe when every kind of event is seen to end the sleep.
            var hooked = 0;
            for (var i = 0; i < Hooks.Length; i++)
            {
                if (!symbols.TryGetValue(Hooks[i].setter, out var setter))
                    break;
                var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)setter);
                Previous[i] = set(window, Hooks[i].callback);
                hooked++;
            }
            if (hooked == Hooks.Length && symbols.TryGetValue("glfwWaitEventsTimeout", out var wait) && symbols.TryGetValue("glfwPostEmptyEvent", out var post))
            {
                _waitEventsTimeout = (delegate* unmanaged[Cdecl]<double, void>)(bias + (nint)wait);
                _postEmptyEvent = (delegate* unmanaged[Cdecl]<void>)(bias + (nint)post);
                CanWait = true;
            }
            if (symbols.TryGetValue("glfwSetMouseButtonCallback", out var setButton))
            {
                var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(bias + (nint)setButton);
                _previousButtonCallback = set(window, &OnMouseButton);
                SeesButtonEdges = true;
            }
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or BadImageFormatException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Debug($"Window events are polled: {e.Message}");
        }
    }

    // Where the library lies in memory and the addresses of the calls in its file; none where that cannot be told.
    private static (nint Bias, Dictionary<string, ulong> Symbols)? LookUp()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(library, "InitWindow", out var anchor))
                return null;
            var path = MappedFile(anchor);
            if (path is null)
                return null;
            var symbols = ReadSymbols(path, [.. Hooks.Select(h => h.setter), "InitWindow", "glfwWaitEventsTimeout", "glfwPostEmptyEvent", "glfwSetMouseButtonCallback"]);
            if (!symbols.TryGetValue("InitWindow", out var anchorValue))
                return null;
            return (anchor - (nint)anchorValue, symbols);
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or BadImageFormatException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Debug($"Window events are polled: {e.Message}");
            return null;
        }
    }

    /// <summary>Sleeps until a window event arrives, another thread wakes it, or <paramref name="seconds"/> pass.</summary>
    public static void WaitEvents(double seconds)
    {
        if (CanWait)
            _waitEventsTimeout(Math.Max(0, seconds));
        else
        {
#pragma warning disable RS0030 // the idle window between frames: without the window system's wait, a short sleep is the poll
            Thread.Sleep(TimeSpan.FromSeconds(Math.Clamp(seconds, 0, 0.005)));
#pragma warning restore RS0030
        }
    }

    /// <summary>Ends a <see cref="WaitEvents"/> on the main thread at once; safe from any thread.</summary>
    public static void Wake()
    {
        if (CanWait)
            _postEmptyEvent();
    }

    /// <summary>Events the button hook saw so far (any change counts), to tell a quiet wait from a busy one.</summary>
    public static int EventCount => Volatile.Read(ref _events);

    /// <summary>Presses and releases of <paramref name="button"/> since the last call, then forgets them.</summary>
    public static (int presses, int releases) TakeButtonEdges(int button)
    {
        var edges = (Presses[button], Releases[button]);
        Presses[button] = Releases[button] = 0;
        return edges;
    }

    /// <summary>
    /// Where the pointer stood at the last press of <paramref name="button"/> (window pixels), or none
    /// when no pointer position was seen before it. A tap that arrives with motion is taken there,
    /// not where the pointer went afterwards.
    /// </summary>
    public static (float X, float Y)? PressPosition(int button) =>
        _cursor.HasValue && button is >= 0 and < MaxButtons ? ((float)PressedAt[button].X, (float)PressedAt[button].Y) : null;

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button is >= 0 and < MaxButtons)
        {
            // 1 is a press, 0 a release (repeats are not sent for buttons).
            if (action == 1)
            {
                Presses[button]++;
                if (_cursor is { } cursor)
                    PressedAt[button] = cursor;
            }
            else if (action == 0) Releases[button]++;
        }
        _events++;
        if (_previousButtonCallback != null)
            _previousButtonCallback(window, button, action, mods);
    }

    // Every other event only counts (the library's own handler still runs): it ends a sleep.
    private static readonly (string setter, nint callback)[] Hooks =
    [
        ("glfwSetWindowCloseCallback", (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnClose),
        ("glfwSetWindowRefreshCallback", (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnRefresh),
        ("glfwSetWindowFocusCallback", (nint)(delegate* unmanaged[Cdecl]<nint, int, void>)&OnFocus),
        ("glfwSetWindowIconifyCallback", (nint)(delegate* unmanaged[Cdecl]<nint, int, void>)&OnIconify),
        ("glfwSetWindowMaximizeCallback", (nint)(delegate* unmanaged[Cdecl]<nint, int, void>)&OnMaximize),
        ("glfwSetCursorEnterCallback", (nint)(delegate* unmanaged[Cdecl]<nint, int, void>)&OnCursorEnter),
        ("glfwSetWindowSizeCallback", (nint)(delegate* unmanaged[Cdecl]<nint, int, int, void>)&OnWindowSize),
        ("glfwSetFramebufferSizeCallback", (nint)(delegate* unmanaged[Cdecl]<nint, int, int, void>)&OnFramebufferSize),
        ("glfwSetWindowPosCallback", (nint)(delegate* unmanaged[Cdecl]<nint, int, int, void>)&OnWindowPos),
        ("glfwSetCursorPosCallback", (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursorPos),
        ("glfwSetScrollCallback", (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll),
        ("glfwSetCharCallback", (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar),
        ("glfwSetKeyCallback", (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey),
        ("glfwSetWindowContentScaleCallback", (nint)(delegate* unmanaged[Cdecl]<nint, float, float, void>)&OnContentScale),
        ("glfwSetDropCallback", (nint)(delegate* unmanaged[Cdecl]<nint, int, nint, void>)&OnDrop),
    ];

    private static readonly nint[] Previous = new nint[Hooks.Length];

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnClose(nint w) { _events++; if (Previous[0] != 0) ((delegate* unmanaged[Cdecl]<nint, void>)Previous[0])(w); }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnRefresh(nint w) { _events++; if (Previous[1] != 0) ((delegate* unmanaged[Cdecl]<nint, void>)Previous[1])(w); }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnFocus(nint w, int a) { _events++; if (Previous[2] != 0) ((delegate* unmanaged[Cdecl]<nint, int, void>)Previous[2])(w, a); }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnIconify(nint w, int a) { _events++; if (Previous[3] != 0) ((delegate* unmanaged[Cdecl]<nint, int, void>)Previous[3])(w, a); }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnMaximize(nint w, int a) { _events++; if (Previous[4] != 0) ((delegate* unmanaged[Cdecl]<nint, int, void>)Previous[4])(w, a); }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnCursorEnter(nint w, int a) { _events++; if (Previous[5] != 0) ((delegate* unmanaged[Cdecl]<nint, int, void>)Previous[5])(w, a); }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnWindowSize(nint w, int a, int b) { _events++; if (Previous[6] != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, void>)Previous[6])(w, a, b); }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnFramebufferSize(nint w, int a, int b) { _events++; if (Previous[7] != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, void>)Previous[7])(w, a, b); }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnWindowPos(nint w, int a, int b) { _events++; if (Previous[8] != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, void>)Previous[8])(w, a, b); }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnCursorPos(nint w, double a, double b) { _events++; _cursor = (a, b); if (Previous[9] != 0) ((delegate* unmanaged[Cdecl]<nint, double, double, void>)Previous[9])(w, a, b); }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnScroll(nint w, double a, double b) { _events++; if (Previous[10] != 0) ((delegate* unmanaged[Cdecl]<nint, double, double, void>)Previous[10])(w, a, b); }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnChar(nint w, uint a) { _events++; if (Previous[11] != 0) ((delegate* unmanaged[Cdecl]<nint, uint, void>)Previous[11])(w, a); }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnKey(nint w, int a, int b, int c, int d) { _events++; if (Previous[12] != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)Previous[12])(w, a, b, c, d); }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnContentScale(nint w, float a, float b) { _events++; if (Previous[13] != 0) ((delegate* unmanaged[Cdecl]<nint, float, float, void>)Previous[13])(w, a, b); }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnDrop(nint w, int a, nint b) { _events++; if (Previous[14] != 0) ((delegate* unmanaged[Cdecl]<nint, int, nint, void>)Previous[14])(w, a, b); }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    private static string? MappedFile(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash < 0 || space < dash)
                continue;
            var start = Convert.ToUInt64(line[..dash], 16);
            var end = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (at < start || at >= end)
                continue;
            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>The values of the named symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    private static Dictionary<string, ulong> ReadSymbols(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var wantedNames = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
        var file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> elf = file;
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = elf.Slice((int)(sectionsAt + (long)i * sectionSize), 64);
            // The full symbol table: the dynamic one holds only what the library exports.
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != 2)
                continue;
            var offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var strings = elf.Slice((int)(sectionsAt + (long)link * sectionSize), 64);
            var stringsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            var table = elf.Slice(stringsAt, stringsSize);
            for (var s = offset; s + 24 <= offset + size; s += 24)
            {
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(elf[s..]);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(elf[(s + 8)..]);
                if (value == 0 || nameAt >= table.Length)
                    continue;
                var name = table[nameAt..];
                var end = name.IndexOf((byte)0);
                if (end >= 0)
                    name = name[..end];
                for (var w = 0; w < names.Length; w++)
                    if (name.SequenceEqual(wantedNames[w]))
                        found.TryAdd(names[w], value);
            }
        }
        return found;
    }
}

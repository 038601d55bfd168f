using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Asks the X server whether a window could be opened. The graphics library crashes inside its
/// window set-up when there is no display, so the host looks first, the same way it would
/// (the X client library loaded at run time, the display named by DISPLAY).
/// </summary>
internal sealed class DisplayProbe : IDisposable
{
    private const string X11Library = "libX11.so.6";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint XOpenDisplay(nint name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(nint display);

    private readonly nint _library;
    private readonly XCloseDisplay? _close;
    private nint _display;

    private DisplayProbe(nint library, XCloseDisplay? close, nint display)
    {
        _library = library;
        _close = close;
        _display = display;
    }

    /// <summary>
    /// A connection to the display when there is one, none otherwise. Keep it until the window is
    /// open: on a busy machine the X server may turn away the window's connection when it follows
    /// right after a closed one.
    /// </summary>
    public static DisplayProbe? Connect()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return new DisplayProbe(0, null, 0);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        if (!NativeLibrary.TryLoad(X11Library, out var library))
            return null;
        if (NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
            && NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
        {
            var display = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(open)(0);
            if (display != 0)
                return new DisplayProbe(library, Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(close), display);
        }
        NativeLibrary.Free(library);
        return null;
    }

    public void Dispose()
    {
        if (_display == 0)
            return;
        _close!(_display);
        _display = 0;
        NativeLibrary.Free(_library);
    }
}

using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Asks the X server whether a window could be opened. The graphics library crashes inside its
/// window set-up when there is no display, so the host looks first, the same way it would
/// (the X client library loaded at run time, the display named by DISPLAY).
/// </summary>
internal static class DisplayProbe
{
    private const string X11Library = "libX11.so.6";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint XOpenDisplay(nint name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(nint display);

    public static bool IsAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        if (!NativeLibrary.TryLoad(X11Library, out var library))
            return false;
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
                || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
                return false;
            var display = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(open)(0);
            if (display == 0)
                return false;
            Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}

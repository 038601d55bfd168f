using System.Runtime.InteropServices;

namespace DesktopRunner;

/// <summary>
/// On Windows the packaged program is a windowed one and has no console of its own; started
/// from a terminal, it writes --help, --version and its refusals to that terminal.
/// </summary>
internal static class ParentConsole
{
    private const int AttachParentProcess = -1;

    /// <summary>Attaches to the console of the program that started this one, if any. Call before the first console output.</summary>
    public static void Attach()
    {
        if (OperatingSystem.IsWindows())
            AttachConsole(AttachParentProcess);
    }

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);
}

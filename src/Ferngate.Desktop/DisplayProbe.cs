using System.Runtime.InteropServices;

namespace Ferngate.Desktop;

/// <summary>
/// Whether a window can open. The native window library crashes the process when it finds no display,
/// so on Linux the X display it would use is opened and closed here first; elsewhere a desktop is assumed.
/// </summary>
public static partial class DisplayProbe
{
    public static bool CanOpenWindow()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        // The window library speaks X11 only; a Wayland session offers it through DISPLAY too.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }
        try
        {
            var display = NativeMethods.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }
            _ = NativeMethods.XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X client library the window library cannot start either.
            return false;
        }
    }

    private static partial class NativeMethods
    {
        [LibraryImport("libX11.so.6")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static partial IntPtr XOpenDisplay(IntPtr name);

        [LibraryImport("libX11.so.6")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static partial int XCloseDisplay(IntPtr display);
    }
}

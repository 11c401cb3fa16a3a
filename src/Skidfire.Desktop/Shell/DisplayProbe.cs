using System.Runtime.InteropServices;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// Checks that an X display can be reached before the window is opened: when it cannot, the native
/// window code crashes the process instead of failing, so the player would get no message at all.
/// </summary>
internal static class DisplayProbe
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr OpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CloseDisplay(IntPtr display);

    /// <summary>Null when a window can be tried, else why not (in words for the player).</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        const string Advice = " (run under xvfb-run, or use --headless)";
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "No display: DISPLAY is not set" + Advice + ".";
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return "No display: libX11 is not installed" + Advice + ".";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
                return null; // an odd libX11: let the window code try
            IntPtr display = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"No display: cannot connect to the X display \"{name}\"" + Advice + ".";
            Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(display);
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }
}

using System.Runtime.InteropServices;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// Checks that an X display can be reached, and that it offers OpenGL (the GLX extension and a GL
/// library), before the window is opened: when either is missing, the native window code crashes
/// the process instead of failing, so the player would get no message at all.
/// </summary>
internal static class DisplayProbe
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr OpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CloseDisplay(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int QueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);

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
            try
            {
                if (NativeLibrary.TryGetExport(x11, "XQueryExtension", out IntPtr query)
                    && Marshal.GetDelegateForFunctionPointer<QueryExtension>(query)(display, "GLX", out _, out _, out _) == 0)
                    return $"No OpenGL: the X display \"{name}\" has no GLX extension, so the window cannot get an OpenGL context" + Advice + ".";
            }
            finally { Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(display); }
            if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl)) return "No OpenGL: libGL.so.1 is not installed (Debian: apt-get install libgl1-mesa-dri)" + Advice + ".";
            NativeLibrary.Free(gl);
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }
}

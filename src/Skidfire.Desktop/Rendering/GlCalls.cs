using System.Runtime.InteropServices;

namespace Skidfire.Desktop.Rendering;

/// <summary>
/// The few OpenGL entry points raylib does not wrap, taken from the system's GL library (they are GL
/// 1.1, which every platform's library exports directly). When one cannot be found the caller falls
/// back to raylib's own path.
/// </summary>
internal static unsafe class GlCalls
{
    public const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;

    private static readonly delegate* unmanaged<uint, void> clear;
    private static readonly delegate* unmanaged<int, void> clearStencil;
    private static readonly delegate* unmanaged<void> finish;

    static GlCalls()
    {
        if (!TryLoad(out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "glClear", out var c) && NativeLibrary.TryGetExport(lib, "glClearStencil", out var s))
        {
            clear = (delegate* unmanaged<uint, void>)c;
            clearStencil = (delegate* unmanaged<int, void>)s;
        }
        if (NativeLibrary.TryGetExport(lib, "glFinish", out var f)) finish = (delegate* unmanaged<void>)f;
    }

    private static bool TryLoad(out IntPtr lib)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names) if (NativeLibrary.TryLoad(name, out lib)) return true;
        lib = IntPtr.Zero;
        return false;
    }

    public static bool CanClear => clear != null;
    public static bool CanFinish => finish != null;

    /// <summary>glClear of the given buffers, stencil cleared to 0.</summary>
    public static void Clear(uint buffers)
    {
        clearStencil(0);
        clear(buffers);
    }

    /// <summary>Blocks until the GL has carried out everything queued so far.</summary>
    public static void Finish() => finish();
}

using System.Runtime.InteropServices;

namespace Korvane.Desktop;

/// <summary>
/// glFinish, so the render time we report is the GPU's work and not the wait for vsync in the buffer swap.
/// Missing on some systems; then timing covers the draw calls only.
/// </summary>
static unsafe class GpuSync
{
    static readonly delegate* unmanaged<void> Finish = Resolve();

    public static bool Available => Finish != null;

    public static void WaitForGpu()
    {
        if (Finish != null) Finish();
    }

    static delegate* unmanaged<void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var n in names)
            if (NativeLibrary.TryLoad(n, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }
}

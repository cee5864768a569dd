namespace Korvane.Desktop;

/// <summary>
/// glFinish, so the render time we report is the GPU's work and not the wait for vsync in the buffer swap.
/// Missing on some systems; then timing covers the draw calls only.
/// </summary>
static class GpuSync
{
    public static bool Available => GlNative.CanFinish;

    public static void WaitForGpu() => GlNative.Finish();
}

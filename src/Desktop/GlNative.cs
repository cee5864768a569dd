using System.Runtime.InteropServices;

namespace Korvane.Desktop;

/// <summary>
/// The few GL entry points raylib does not wrap, looked up once from the system's GL library: the renderer's
/// name (to tell a software renderer), glFinish for true timings, and depth-compare sampling for soft shadows.
/// Each is missing-safe: a call to an absent one does nothing.
/// </summary>
static unsafe class GlNative
{
    public const int Renderer = 0x1F01, Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800,
        Linear = 0x2601, TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToEdge = 0x812F,
        TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203,
        DepthComponent = 0x1902, DepthComponent32F = 0x8CAC, Float = 0x1406, UnpackAlignment = 0x0CF5;

    static readonly nint Lib = Load();
    static readonly delegate* unmanaged<void> _finish = (delegate* unmanaged<void>)Sym("glFinish");
    static readonly delegate* unmanaged<int, byte*> _getString = (delegate* unmanaged<int, byte*>)Sym("glGetString");
    static readonly delegate* unmanaged<int, uint, void> _bindTexture = (delegate* unmanaged<int, uint, void>)Sym("glBindTexture");
    static readonly delegate* unmanaged<int, int, int, void> _texParameteri = (delegate* unmanaged<int, int, int, void>)Sym("glTexParameteri");
    static readonly delegate* unmanaged<int, uint*, void> _genTextures = (delegate* unmanaged<int, uint*, void>)Sym("glGenTextures");
    static readonly delegate* unmanaged<int, uint*, void> _deleteTextures = (delegate* unmanaged<int, uint*, void>)Sym("glDeleteTextures");
    static readonly delegate* unmanaged<int, int, void> _pixelStore = (delegate* unmanaged<int, int, void>)Sym("glPixelStorei");
    static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Sym("glTexImage2D");

    static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var n in names)
            if (NativeLibrary.TryLoad(n, out var lib)) return lib;
        return 0;
    }

    static nint Sym(string name) => Lib != 0 && NativeLibrary.TryGetExport(Lib, name, out var f) ? f : 0;

    public static bool CanFinish => _finish != null;
    public static void Finish() { if (_finish != null) _finish(); }

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 19.1.7, 256 bits)"), or "" before a context exists.</summary>
    public static string RendererName()
    {
        if (_getString == null) return "";
        var p = _getString(Renderer);
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }

    /// <summary>Mesa's CPU renderers and the Windows/Apple software fallbacks.</summary>
    public static bool IsSoftware(string renderer)
    {
        var r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("software")
               || r.Contains("gdi generic") || r.Contains("lavapipe");
    }

    public static bool CanCompare => _bindTexture != null && _texParameteri != null;

    /// <summary>Turns a depth texture into a shadow sampler with bilinear comparison (soft edges at no extra taps).</summary>
    public static void MakeShadowSampler(uint texture)
    {
        if (!CanCompare || texture == 0) return;
        _bindTexture(Texture2D, texture);
        _texParameteri(Texture2D, TextureMinFilter, Linear);
        _texParameteri(Texture2D, TextureMagFilter, Linear);
        _texParameteri(Texture2D, TextureWrapS, ClampToEdge);
        _texParameteri(Texture2D, TextureWrapT, ClampToEdge);
        _texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        _texParameteri(Texture2D, TextureCompareFunc, Lequal);
        _bindTexture(Texture2D, 0);
    }

    /// <summary>A depth texture filled from the CPU (0 near the light, 1 far), as a shadow sampler; 0 on failure.</summary>
    public static uint UploadDepth(ReadOnlySpan<float> depth, int width, int height)
    {
        if (!CanCompare || _genTextures == null || _texImage2D == null || depth.Length < width * height) return 0;
        uint id;
        _genTextures(1, &id);
        if (id == 0) return 0;
        _bindTexture(Texture2D, id);
        if (_pixelStore != null) _pixelStore(UnpackAlignment, 4);
        fixed (float* p = depth) _texImage2D(Texture2D, 0, DepthComponent32F, width, height, 0, DepthComponent, Float, p);
        _bindTexture(Texture2D, 0);
        MakeShadowSampler(id);
        return id;
    }

    public static void DeleteTexture(uint id)
    {
        if (_deleteTextures == null || id == 0) return;
        _deleteTextures(1, &id);
    }
}

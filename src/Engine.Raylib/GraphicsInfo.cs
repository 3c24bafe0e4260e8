using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Deadwave.Engine.Raylib;

/// <summary>What draws for us: the GL renderer's name, and whether it is a software rasterizer.</summary>
public static unsafe class GraphicsInfo
{
    const uint GlRenderer = 0x1F01;

    // Names Mesa, Google and Microsoft give their CPU rasterizers.
    static readonly string[] s_software = { "llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer", "lavapipe", "basic render", "gdi generic" };

    /// <summary>The current GL context's renderer string, or null when it cannot be read here.</summary>
    public static string? Renderer()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) return null;
        var s = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
        return s == null ? null : Marshal.PtrToStringUTF8((nint)s);
    }

    /// <summary>True when <paramref name="renderer"/> names a CPU rasterizer.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && s_software.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Opens the window with the anti-aliasing <paramref name="aa"/> asks for. Auto looks at the renderer first:
    /// multisampling costs a software rasterizer about as much as the rest of the frame together, while a GPU does
    /// it almost for free; the window is reopened with it when the GPU is real. Returns whether it is on.
    /// </summary>
    public static bool OpenWindow(int width, int height, string title, AntiAliasing aa, ConfigFlags flags, out string? renderer)
    {
        bool want = aa == AntiAliasing.On;
        RL.SetConfigFlags(flags | (want ? ConfigFlags.Msaa4xHint : 0));
        RL.InitWindow(width, height, title);
        renderer = RL.IsWindowReady() ? Renderer() : null;
        if (aa == AntiAliasing.Auto && RL.IsWindowReady() && renderer != null && !IsSoftware(renderer))
        {
            // The sample count is fixed when the window is made, so it is made again; nothing is on the GPU yet.
            RL.CloseWindow();
            RL.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            RL.InitWindow(width, height, title);
            want = true;
        }
        return want;
    }
}

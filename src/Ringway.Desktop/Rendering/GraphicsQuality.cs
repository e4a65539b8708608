using System.Runtime.InteropServices;
using Raylib_cs;
using Ringway.Engine;

namespace Ringway.Desktop.Rendering;

/// <summary>
/// The graphics quality setting: multisampling (4× MSAA) on or off, kept under "GraphicsMsaa" (1 on, 0 off).
/// With no choice stored it follows the renderer: on for a graphics card, off for a software renderer, where
/// smoothing the edges costs about a third of every frame. Multisampling is fixed when the window is made, so a
/// change (on the settings' Display tab) takes effect at the next start.
/// </summary>
static unsafe class GraphicsQuality
{
    /// <summary>Opens the window with multisampling as chosen (the stored choice, read before), or as the renderer suits; false when no window opened.</summary>
    public static bool OpenWindow(bool? chosen, Log log, ConfigFlags flags, int width, int height, string title, out bool msaa)
    {
        if (!OpenWindow(chosen, flags, width, height, title, out var renderer, out msaa)) return false;
        log.Info($"Graphics: {renderer}, MSAA {(msaa ? "on" : "off")}{(chosen == null ? " (the renderer's default)" : "")}");
        return true;
    }

    /// <summary>Opens the window with multisampling on or off as chosen; with no choice, on unless the renderer is software.</summary>
    public static bool OpenWindow(bool? chosen, ConfigFlags flags, int width, int height, string title, out string renderer, out bool msaa)
    {
        msaa = false;
        renderer = "";
        Raylib.SetConfigFlags(flags | (chosen == true ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return false;
        renderer = Renderer();
        msaa = chosen ?? !IsSoftware(renderer);
        if (msaa && chosen == null)
        {
            // The renderer is known only once a window exists: a graphics card gets its multisampled window now.
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, title);
            if (!Raylib.IsWindowReady()) return false;
        }
        return true;
    }

    /// <summary>The GL renderer's name, for instance "llvmpipe (LLVM 15.0.6, 256 bits)"; needs a current GL context.</summary>
    public static string Renderer() => Marshal.PtrToStringAnsi((nint)glGetString(0x1F01)) ?? "unknown renderer"; // GL_RENDERER

    /// <summary>Whether the renderer draws on the CPU (Mesa's llvmpipe and softpipe, SwiftShader, the generic software ones).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase) || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);

    [DllImport("libGL.so.1")]
    static extern byte* glGetString(uint name);
}

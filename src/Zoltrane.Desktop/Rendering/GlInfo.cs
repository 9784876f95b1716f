using System.Runtime.InteropServices;

namespace Zoltrane.Desktop.Rendering;

/// <summary>The GL renderer string (GL_RENDERER), which raylib does not hand out: read from the system's GL library.</summary>
static unsafe class GlInfo
{
    const uint GlRenderer = 0x1F01;

    static readonly string[] Libraries = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
        : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };

    /// <summary>The renderer of the current context, or null when the library or the call is not there. Needs an open window.</summary>
    public static string? Renderer(out string? problem)
    {
        problem = null;
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var getString = (delegate* unmanaged<uint, byte*>)fn;
            var s = getString(GlRenderer);
            if (s == null) { problem = "glGetString(GL_RENDERER) gave nothing"; return null; }
            return Marshal.PtrToStringUTF8((IntPtr)s);
        }
        problem = "no GL library with glGetString was found";
        return null;
    }
}

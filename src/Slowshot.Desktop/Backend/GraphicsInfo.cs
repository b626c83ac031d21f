/*
 * Asks the system's own OpenGL library for the driver's strings: Load finds the address of
 * glGetString, Describe calls it through a raw function pointer, and Text turns each C string into
 * a managed one.
 */
using System.Runtime.InteropServices;

namespace Slowshot.Desktop.Backend;

/// <summary>Names the OpenGL renderer the window's context runs on, for the log's first lines.</summary>
internal static class GraphicsInfo
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    /// <summary>"renderer, OpenGL version (vendor)"; call with the window's context current.</summary>
    public static unsafe string Describe()
    {
        var glGetString = Load();
        if (glGetString is null)
        {
            return $"OpenGL {Raylib_cs.Rlgl.GetVersion()} (the renderer's name could not be read)";
        }
        var get = (delegate* unmanaged<uint, byte*>)glGetString;
        return $"{Text(get(GlRenderer))}, OpenGL {Text(get(GlVersion))} ({Text(get(GlVendor))})";
    }

    /// <summary>
    /// glGetString returns null on an error, such as no current context; the string it returns
    /// belongs to the driver, so it is copied and not freed.
    /// </summary>
    private static unsafe string Text(byte* text) => text is null ? "unknown" : Marshal.PtrToStringUTF8((nint)text) ?? "unknown";

    private static unsafe void* Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] :
            OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            // A library that loads but lacks the export is passed over for the next name. The one
            // found stays loaded, because the returned pointer is valid only while it is.
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glGetString", out var fn))
            {
                return (void*)fn;
            }
        }
        return null;
    }
}

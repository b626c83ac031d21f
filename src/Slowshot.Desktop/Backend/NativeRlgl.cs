using System.Runtime.InteropServices;
using Raylib_cs;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// Calls into the window library that its C# binding gets wrong: the binding declares the framebuffer
/// blit without its arguments, so it is declared here as the native library defines it.
/// </summary>
internal static partial class NativeRlgl
{
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int ColorBufferBit = 0x4000;

    /// <summary>
    /// Copies a rectangle of the bound read framebuffer into the bound draw framebuffer (nearest
    /// sampling when the sizes differ). Coordinates are GL's: from the bottom-left, ends exclusive.
    /// </summary>
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>Copies the whole of a render texture into the window, pixel for pixel.</summary>
    public static void CopyToWindow(uint framebuffer, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }
}

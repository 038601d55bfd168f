using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Copies between the window's pictures held in render textures. A copy between two pictures of
/// the same pixel order, neither clipped nor scaled, is a plain copy of memory on software GL,
/// where drawing the same pixels runs the renderer over each. Main thread, the window open.
/// </summary>
internal static partial class Framebuffers
{
    public const int Read = 0x8CA8;
    public const int Draw = 0x8CA9;
    public const int Both = 0x8D40;
    public const int ColorBuffer = 0x4000;

    /// <summary>
    /// Copies <paramref name="width"/> × <paramref name="height"/> pixels from (<paramref name="fromX"/>,
    /// <paramref name="fromY"/>) of framebuffer <paramref name="from"/> to (<paramref name="toX"/>,
    /// <paramref name="toY"/>) of <paramref name="to"/>, rows as they lie in memory; <paramref name="to"/>
    /// stays bound. The scissor is left off for the copy (it would turn the copy into a drawing):
    /// the rectangle given is what is copied.
    /// </summary>
    public static void Copy(uint from, uint to, int fromX, int fromY, int toX, int toY, int width, int height, bool scissorOn)
    {
        Rlgl.DrawRenderBatchActive();
        if (scissorOn)
            Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(Read, from);
        Rlgl.BindFramebuffer(Draw, to);
        Blit(fromX, fromY, fromX + width, fromY + height, toX, toY, toX + width, toY + height, ColorBuffer);
        Rlgl.BindFramebuffer(Both, to);
        if (scissorOn)
            Rlgl.EnableScissorTest();
    }

    // The binding of this call takes no arguments; the library's own takes the two rectangles
    // (corners, as the graphics library's call does) and the buffers.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int buffers);

    /// <summary>
    /// Gives a render texture the pixel order of the window's own (blue first, as X servers keep
    /// it), so that a copy into the window is a plain copy of memory instead of a pass of the
    /// renderer. Where the graphics library cannot be reached the picture keeps the library's
    /// order: slower, same pixels.
    /// </summary>
    public static unsafe void StoreAsWindowPixels(Raylib_cs.Texture2D texture)
    {
        // The unsized format lets the library follow the order the pixels are given in.
        const int glTexture2D = 0x0DE1, glRgba = 0x1908, glBgra = 0x80E1, glUnsignedByte = 0x1401;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !NativeLibrary.TryGetExport(gl, "glTexImage2D", out var texImage2D))
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableTexture(texture.Id);
        ((delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, void*, void>)texImage2D)(
            glTexture2D, 0, glRgba, texture.Width, texture.Height, 0, glBgra, glUnsignedByte, null);
        Rlgl.DisableTexture();
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// Copies depth from one framebuffer to another of the same depth format. rlgl's own blit takes no rectangles and
/// always targets the window; raylib's GL loader exports the pointer to <c>glBlitFramebuffer</c>, used here.
/// </summary>
internal static unsafe class DepthCopy
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint DepthBufferBit = 0x0100;
    private const uint Nearest = 0x2600;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> s_blit = Find();

    public static bool Available => s_blit != null;

    public static void Copy(uint from, uint to, int width, int height)
    {
        if (s_blit == null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        s_blit(0, 0, width, height, 0, 0, width, height, DepthBufferBit, Nearest);
        Rlgl.DisableFramebuffer();
    }

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> Find()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return null;
        if (!NativeLibrary.TryGetExport(raylib, "glad_glBlitFramebuffer", out var slot)) return null;
        return (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)*(nint*)slot;
    }
}

using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// Clears only the depth buffer, for frames whose every pixel the sky and the scene repaint. rlgl clears colour and
/// depth together; raylib's own GL loader exports the pointer to <c>glClear</c>, which is used when it is there.
/// </summary>
internal static unsafe class DepthClear
{
    private const uint DepthBufferBit = 0x0100;
    private static readonly delegate* unmanaged<uint, void> s_glClear = (delegate* unmanaged<uint, void>)RaylibGl.Find("glad_glClear");

    /// <summary>Whether the depth buffer can be cleared alone; if not, <see cref="Clear"/> clears both buffers.</summary>
    public static bool Available => s_glClear != null;

    public static void Clear()
    {
        if (s_glClear != null) s_glClear(DepthBufferBit);
        else Rlgl.ClearScreenBuffers();
    }
}

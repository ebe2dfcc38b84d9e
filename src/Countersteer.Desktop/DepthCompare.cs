using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// Turns on depth comparison for a depth texture, so shaders read it through a shadow sampler. rlgl sets only wrap and
/// filter parameters; raylib's GL loader exports the pointer to <c>glTexParameteri</c>, used here.
/// </summary>
internal static unsafe class DepthCompare
{
    private const uint Texture2D = 0x0DE1;
    private const uint CompareMode = 0x884C;
    private const uint CompareRefToTexture = 0x884E;
    private const uint CompareFunc = 0x884D;
    private const uint LessOrEqual = 0x0203;
    private static readonly delegate* unmanaged<uint, uint, int, void> s_parameter = (delegate* unmanaged<uint, uint, int, void>)RaylibGl.Find("glad_glTexParameteri");

    public static void Enable(uint texture)
    {
        if (s_parameter == null) throw new InvalidOperationException("glTexParameteri is not reachable: shadow maps need it");
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        s_parameter(Texture2D, CompareMode, (int)CompareRefToTexture);
        s_parameter(Texture2D, CompareFunc, (int)LessOrEqual);
        Rlgl.DisableTexture();
    }
}

using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>
/// The depth test's comparison, which rlgl leaves at "less or equal"; raylib's GL loader exports the pointer to
/// <c>glDepthFunc</c>, used when it is there.
/// </summary>
internal static unsafe class DepthFunction
{
    private const uint Greater = 0x0204;
    private const uint LessOrEqual = 0x0203;
    private static readonly delegate* unmanaged<uint, void> s_glDepthFunc = (delegate* unmanaged<uint, void>)RaylibGl.Find("glad_glDepthFunc");

    public static bool Available => s_glDepthFunc != null;

    /// <summary>
    /// Until <see cref="EndSurfacesOnly"/>, a full-screen pass reaches only pixels where a surface was drawn: rlgl puts
    /// its quads on the far plane, which passes "greater" over every surface and fails on the cleared sky. Depth stays
    /// as it is.
    /// </summary>
    public static void BeginSurfacesOnly()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        s_glDepthFunc(Greater);
    }

    public static void EndSurfacesOnly()
    {
        Rlgl.DrawRenderBatchActive();
        s_glDepthFunc(LessOrEqual);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }
}

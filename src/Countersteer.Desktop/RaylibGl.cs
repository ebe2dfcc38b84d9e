using System.Runtime.InteropServices;
using Raylib_cs;

namespace Countersteer.Desktop;

/// <summary>GL functions rlgl doesn't wrap, from raylib's own GL loader, which exports a pointer slot for each.</summary>
internal static unsafe class RaylibGl
{
    /// <summary>The function behind the loader's slot of that name ("glad_glClear"), or null where there is none.</summary>
    public static void* Find(string slotName)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return null;
        if (!NativeLibrary.TryGetExport(raylib, slotName, out var slot)) return null;
        return *(void**)slot;
    }
}

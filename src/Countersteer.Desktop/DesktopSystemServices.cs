using System.Diagnostics;
using Countersteer.Engine;

namespace Countersteer.Desktop;

/// <summary>Opens accepted web addresses with the desktop's opener, never through a shell.</summary>
internal sealed class DesktopSystemServices(GameEngine engine) : SystemServices(engine)
{
    protected override void Launch(Uri uri)
    {
        using var process = Process.Start(DesktopOpener(uri));
    }
}

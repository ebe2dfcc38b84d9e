using System.Diagnostics;

namespace Countersteer.Engine;

/// <summary>
/// Services of the operating system the game calls: open a web address, quit. This base refuses
/// anything but http and https and only logs what it would open; the desktop host overrides
/// <see cref="Launch"/> to hand the address to the desktop's opener.
/// </summary>
public class SystemServices
{
    private readonly GameEngine _engine;

    public SystemServices(GameEngine engine) => _engine = engine;

    /// <summary>Addresses accepted so far, oldest first.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Opens an http or https address; anything else is refused and logged. Returns whether it was accepted.</summary>
    public bool OpenUrl(string? url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            _engine.Log.Warning($"Refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        _engine.Log.Info($"Opening {uri.AbsoluteUri}");
        try
        {
            Launch(uri);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _engine.Log.Error($"Couldn't open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
        return true;
    }

    /// <summary>Asks the host to close after the current frame.</summary>
    public void Quit() => _engine.Quit();

    /// <summary>Hands an accepted address to the system; headless, nothing happens.</summary>
    protected virtual void Launch(Uri uri) { }

    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The process that opens an address on a Linux desktop: the address is one argument, no shell.</summary>
    public static ProcessStartInfo DesktopOpener(Uri uri)
    {
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }
}

public sealed partial class GameEngine
{
    private SystemServices? _services;

    /// <summary>Open a web address, quit; headless until the host installs its own.</summary>
    public SystemServices Services
    {
        get => _services ??= new SystemServices(this);
        set => _services = value;
    }
}

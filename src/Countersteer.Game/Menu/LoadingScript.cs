using Countersteer.Engine;

namespace Countersteer.Game.Menu;

/// <summary>The loading scene. For now only its way-home flag.</summary>
public sealed class LoadingScript : Component
{
    /// <summary>The next loading scene returns to the garage, showing an advertisement on the way.</summary>
    public static bool Home;
}

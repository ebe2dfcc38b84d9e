namespace Countersteer.Engine.Rendering;

/// <summary>How much the host spends on the picture; the game sets it from the player's graphics preset.</summary>
public sealed class RenderQuality
{
    /// <summary>A sun shadow map of this many texels a side; 0 for no shadows.</summary>
    public int ShadowMapSize = 2048;
    /// <summary>Whether image effects that cost a deferred path (reflections) run.</summary>
    public bool Reflections = true;
    public bool Fog = true;
    /// <summary>The 3-D view is drawn at this fraction of the window's size and scaled up.</summary>
    public float ResolutionScale = 1f;
    /// <summary>Smooths the 3-D view's edges with a full-screen pass.</summary>
    public bool AntiAliasing;
    /// <summary>Draw at the display's rate, poses blended between the last two game frames.</summary>
    public bool SmoothMotion = true;

    /// <summary>Bumped by <see cref="Changed"/> so the host rebuilds what depends on it.</summary>
    public int Version { get; private set; }

    public void Changed() => Version++;
}

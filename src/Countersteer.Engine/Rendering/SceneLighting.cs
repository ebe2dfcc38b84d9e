using System.Numerics;

namespace Countersteer.Engine.Rendering;

/// <summary>A scene's light, fog and sky: one directional light, ambient light and linear distance fog.</summary>
public sealed class SceneLighting
{
    /// <summary>The direction the sunlight travels, in world space.</summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Colour SunColour = new(1f, 0.96f, 0.88f);
    public Colour Ambient = new(0.42f, 0.45f, 0.52f);

    public bool FogEnabled = true;
    public Colour FogColour = new(0.70f, 0.78f, 0.86f);
    /// <summary>Distance from the camera where fog begins and where it is total.</summary>
    public float FogStart = 60f;
    public float FogEnd = 400f;

    /// <summary>The sky gradient behind everything: top of the screen to the horizon.</summary>
    public Colour SkyTop = new(0.25f, 0.45f, 0.78f);
    public Colour SkyHorizon = new(0.72f, 0.80f, 0.88f);
}

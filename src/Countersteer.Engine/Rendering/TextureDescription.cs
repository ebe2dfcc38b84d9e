namespace Countersteer.Engine.Rendering;

/// <summary>The patterns the texture generator knows.</summary>
public enum TexturePattern
{
    Solid,
    /// <summary>Smooth value noise between the two colours.</summary>
    Noise,
    /// <summary>Fine grain with light and dark speckles.</summary>
    Asphalt,
    /// <summary>Asphalt with white edge lines and a dashed centre line; u across, v along.</summary>
    Road,
    Grass,
    /// <summary>Bands across v, alternating the two colours (kerbs, barriers).</summary>
    Stripes,
    Checker,
    /// <summary>Vertical gradient, first colour at the top.</summary>
    Gradient,
    /// <summary>A round dot fading to transparent at its edge (particles).</summary>
    SoftDot,
    /// <summary>Opaque along the middle of u, fading out at both edges, with tread grain (tyre marks).</summary>
    SoftBand,
    /// <summary>First colour in the middle, fading smoothly to the second towards all four edges (screen-edge masks).</summary>
    EdgeFade,
    /// <summary>Independent random channels per pixel, no smoothing (dither and jitter).</summary>
    WhiteNoise,
    /// <summary>
    /// A facade: Frequency rows and columns of window panes on a wall of the first colour, about half of them lit in
    /// the second colour, each a little warmer or cooler than the next, the rest dark glass.
    /// </summary>
    Windows,
}

/// <summary>What a generated texture looks like; the same description always gives the same pixels.</summary>
public sealed record TextureDescription(
    TexturePattern Pattern,
    Colour First,
    Colour Second,
    int Size = 256,
    /// <summary>Features per texture side: noise cells, stripes or checker squares.</summary>
    float Frequency = 8f,
    int Seed = 1);

namespace Countersteer.Engine.Rendering;

/// <summary>
/// Named texture descriptions, game-wide. Materials refer to textures by these names; the host
/// generates the pixels once per name and keeps them on the GPU. Safe to use from several threads: a scene may be
/// built on a worker while the host sets up its renderer.
/// </summary>
public static class TextureLibrary
{
    private static readonly Lock s_gate = new();
    private static readonly Dictionary<string, TextureDescription> s_descriptions = new(StringComparer.Ordinal)
    {
        ["white"] = new(TexturePattern.Solid, Colour.White, Colour.White, Size: 4),
        ["asphalt"] = new(TexturePattern.Asphalt, new Colour(0.23f, 0.23f, 0.25f), new Colour(0.34f, 0.34f, 0.36f), Seed: 3),
        ["road"] = new(TexturePattern.Road, new Colour(0.22f, 0.22f, 0.24f), new Colour(0.92f, 0.92f, 0.88f), Seed: 4),
        ["grass"] = new(TexturePattern.Grass, new Colour(0.20f, 0.42f, 0.14f), new Colour(0.36f, 0.58f, 0.22f), Frequency: 10, Seed: 5),
        ["dirt"] = new(TexturePattern.Noise, new Colour(0.45f, 0.33f, 0.22f), new Colour(0.62f, 0.50f, 0.36f), Frequency: 12, Seed: 6),
        ["sand"] = new(TexturePattern.Noise, new Colour(0.76f, 0.66f, 0.46f), new Colour(0.86f, 0.78f, 0.58f), Frequency: 16, Seed: 7),
        ["snow"] = new(TexturePattern.Noise, new Colour(0.84f, 0.88f, 0.94f), new Colour(0.98f, 0.98f, 1f), Frequency: 10, Seed: 8),
        ["concrete"] = new(TexturePattern.Noise, new Colour(0.55f, 0.55f, 0.53f), new Colour(0.70f, 0.70f, 0.68f), Frequency: 24, Seed: 9),
        ["kerb"] = new(TexturePattern.Stripes, new Colour(0.85f, 0.12f, 0.10f), new Colour(0.95f, 0.95f, 0.95f), Size: 64, Frequency: 2),
        ["checker"] = new(TexturePattern.Checker, new Colour(0.1f, 0.1f, 0.1f), new Colour(0.95f, 0.95f, 0.95f), Size: 64, Frequency: 8),
        ["noise"] = new(TexturePattern.Noise, new Colour(0.5f, 0.5f, 0.5f), Colour.White, Frequency: 8, Seed: 10),
        ["smoke"] = new(TexturePattern.SoftDot, Colour.White, Colour.White, Size: 64),
        ["skidmark"] = new(TexturePattern.SoftBand, Colour.White, Colour.White, Size: 64, Seed: 14),
        // Reflections fade out towards the screen's edges, where their rays leave the picture.
        ["SSR/ssrMaskSoft"] = new(TexturePattern.EdgeFade, Colour.White, Colour.Black, Size: 128, Frequency: 6),
        ["SSR/Noise"] = new(TexturePattern.WhiteNoise, Colour.White, Colour.White, Size: 64, Seed: 15),
        ["sky"] = new(TexturePattern.Gradient, new Colour(0.25f, 0.45f, 0.78f), new Colour(0.72f, 0.80f, 0.88f), Size: 64),
    };

    /// <summary>Bumped on every registration so a host can drop textures whose description changed.</summary>
    public static int Version => Volatile.Read(ref s_version);
    private static int s_version;

    /// <summary>The names known now.</summary>
    public static string[] Names
    {
        get
        {
            lock (s_gate) return [.. s_descriptions.Keys];
        }
    }

    /// <summary>Adds or replaces a named texture.</summary>
    public static void Register(string name, TextureDescription description)
    {
        lock (s_gate)
        {
            s_descriptions[name] = description;
            s_version++;
        }
    }

    public static bool TryGet(string name, out TextureDescription description)
    {
        lock (s_gate) return s_descriptions.TryGetValue(name, out description!);
    }
}

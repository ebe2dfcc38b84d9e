using Countersteer.Engine;
using Countersteer.Engine.Rendering;

namespace Countersteer.Game.Content.Scenes;

/// <summary>The generated textures of the environments, registered once for the whole run.</summary>
internal static class CourseTextures
{
    public const string StadiumFloor = "stadium floor";
    public const string Crowd = "crowd";
    public const string StadiumBarrier = "stadium barrier";
    public const string DustRoad = "dust road";
    public const string DustBerm = "dust berm";
    public const string Desert = "desert";
    public const string TyreWall = "tyre wall";
    public const string Rock = "rock";
    public const string ArenaBarrier = "arena barrier";

    private static bool s_registered;

    public static void Register()
    {
        // Every registration makes the host regenerate its textures: do it once, and only for names not yet known.
        if (s_registered) return;
        s_registered = true;
        Add(StadiumFloor, new TextureDescription(TexturePattern.Noise, new Colour(0.13f, 0.14f, 0.17f), new Colour(0.22f, 0.23f, 0.27f), Frequency: 24, Seed: 31));
        // A dark crowd speckled with lit faces.
        Add(Crowd, new TextureDescription(TexturePattern.Asphalt, new Colour(0.10f, 0.10f, 0.18f), new Colour(1f, 0.86f, 0.70f), Size: 128, Seed: 32));
        Add(StadiumBarrier, new TextureDescription(TexturePattern.Stripes, new Colour(0.10f, 0.28f, 0.85f), new Colour(0.94f, 0.94f, 0.97f), Size: 64, Frequency: 2));
        Add(DustRoad, new TextureDescription(TexturePattern.Noise, new Colour(0.50f, 0.36f, 0.23f), new Colour(0.68f, 0.53f, 0.37f), Frequency: 20, Seed: 33));
        Add(DustBerm, new TextureDescription(TexturePattern.Noise, new Colour(0.38f, 0.27f, 0.17f), new Colour(0.52f, 0.39f, 0.26f), Frequency: 32, Seed: 34));
        Add(Desert, new TextureDescription(TexturePattern.Noise, new Colour(0.78f, 0.65f, 0.45f), new Colour(0.90f, 0.80f, 0.62f), Frequency: 10, Seed: 35));
        Add(TyreWall, new TextureDescription(TexturePattern.Stripes, new Colour(0.07f, 0.07f, 0.08f), new Colour(0.22f, 0.22f, 0.24f), Size: 64, Frequency: 4));
        Add(Rock, new TextureDescription(TexturePattern.Noise, new Colour(0.50f, 0.27f, 0.16f), new Colour(0.74f, 0.46f, 0.29f), Frequency: 12, Seed: 36));
        Add(ArenaBarrier, new TextureDescription(TexturePattern.Stripes, new Colour(0.98f, 0.76f, 0.08f), new Colour(0.10f, 0.10f, 0.11f), Size: 64, Frequency: 3));
    }

    private static void Add(string name, TextureDescription description)
    {
        if (!TextureLibrary.TryGet(name, out var known) || known != description) TextureLibrary.Register(name, description);
    }
}

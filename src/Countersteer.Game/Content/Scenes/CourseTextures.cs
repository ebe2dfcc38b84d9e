/*
 * Fills TextureLibrary with the two-colour generated patterns that the environment looks refer to
 * by name. CourseLooks calls Register at the start of both Surfaces and Dress, so the names are in
 * the library before a look builds its materials. The first call passes every description through
 * Add, which leaves out those the library already holds, and a static flag turns later calls into
 * a plain return. A look and the library share only the name constant, so recolouring an
 * environment's texture means editing its description here and not the look.
 */
using Countersteer.Engine;
using Countersteer.Engine.Rendering;

namespace Countersteer.Game.Content.Scenes;

/// <summary>The generated textures of the environments, registered once for the whole run.</summary>
internal static class CourseTextures
{
    /// <summary>
    /// These names share one library with names that materials write as plain literals, such as
    /// "road", "asphalt" and "checker". A new constant must differ from those, or Add would
    /// register its description under a name other materials already use.
    /// </summary>
    public const string StadiumFloor = "stadium floor";
    public const string Crowd = "crowd";
    public const string StadiumBarrier = "stadium barrier";
    public const string DustRoad = "dust road";
    public const string DustBerm = "dust berm";
    public const string Desert = "desert";
    public const string TyreWall = "tyre wall";
    public const string Rock = "rock";
    public const string ArenaBarrier = "arena barrier";
    public const string ForestFloor = "forest floor";
    public const string ForestKerb = "forest kerb";
    public const string LogBarrier = "log barrier";
    public const string Bark = "bark";
    public const string Needles = "needles";
    public const string RedRock = "red rock";
    public const string RedSand = "red sand";
    public const string CanyonBarrier = "canyon barrier";
    public const string SnowRoad = "snow road";
    public const string SnowBank = "snow bank";
    public const string TunnelTiles = "tunnel tiles";
    public const string TunnelBarrier = "tunnel barrier";
    /// <summary>
    /// CityLook tints this per tower through vertex colours, with red running from 0.55 to just
    /// under 1, so a change to its two colours shows on the whole skyline.
    /// </summary>
    public const string Windows = "windows";
    public const string Pavement = "pavement";
    public const string StreetBarrier = "street barrier";
    public const string KerbStone = "kerb stone";
    public const string Ticker = "ticker";
    public const string Alpine = "alpine";
    public const string Guardrail = "guardrail";
    public const string Granite = "granite";

    /// <summary>
    /// Static, so it outlives a scene: the second course of a run finds it true and registers
    /// nothing.
    /// </summary>
    private static bool s_registered;

    /// <summary>
    /// A new name constant needs a matching Add below, since declaring it puts nothing in the
    /// library.
    /// </summary>
    public static void Register()
    {
        // Every registration makes the host regenerate its textures: do it once, and only for names not yet known.
        if (s_registered) return;
        s_registered = true;
        // Noise, asphalt and window patterns carry a seed, each its own: 31 to 36 and 41 to 50.
        // Stripes and checkers give none. Sizes and frequencies left out fall back to
        // TextureDescription's defaults.
        Add(StadiumFloor, new TextureDescription(TexturePattern.Noise, new Colour(0.13f, 0.14f, 0.17f), new Colour(0.22f, 0.23f, 0.27f), Frequency: 24, Seed: 31));
        // A dark crowd speckled with lit faces.
        Add(Crowd, new TextureDescription(TexturePattern.Asphalt, new Colour(0.10f, 0.10f, 0.18f), new Colour(1f, 0.86f, 0.70f), Size: 128, Seed: 32));
        Add(StadiumBarrier, new TextureDescription(TexturePattern.Stripes, new Colour(0.10f, 0.28f, 0.85f), new Colour(0.94f, 0.94f, 0.97f), Size: 64, Frequency: 2));
        Add(DustRoad, new TextureDescription(TexturePattern.Noise, new Colour(0.50f, 0.36f, 0.23f), new Colour(0.68f, 0.53f, 0.37f), Frequency: 20, Seed: 33));
        // Darker than DustRoad in both colours (red 0.38 against 0.50, and 0.52 against 0.68),
        // which keeps the two surfaces apart.
        Add(DustBerm, new TextureDescription(TexturePattern.Noise, new Colour(0.38f, 0.27f, 0.17f), new Colour(0.52f, 0.39f, 0.26f), Frequency: 32, Seed: 34));
        // The lowest frequency of the noise entries, so the broadest patches; DustBerm's 32 is the
        // finest.
        Add(Desert, new TextureDescription(TexturePattern.Noise, new Colour(0.78f, 0.65f, 0.45f), new Colour(0.90f, 0.80f, 0.62f), Frequency: 10, Seed: 35));
        Add(TyreWall, new TextureDescription(TexturePattern.Stripes, new Colour(0.07f, 0.07f, 0.08f), new Colour(0.22f, 0.22f, 0.24f), Size: 64, Frequency: 4));
        Add(Rock, new TextureDescription(TexturePattern.Noise, new Colour(0.50f, 0.27f, 0.16f), new Colour(0.74f, 0.46f, 0.29f), Frequency: 12, Seed: 36));
        Add(ArenaBarrier, new TextureDescription(TexturePattern.Stripes, new Colour(0.98f, 0.76f, 0.08f), new Colour(0.10f, 0.10f, 0.11f), Size: 64, Frequency: 3));
        // Needles and moss: the soft floor under the trees.
        Add(ForestFloor, new TextureDescription(TexturePattern.Noise, new Colour(0.17f, 0.20f, 0.09f), new Colour(0.33f, 0.29f, 0.15f), Frequency: 28, Seed: 41));
        Add(ForestKerb, new TextureDescription(TexturePattern.Stripes, new Colour(0.12f, 0.38f, 0.16f), new Colour(0.92f, 0.90f, 0.80f), Size: 64, Frequency: 2));
        Add(LogBarrier, new TextureDescription(TexturePattern.Stripes, new Colour(0.30f, 0.19f, 0.10f), new Colour(0.45f, 0.31f, 0.18f), Size: 64, Frequency: 5));
        Add(Bark, new TextureDescription(TexturePattern.Noise, new Colour(0.20f, 0.13f, 0.08f), new Colour(0.36f, 0.25f, 0.16f), Frequency: 30, Seed: 42));
        Add(Needles, new TextureDescription(TexturePattern.Noise, new Colour(0.06f, 0.20f, 0.08f), new Colour(0.14f, 0.34f, 0.13f), Frequency: 20, Seed: 43));
        Add(RedRock, new TextureDescription(TexturePattern.Noise, new Colour(0.46f, 0.20f, 0.13f), new Colour(0.72f, 0.40f, 0.26f), Frequency: 14, Seed: 44));
        // Both colours are lighter than RedRock's in every channel, so rock stands out against
        // sand.
        Add(RedSand, new TextureDescription(TexturePattern.Noise, new Colour(0.68f, 0.36f, 0.20f), new Colour(0.82f, 0.52f, 0.32f), Frequency: 22, Seed: 45));
        Add(CanyonBarrier, new TextureDescription(TexturePattern.Stripes, new Colour(0.95f, 0.95f, 0.92f), new Colour(0.72f, 0.12f, 0.08f), Size: 64, Frequency: 3));
        // Grey tarmac showing through a dusting of snow.
        Add(SnowRoad, new TextureDescription(TexturePattern.Asphalt, new Colour(0.36f, 0.38f, 0.42f), new Colour(0.86f, 0.90f, 0.95f), Seed: 46));
        // No channel drops below 0.80, while SnowRoad's grey goes down to 0.36: that gap separates
        // bank from road.
        Add(SnowBank, new TextureDescription(TexturePattern.Noise, new Colour(0.80f, 0.85f, 0.93f), new Colour(1f, 1f, 1f), Frequency: 16, Seed: 47));
        Add(TunnelTiles, new TextureDescription(TexturePattern.Checker, new Colour(0.62f, 0.60f, 0.55f), new Colour(0.74f, 0.72f, 0.66f), Size: 64, Frequency: 16));
        Add(TunnelBarrier, new TextureDescription(TexturePattern.Stripes, new Colour(0.96f, 0.56f, 0.06f), new Colour(0.16f, 0.16f, 0.17f), Size: 64, Frequency: 4));
        // Dark facades with lit windows: drawn unlit, so the lit panes glow at night.
        Add(Windows, new TextureDescription(TexturePattern.Windows, new Colour(0.05f, 0.055f, 0.08f), new Colour(0.66f, 0.54f, 0.34f), Size: 128, Frequency: 8, Seed: 50));
        Add(Pavement, new TextureDescription(TexturePattern.Checker, new Colour(0.40f, 0.40f, 0.42f), new Colour(0.47f, 0.47f, 0.49f), Size: 64, Frequency: 8));
        Add(StreetBarrier, new TextureDescription(TexturePattern.Stripes, new Colour(0.88f, 0.88f, 0.86f), new Colour(0.80f, 0.10f, 0.10f), Size: 64, Frequency: 2));
        // The two greys are close, 0.62 and 0.74 in red, so the stripes read as joints between
        // stones and not as painted bands like ForestKerb's green and cream.
        Add(KerbStone, new TextureDescription(TexturePattern.Stripes, new Colour(0.62f, 0.62f, 0.60f), new Colour(0.74f, 0.74f, 0.72f), Size: 64, Frequency: 6));
        // CityLook draws the board unlit, so the amber squares keep their full colour in the night
        // lighting.
        Add(Ticker, new TextureDescription(TexturePattern.Checker, new Colour(0.15f, 0.03f, 0.02f), new Colour(1f, 0.62f, 0.12f), Size: 64, Frequency: 16));
        Add(Alpine, new TextureDescription(TexturePattern.Noise, new Colour(0.26f, 0.34f, 0.18f), new Colour(0.46f, 0.46f, 0.38f), Frequency: 18, Seed: 48));
        Add(Guardrail, new TextureDescription(TexturePattern.Stripes, new Colour(0.70f, 0.72f, 0.74f), new Colour(0.52f, 0.54f, 0.57f), Size: 64, Frequency: 3));
        Add(Granite, new TextureDescription(TexturePattern.Noise, new Colour(0.40f, 0.40f, 0.42f), new Colour(0.62f, 0.61f, 0.60f), Frequency: 16, Seed: 49));
    }

    private static void Add(string name, TextureDescription description)
    {
        // The description is compared only when the name was found. A known name with an equal
        // description costs no registration; one with a different description is registered again
        // with the version given here.
        if (!TextureLibrary.TryGet(name, out var known) || known != description) TextureLibrary.Register(name, description);
    }
}

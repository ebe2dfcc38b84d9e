namespace Countersteer.Game;

/// <summary>How a run of the game begins: what the command line, a test or a benchmark asks for.</summary>
/// <param name="Scene">The scene to open, or null for the start scene.</param>
/// <param name="Car">Car number 1 to 20 for the test lot, or null for the first car.</param>
/// <param name="Seed">Seed of the game's randoms, or null for a time-based one.</param>
/// <param name="DataDirectory">Where saved progress and the log live, or null for in memory only.</param>
/// <param name="Frames">Quit after this many frames, or null to run until closed.</param>
/// <param name="Compete">A race opened straight from the start has three computer drivers.</param>
/// <param name="Graphics">A graphics preset to use and save, or null for the saved one.</param>
public sealed record GameStart(string? Scene = null, int? Car = null, int? Seed = null, string? DataDirectory = null, int? Frames = null, bool Compete = false,
    Menu.GraphicsPreset? Graphics = null);

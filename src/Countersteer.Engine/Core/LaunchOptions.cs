namespace Countersteer.Engine;

/// <summary>What the player asked for on the command line, for the game to read at start-up.</summary>
public static class LaunchOptions
{
    /// <summary>The scene to start in, or null for the game's own start scene.</summary>
    public static string? StartScene { get; set; }

    /// <summary>The car index asked for with <c>--car</c>, or null.</summary>
    public static int? Car { get; set; }

    public static int? Seed { get; set; }

    /// <summary>Where the store and the log live.</summary>
    public static string? DataDirectory { get; set; }

    /// <summary>Quit after this many frames, or run until closed when null.</summary>
    public static int? Frames { get; set; }

    public static bool Benchmark { get; set; }
}

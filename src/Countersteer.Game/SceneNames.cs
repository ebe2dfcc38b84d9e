namespace Countersteer.Game;

/// <summary>Every scene name the game knows. Scenes are loaded by these and no other strings.</summary>
public static class SceneNames
{
    public const string Start = "Start";
    public const string FirstTime = "first_time";
    public const string Garage = "Garage";
    public const string Loading = "Loading";

    public const string Stadium = "stadium";
    public const string Dust = "Dust";
    public const string Forest = "forest";
    public const string Rock = "Rock";
    public const string Snow = "Snow";
    public const string Tunnel = "Tunnel";
    public const string City = "City";
    public const string Mountain = "mountain";

    /// <summary>A small bowl for free drifting; no skid marks are laid there.</summary>
    public const string Arena = "Arena";

    /// <summary>The test lot: any car, no race.</summary>
    public const string DriveTest = "drive-test";

    /// <summary>The test lot with four cars sliding at once: the frame-time benchmark's load.</summary>
    public const string DriveTestLoad = "drive-test-load";

    /// <summary>A renderer check: a red box to the camera's right, a blue one above.</summary>
    public const string Axes = "axes";

    /// <summary>The environment scenes by environment number.</summary>
    public static readonly IReadOnlyList<string> Environments = [Stadium, Dust, Forest, Rock, Snow, Tunnel, City, Mountain];
}

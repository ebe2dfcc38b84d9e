using System.Globalization;

namespace Countersteer.Game.Menu;

/// <summary>The names of every key the game keeps in the store.</summary>
public static class SavedKeys
{
    /// <summary>Present once the first-run initialisation has run.</summary>
    public const string FirstTime = "FirstTime1";
    /// <summary>The drift-point balance.</summary>
    public const string DriftPoints = "DriftPoitns";
    /// <summary>Running total for the leaderboard.</summary>
    public const string TotalPoints = "totalpoints";
    public const string LastSelected = "LastSelected";
    public const string Sounds = "Sounds";
    public const string Music = "Music";
    public const string Skids = "Skids";
    public const string Controller = "controller";

    /// <summary>"Car1" to "Car20": 1 when unlocked.</summary>
    public static string Car(int number) => "Car" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The car's paint, RRGGBBAA.</summary>
    public static string CarColor(string carId) => carId + "color";

    /// <summary>"Track1" to "Track8": 1 when unlocked; n is the environment number + 1.</summary>
    public static string Track(int number) => "Track" + number.ToString(CultureInfo.InvariantCulture);
}

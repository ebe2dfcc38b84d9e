using System.Globalization;
using Countersteer.Engine;
using Countersteer.Game.Content.Cars;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Services.Networks;

/// <summary>The game's own advertising: what is still locked in the player's store, and tips for the road.</summary>
internal static class AdCreatives
{
    /// <summary>What the garage charges for any environment.</summary>
    public const int EnvironmentPrice = MainMenuHandler.EnvironmentPrice;

    /// <summary>Characters a body line may take on the card.</summary>
    public const int LineLength = 46;

    /// <summary>The names the cards give environments 0 to 7.</summary>
    public static readonly IReadOnlyList<string> EnvironmentNames = ["STADIUM", "DUST TRACK", "FOREST", "ROCKS", "SNOW", "TUNNEL", "CITY", "MOUNTAIN"];

    public static readonly IReadOnlyList<string> Tips =
    [
        "Hold the car at ten degrees or more to score: the faster and the wider the slide, the more it earns.",
        "Points bank after a short pause in the slide. Straighten up for a moment to keep them.",
        "A wall ends the slide under way and takes its points with it.",
        "Driving the wrong way or in reverse throws away the slide under way.",
        "Against the bots the place goes to the most banked points, not to the first car home.",
        "Watch a video in the garage to the end and 4500 points join your balance.",
    ];

    private static readonly Colour TipAccent = new(0.18f, 0.62f, 0.95f);
    private static readonly Colour EnvironmentAccent = new(0.45f, 0.9f, 0.55f);

    /// <summary>A locked car, a locked environment or a tip, each kind on offer equally often.</summary>
    public static AdCreative Pick(KeyValueStore store, GameRandom random)
    {
        var cars = new List<int>();
        for (var i = 1; i < CarCatalog.Cars.Count; i++)
            if (store.GetInt(SavedKeys.Car(i + 1)) != 1) cars.Add(i);
        var environments = new List<int>();
        for (var e = 2; e < EnvironmentNames.Count; e++)
            if (store.GetInt(SavedKeys.Track(e + 1)) != 1) environments.Add(e);

        var kinds = new List<AdCreativeKind>(3) { AdCreativeKind.Tip };
        if (cars.Count > 0) kinds.Add(AdCreativeKind.Car);
        if (environments.Count > 0) kinds.Add(AdCreativeKind.Environment);
        return kinds[random.Range(0, kinds.Count)] switch
        {
            AdCreativeKind.Car => Car(cars[random.Range(0, cars.Count)]),
            AdCreativeKind.Environment => Environment(environments[random.Range(0, environments.Count)]),
            _ => Tip(random.Range(0, Tips.Count)),
        };
    }

    public static AdCreative Car(int index)
    {
        var car = CarCatalog.Cars[index];
        var price = (int)car.Price;
        return new AdCreative(AdCreativeKind.Car, "LOCKED CAR", car.Name.ToUpperInvariant(),
            [$"Speed {Rating(car.SpeedRating)}   Drift {Rating(car.DriftRating)}   Control {Rating(car.ControlRating)}", "Waiting for you in the garage."],
            price, car.Paint);
    }

    public static AdCreative Environment(int number) =>
        new(AdCreativeKind.Environment, "NEW GROUND", EnvironmentNames[number],
            ["A whole new course to slide round.", "Open it from the environment chooser."], EnvironmentPrice, EnvironmentAccent);

    public static AdCreative Tip(int index) => new(AdCreativeKind.Tip, "DRIVING TIP", "TIP " + (index + 1).ToString(CultureInfo.InvariantCulture), Wrap(Tips[index], LineLength), 0, TipAccent);

    /// <summary>A rating of 0 to 1 as marks out of ten.</summary>
    private static string Rating(float rating) =>
        Math.Clamp((int)MathF.Round(rating * 10f), 0, 10).ToString(CultureInfo.InvariantCulture) + "/10";

    /// <summary>Breaks a text at spaces into lines of at most <paramref name="width"/> characters (a longer word keeps a line of its own).</summary>
    public static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length == 0) line = word;
            else if (line.Length + 1 + word.Length <= width) line += " " + word;
            else
            {
                lines.Add(line);
                line = word;
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}

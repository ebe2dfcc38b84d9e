using System.Text.Json;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Menu;
using Countersteer.Game.Race;

namespace Countersteer.Game.Tests.Race;

public sealed class JourneyEndToEndTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("countersteer-journey-").FullName;

    public void Dispose()
    {
        CountersteerGame.ResetSharedState();
        Directory.Delete(_folder, recursive: true);
    }

    // The whole of a second launch as a player goes through it, every input a recorded event: what was bought is
    // paid for and kept, the race is ranked, and the garage shows the balance the save holds.
    [Fact]
    public void A_second_launch_buys_paints_races_in_the_dust_and_comes_home_to_the_balance_it_saved()
    {
        var data = Path.Combine(_folder, "data");
        PlayerJourney.PrepareData(data);
        var script = new StringWriter();
        using var journey = new PlayerJourney(data, script);
        journey.Play();

        Assert.Equal([SceneNames.Garage, SceneNames.Loading, SceneNames.Dust, SceneNames.Loading, SceneNames.Garage], journey.Scenes);
        // The second car (2500) and the forest (25000).
        Assert.Equal(PlayerJourney.StartingPoints - 2500 - MainMenuHandler.EnvironmentPrice, journey.BalanceAfterPurchases);

        Assert.True(journey.Earned > 0, "the pilot banked nothing");
        // Slow off the line, the player catches rivals in the bends: a slide with one on the screen.
        Assert.True(journey.RivalsInView >= 1 && journey.BestDriftInView > 20f, $"best slide {journey.BestDriftInView:0}° with {journey.RivalsInView} rivals in view");
        Assert.Equal(3, journey.OpponentsBanked.Length);
        Assert.All(journey.OpponentsBanked, banked => Assert.True(banked > 0, "an opponent banked nothing"));
        // Ranked by banked points against the three rivals.
        Assert.Equal(1 + journey.OpponentsBanked.Count(b => b > journey.Earned), journey.PlayerPlace);
        Assert.Equal(new[] { "1st", "2nd", "3rd", "4th" }[journey.PlayerPlace - 1], journey.Position.Split(' ')[^1].TrimEnd('!'));

        Assert.Null(journey.Scene.Find(AdCardScreen.RootName));
        using var saved = JsonDocument.Parse(File.ReadAllText(journey.SaveFile));
        var integers = saved.RootElement.GetProperty("Integers");
        var balance = integers.GetProperty(SavedKeys.DriftPoints).GetInt32();
        Assert.Equal(journey.BalanceAfterPurchases + journey.Earned, balance);
        Assert.Equal(balance.ToString(), journey.ShownBalance);
        Assert.Equal(1, integers.GetProperty("Car2").GetInt32());
        Assert.Equal(1, integers.GetProperty("Track3").GetInt32());
        Assert.Equal(1, integers.GetProperty(SavedKeys.LastSelected).GetInt32());
        Assert.Equal("EB1A1AFF", saved.RootElement.GetProperty("Strings").GetProperty("Car2color").GetString());

        // The script holds the garage's clicks, the pilot's keys and the card's close, each on its frame.
        var lines = script.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.EndsWith(" key-down W", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" key-down A", StringComparison.Ordinal));
        Assert.True(lines.Select(l => int.Parse(l.Split(' ')[0])).Order().SequenceEqual(lines.Select(l => int.Parse(l.Split(' ')[0]))));
    }
}

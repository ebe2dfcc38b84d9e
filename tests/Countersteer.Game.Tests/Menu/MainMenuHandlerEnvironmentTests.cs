/*
 * Checks the environment chooser: what a track costs, how choosing one opens the car panel in play
 * mode, how to back out of it and how a race starts. Solo and Compete both open the chooser and
 * set isBot to false or true. Track buttons and store keys count from 1 while EnviromentNumber
 * counts from 0, so Track3 is environment 2. Tests that need points or unlocks put them in the
 * store through Reopen, and then compare the store, the static fields and the visible panels.
 */
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Tests.Menu;

public sealed class MainMenuHandlerEnvironmentTests : GarageTests
{
    /// <summary>
    /// The lock badge is the first child of the track's button, so this depends on the order of the
    /// children. It is active while the environment has still to be bought.
    /// </summary>
    private bool BadgeShown(int environment) => Menu.Tracks[environment].Transform.GetChild(0).Owner.ActiveSelf;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Environments_0_and_1_never_charge_whatever_the_store_holds(int environment)
    {
        // Both flags say locked and the balance would cover the price, so a wrong charge would
        // show as 30000 - 25000 = 5000.
        Reopen(store =>
        {
            store.SetInt("DriftPoitns", 30000);
            store.SetInt("Track1", 0);
            store.SetInt("Track2", 0);
        });
        _garage.Click("Solo");
        _garage.Click("Track" + (environment + 1));
        Assert.Equal(30000, MainMenuHandler.CurrentDiftPoints);
        Assert.Equal(environment, MainMenuHandler.EnviromentNumber);
        Assert.True(Menu.GaragePanel.ActiveSelf);
        Assert.False(Menu.EnviromentPanel.ActiveSelf);
        Assert.False(Menu.MapErrorMessage.ActiveSelf);
    }

    [Theory]
    [InlineData(25000, true)]
    [InlineData(24999, false)]
    public void A_locked_environment_costs_25000_or_shows_the_notice(int balance, bool bought)
    {
        // 25000 meets the price exactly and leaves 0; 24999 misses it by one and must stay
        // untouched in the static field, the store and the text.
        Reopen(store => store.SetInt("DriftPoitns", balance));
        _garage.Click("Compete");
        Assert.True(BadgeShown(2));
        _garage.Click("Track3");

        Assert.Equal(bought ? 0 : balance, MainMenuHandler.CurrentDiftPoints);
        Assert.Equal(bought ? 0 : balance, Store.GetInt("DriftPoitns"));
        Assert.Equal(bought ? 1 : 0, Store.GetInt("Track3"));
        Assert.Equal(!bought, BadgeShown(2));
        Assert.Equal(!bought, Menu.MapErrorMessage.ActiveSelf);
        Assert.Equal(bought, Menu.GaragePanel.ActiveSelf);
        Assert.Equal(bought ? "0" : balance.ToString(), Menu.DriftPointsText.Value);
        // Compared only after a purchase; a refusal leaves the chooser open with nothing picked to
        // check.
        if (bought) Assert.Equal(2, MainMenuHandler.EnviromentNumber);
        // The notice takes itself down without a click, and 1.6 s is enough for it to be gone.
        _garage.Runner.RunFor(1.6f, GarageFixture.Frame);
        Assert.False(Menu.MapErrorMessage.ActiveSelf);
    }

    [Fact]
    public void An_unlocked_environment_is_free_and_the_badges_show_the_stored_state_after_a_restart()
    {
        Reopen(store =>
        {
            store.SetInt("DriftPoitns", 50000);
            store.SetInt("Track5", 1);
        });
        // Only Track5 was written, so environment 4 loses its badge and 3 keeps it. Environment 0
        // has none, although no flag was set for it here.
        Assert.False(BadgeShown(4));
        Assert.True(BadgeShown(3));
        Assert.False(BadgeShown(0));
        _garage.Click("Solo");
        _garage.Click("Track5");
        Assert.Equal(50000, MainMenuHandler.CurrentDiftPoints);
        Assert.Equal(4, MainMenuHandler.EnviromentNumber);

        _garage.Restart();
        Assert.False(BadgeShown(4));
        Assert.True(BadgeShown(7));
    }

    [Fact]
    public void Play_mode_shows_the_play_button_and_its_back_button_returns_to_the_chooser_over_the_main_panel()
    {
        _garage.Click("Solo");
        Assert.False(MainMenuHandler.isBot);
        _garage.Click("Track2");
        // The same panel serves the garage and play mode. With isGarage false and an owned car it
        // offers the play button in place of the lock.
        Assert.True(Menu.PlayButton.ActiveSelf);
        Assert.False(Menu.LockButton.ActiveSelf);
        Assert.False(Menu.isGarage);

        _garage.Click("Back");
        Assert.False(Menu.GaragePanel.ActiveSelf);
        Assert.True(Menu.EnviromentPanel.ActiveSelf);
        Assert.True(Menu.MainPanel.ActiveSelf);
        // Escape closes only the chooser; the main panel was already active beneath it and stays.
        _garage.Key(Key.Escape);
        Assert.False(Menu.EnviromentPanel.ActiveSelf);
        Assert.True(Menu.MainPanel.ActiveSelf);
    }

    // Backing out of play mode leaves the main panel under the chooser; a second choice must not leave it under the
    // car panel, where its texts show through and its buttons still take clicks.
    [Fact]
    public void A_second_choice_after_backing_out_of_play_mode_shows_the_car_panel_alone()
    {
        // Taken while the main panel is showing, so the later click can land on the spot where its
        // Garage button was. If that button still took clicks, isGarage would turn true.
        var garageButton = _garage.Element<Engine.UI.UiElement>("Garage").ScreenPosition;
        _garage.Click("Compete");
        _garage.Click("Track2");
        _garage.Click("Back");
        _garage.Click("Track1");
        Assert.True(Menu.GaragePanel.ActiveSelf);
        Assert.False(Menu.MainPanel.ActiveSelf);
        Assert.False(Menu.EnviromentPanel.ActiveSelf);

        _garage.ClickAt(garageButton);
        Assert.False(Menu.isGarage);
        Assert.True(Menu.PlayButton.ActiveSelf);
        _garage.Key(Key.Escape);
        Assert.True(Menu.EnviromentPanel.ActiveSelf);
    }

    [Fact]
    public void A_locked_car_browsed_to_in_the_garage_cannot_be_raced_in_play_mode()
    {
        _garage.Click("Garage");
        // Moves to car 1, which has not been bought. Leaving the garage does not reset currentCar,
        // so play mode opens on that car with the lock button; going left returns to car 0, which
        // can be raced.
        _garage.Key(Key.Right);
        _garage.Key(Key.Escape);
        _garage.Click("Compete");
        _garage.Click("Track1");
        Assert.Equal(1, MainMenuHandler.currentCar);
        Assert.False(Menu.PlayButton.ActiveSelf);
        Assert.True(Menu.LockButton.ActiveSelf);
        _garage.Key(Key.Left);
        Assert.True(Menu.PlayButton.ActiveSelf);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("keys")]
    [InlineData("pad")]
    public void Starting_a_race_copies_the_paint_stores_the_car_and_loads_the_loading_scene(string how)
    {
        // Car3 is the car at index 2. It has to be owned, or the panel would show the lock button
        // and the last key press could not start a race.
        Reopen(store => store.SetInt("Car3", 1));
        // Down to COMPETE and press; the tracks open with the first ringed, so right once to the second and press; on
        // to the third car and race. The pad's d-pad right also holds D, the steer key, which browses the cars.
        Key[] keys = how == "pad"
            ? [Key.PadDown, Key.PadDown, Key.PadSouth, Key.PadRight, Key.PadSouth, Key.D, Key.D]
            : [Key.Down, Key.Down, Key.Enter, Key.Right, Key.Enter, Key.Right, Key.Right];
        // The clicks replace the way to the second track, so only the last two keys remain: two
        // presses of Right, from car 0 to car 2.
        if (how == "mouse")
        {
            _garage.Click("Compete");
            _garage.Click("Track2");
            keys = keys[^2..];
        }
        foreach (var key in keys) _garage.Key(key);
        // Read before the race starts, because the garage scene and its cars are left behind when
        // the loading scene takes over.
        var paint = Menu.cars[2].GetComponent<CarDetails>()!.body.Colour;
        _garage.Key(how == "pad" ? Key.PadSouth : Key.Enter);

        Assert.Equal(SceneNames.Loading, _garage.Scene.Name);
        Assert.Equal(paint, MainMenuHandler.carColor);
        Assert.Equal(2, Store.GetInt("LastSelected"));
        Assert.True(MainMenuHandler.isBot);

        // The next visit shows that car, and the race mode is chosen afresh.
        _garage.Revisit();
        Assert.Equal(2, MainMenuHandler.currentCar);
        Assert.True(Menu.cars[2].ActiveSelf);
        Assert.False(MainMenuHandler.isBot);
    }

    [Fact]
    public void A_random_race_with_only_the_first_car_and_two_environments_races_car_0_in_stadium_or_dust()
    {
        var seen = new HashSet<int>();
        // If both environments are equally likely, 40 draws miss one of them with a chance of 2 ×
        // 0.5^40, about 2 in a trillion. isBot and currentCar are set to wrong values before each
        // draw, so the checks pass only if RandomRace sets both itself.
        for (var i = 0; i < 40; i++)
        {
            MainMenuHandler.isBot = false;
            MainMenuHandler.currentCar = 5;
            Menu.RandomRace();
            Assert.True(MainMenuHandler.isBot);
            Assert.Equal(0, MainMenuHandler.currentCar);
            Assert.InRange(MainMenuHandler.EnviromentNumber, 0, 1);
            seen.Add(MainMenuHandler.EnviromentNumber);
        }
        Assert.Equal(2, seen.Count);
        // A step lets the requested scene change take place; the loop above keeps using the
        // garage's menu until then.
        _garage.Step();
        Assert.Equal(SceneNames.Loading, _garage.Scene.Name);
        Assert.Equal(0, Store.GetInt("LastSelected"));
    }
}

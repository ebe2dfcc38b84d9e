/*
 * Exercises the garage menu: the car carousel, buying, painting, the stat bars and the way Escape
 * moves between panels. Saved values are put in the store through Reopen, before the menu starts
 * and reads them; the tests then click, press keys or call the handler, and compare its static
 * fields, the screen and the store. Cars are indexed from 0 in the scene but numbered from 1 in
 * the store, so the car at index 0 is saved as "Car1" and "Car1color".
 */
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;
using Countersteer.Game.Content.Cars;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Tests.Menu;

public sealed class MainMenuHandlerTests : GarageTests
{
    /// <summary>
    /// Goes through Menu.cars on each call, so after a restart it is the new menu's car that is
    /// read, not one held from before.
    /// </summary>
    private CarDetails Car(int index) => Menu.cars[index].GetComponent<CarDetails>()!;

    [Fact]
    public void The_menu_starts_on_the_last_selected_car_with_its_balance_and_the_garage_panel_hidden()
    {
        Reopen(store =>
        {
            // The key must match letter for letter the one the menu reads, or the balance would
            // not arrive.
            store.SetInt("DriftPoitns", 1234);
            store.SetInt("LastSelected", 4);
        });
        Assert.Equal(4, MainMenuHandler.currentCar);
        Assert.Equal(1234, MainMenuHandler.CurrentDiftPoints);
        Assert.Equal("1234", Menu.DriftPointsText.Value);
        Assert.Equal("1234", Menu.DriftPointsText1.Value);
        Assert.Single(Menu.cars, c => c.ActiveSelf);
        Assert.True(Menu.cars[4].ActiveSelf);
        // Car5 is locked: its price shows, without a decimal point.
        Assert.Equal("11500", Menu.LockText.Value);
        Assert.True(Menu.LockButton.ActiveSelf);
        Assert.True(Menu.MainPanel.ActiveSelf);
        Assert.False(Menu.GaragePanel.ActiveSelf);
    }

    /// <summary>
    /// The rows cover a plain step each way and both ends: 19 plus 1 gives 0 and 0 minus 1 gives
    /// 19, so the carousel must hold twenty cars.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(19, 1, 0)]
    [InlineData(0, -1, 19)]
    [InlineData(7, -1, 6)]
    public void Next_and_previous_wrap_round_the_carousel(int from, int step, int expected)
    {
        Reopen(store => store.SetInt("LastSelected", from));
        _garage.Click("Garage");
        if (step > 0) Menu.nextCar();
        else Menu.PrevCar();
        Assert.Equal(expected, MainMenuHandler.currentCar);
        Assert.Single(Menu.cars, c => c.ActiveSelf);
        Assert.True(Menu.cars[expected].ActiveSelf);
        // The first car is already owned and shows no price; the others are still locked, so their
        // price text is expected.
        Assert.Equal(expected == 0 ? "" : MainMenuHandler.PriceText(Car(expected).price), Menu.LockText.Value);
    }

    [Fact]
    public void With_one_car_next_and_previous_stay_on_it_and_refresh_the_lock_display()
    {
        // The carousel is scene data: cut it down to the first car before the menu starts.
        CountersteerGame.ResetSharedState();
        // A separate runner is needed because the car list has to be cut between loading the scene
        // and its first step. It shares Store, so the test can change what the menu reads.
        using var runner = new HeadlessRunner(store: Store);
        new CountersteerGame().Install(runner.Engine);
        var menu = runner.Engine.LoadSceneNow(SceneNames.Garage).FindFirst<MainMenuHandler>()!;
        menu.cars = [menu.cars[0]];
        runner.Step(1);
        menu.GarageButton();
        // Marks the only car as locked while it is on show. The step wraps back to index 0, and
        // the price "0" appears only if the lock display is read again from the store.
        Store.SetInt("Car1", 0);
        menu.nextCar();
        Assert.Equal(0, MainMenuHandler.currentCar);
        Assert.True(menu.cars[0].ActiveSelf);
        Assert.Equal("0", menu.LockText.Value);
        // Now the car counts as owned, so the same wrap must clear the price and bring up the
        // paint bar.
        Store.SetInt("Car1", 1);
        menu.PrevCar();
        Assert.Equal(0, MainMenuHandler.currentCar);
        Assert.Equal("", menu.LockText.Value);
        Assert.True(menu.PaintBar.ActiveSelf);
    }

    /// <summary>
    /// The fraction matters for whether the car can be bought but not for the charge. At 2500.75 a
    /// balance of 2600 pays 2500 and keeps 100, while a balance of 2500 is refused although it
    /// would cover the whole-number charge.
    /// </summary>
    [Theory]
    // price, balance, bought, balance after
    [InlineData(2500f, 2500, true, 0)]
    [InlineData(2500f, 2499, false, 2499)]
    [InlineData(2500.75f, 2600, true, 100)]
    [InlineData(2500.75f, 2500, false, 2500)]
    public void Unlocking_charges_the_price_without_its_fraction_or_shows_the_notice(float price, int balance, bool bought, int after)
    {
        Reopen(store => store.SetInt("DriftPoitns", balance));
        _garage.Click("Garage");
        // Right moves to index 1, the car saved as "Car2".
        _garage.Key(Key.Right);
        // Set after the car is on show and before the click, so the purchase must read the price
        // at the moment of buying.
        Car(1).price = price;
        _garage.Click("LockButton");

        Assert.Equal(after, MainMenuHandler.CurrentDiftPoints);
        Assert.Equal(after, Store.GetInt("DriftPoitns"));
        Assert.Equal(bought ? 1 : 0, Store.GetInt("Car2"));
        Assert.Equal(!bought, Menu.LockButton.ActiveSelf);
        Assert.Equal(bought, Menu.PaintBar.ActiveSelf);
        Assert.Equal(!bought, Menu.CarErrorMessage.ActiveSelf);
        Assert.Equal(after.ToString(), Menu.DriftPointsText1.Value);
        // Long enough for the notice to take itself down; after a purchase it was not up in the
        // first place.
        _garage.Runner.RunFor(1.6f, GarageFixture.Frame);
        Assert.False(Menu.CarErrorMessage.ActiveSelf);
    }

    [Fact]
    public void Stat_bars_rise_a_hundredth_a_step_and_stop_at_the_rating()
    {
        _garage.Click("Garage");
        var car = Car(0);
        // Taken as found, because the click itself lets a few steps run; the range allows for
        // about one to five of them.
        var start = Menu.barFiller;
        Assert.InRange(start, 0.005f, 0.05f);
        _garage.Step(10);
        // Ten steps of 0.01 add 0.1, compared to four decimals because the float sum is not exact.
        Assert.Equal(start + 0.1f, Menu.barFiller, 4);
        Assert.Equal(Menu.barFiller, Menu.SpeedBar.FillAmount);
        // Takes the filler past 1 so that the bars have stopped. Each may rest up to one step,
        // 0.01, below its rating, and the extra 0.0001 below allows for rounding.
        _garage.Step(150);
        Assert.True(Menu.barFiller > 1f);
        foreach (var (bar, rating) in new[] { (Menu.SpeedBar, car.speed), (Menu.DirftBar, car.drift), (Menu.ControlBar, car.control) })
            Assert.InRange(bar.FillAmount, rating - 0.0101f, rating);

        // Moving to the next car starts them again from nothing.
        Menu.nextCar();
        // Read before another step runs, so the reset has to happen inside nextCar.
        Assert.Equal(0f, Menu.barFiller);
        _garage.Step(1);
        Assert.InRange(Menu.barFiller, 0.0099f, 0.0101f);
    }

    [Fact]
    public void A_swatch_paints_the_car_stores_uppercase_rgba_and_the_paint_survives_a_restart()
    {
        _garage.Click("Garage");
        var swatch = _garage.Object("Swatch0");
        // The click takes its paint from the Image on the swatch's first child; pure red makes the
        // stored text exact, two digits each for red, green, blue and alpha.
        swatch.Transform.GetChild(0).Owner.GetComponent<Image>()!.Colour = new Colour(1f, 0f, 0f);
        _garage.Click("Swatch0");
        Assert.Equal(new Colour(1f, 0f, 0f), Car(0).body.Colour);
        Assert.Equal("FF0000FF", Store.GetString("Car1color"));

        _garage.Restart();
        Assert.Equal(new Colour(1f, 0f, 0f), Car(0).body.Colour);
        // A car never painted keeps its own colour.
        Assert.Equal(CarCatalog.Cars[1].Paint, Car(1).body.Colour);
    }

    /// <summary>
    /// Among the rows, "ZZ" is not hexadecimal and "FF00" has four digits instead of eight.
    /// </summary>
    [Theory]
    [InlineData("ZZ0000FF")]
    [InlineData("FF00")]
    [InlineData("")]
    public void A_stored_paint_that_does_not_parse_leaves_the_car_as_it_is(string stored)
    {
        Reopen(store => store.SetString("Car1color", stored));
        Assert.Equal(CarCatalog.Cars[0].Paint, Car(0).body.Colour);
    }

    [Fact]
    public void Leaving_the_car_panel_goes_back_to_the_main_panel_and_escape_walks_back_one_panel()
    {
        _garage.Click("Garage");
        Assert.True(Menu.GaragePanel.ActiveSelf);
        Assert.False(Menu.MainPanel.ActiveSelf);
        Assert.True(Menu.isGarage);

        _garage.Key(Key.Escape);
        Assert.False(Menu.GaragePanel.ActiveSelf);
        Assert.True(Menu.MainPanel.ActiveSelf);
        Assert.False(Menu.isGarage);

        // On the main panel Escape asks to leave; again, it stays.
        _garage.Key(Key.Escape);
        Assert.True(Menu.ExitPanel.ActiveSelf);
        _garage.Key(Key.Escape);
        Assert.False(Menu.ExitPanel.ActiveSelf);
        Assert.False(_garage.Runner.Engine.QuitRequested);

        // The credits and the settings close on Escape, back to the main panel.
        foreach (var (open, panel) in new[] { ("Credits", Menu.CreditsPanel), ("Settings", Menu.settingsPanel) })
        {
            _garage.Click(open);
            Assert.True(panel.ActiveSelf, open);
            _garage.Key(Key.Escape);
            Assert.False(panel.ActiveSelf, open);
            // One press must close one panel only: if it also reached the main panel, the exit
            // prompt would open.
            Assert.False(Menu.ExitPanel.ActiveSelf, open);
            Assert.True(Menu.MainPanel.ActiveSelf, open);
        }

        // A card with a button of its own for Escape (the leaderboard's CLOSE) takes that press alone.
        var board = LeaderboardScreen.Open(_garage.Scene);
        _garage.Step();
        Assert.True(board.IsOpen);
        _garage.Key(Key.Escape);
        Assert.False(board.IsOpen);
        // The main panel lies under the card, so an Escape that was not used up by the card would
        // show here as an open exit prompt.
        Assert.False(Menu.ExitPanel.ActiveSelf);
    }
}

using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Menu;
using Countersteer.Game.Race;

namespace Countersteer.Game.Tests;

public sealed class CountersteerGameTests : IDisposable
{
    public CountersteerGameTests() => CountersteerGame.ResetSharedState();

    public void Dispose() => CountersteerGame.ResetSharedState();

    // The same entry the window uses: a first run opens the title, then the first-run scene with a car to drive.
    [Fact]
    public void A_first_run_boots_from_the_title_to_a_car_the_keyboard_drives()
    {
        using var runner = HeadlessRunner.Boot(new CountersteerGame());
        Assert.Equal(SceneNames.Start, runner.Scene.Name);

        runner.RunFor(3.2f);
        Assert.Equal(SceneNames.FirstTime, runner.Scene.Name);
        var car = GameManager.manager!.carController;

        runner.Engine.Input.SetKey(Key.W, true);
        runner.RunFor(3f);
        Assert.True(car.speed * 1.8f > 30f, $"{car.speed * 1.8f} km/h after 3 s of gas");
        Assert.DoesNotContain(runner.Lines, l => l.Level == LogLevel.Error);
    }

    // A second launch: the title, the garage; buy and paint a car, buy a track, and start a compete race.
    [Fact]
    public void A_second_launch_reaches_the_garage_buys_and_paints_a_car_and_starts_a_race_through_loading()
    {
        var store = new KeyValueStore(new Log { WriteToStandardError = false });
        foreach (var key in new[] { "FirstTime1", "Car1", "Track1", "Track2", "Sounds", "Music", "Skids" }) store.SetInt(key, 1);
        store.SetInt("DriftPoitns", 40000);
        using var runner = HeadlessRunner.Boot(new CountersteerGame(), store: store);
        // The environments are their own scenes; where one is still missing, an empty one stands in.
        if (!runner.Engine.HasScene(SceneNames.Dust)) runner.Engine.RegisterScene(SceneNames.Dust, _ => { });
        var input = runner.Engine.Input;
        void Click(string name)
        {
            var at = runner.Scene.Find(name)!.GetComponent<UiElement>()!.ScreenPosition;
            input.SetPointer(at, true);
            runner.Step(1);
            input.SetPointer(at, false);
            runner.Step(2);
        }
        void Press(Key key)
        {
            input.SetKey(key, true);
            runner.Step(1);
            input.SetKey(key, false);
            runner.Step(1);
        }

        runner.RunFor(3.1f);
        Assert.Equal(SceneNames.Garage, runner.Scene.Name);
        Click("Garage");
        Press(Key.Right);
        Press(Key.Enter);
        Assert.Equal(1, store.GetInt("Car2"));
        Click("Swatch0");
        var paint = GarageScreen.Swatches[0];
        Assert.Equal(paint.ToHexRgba(), store.GetString("Car2color"));

        Press(Key.Escape);
        Click("Compete");
        Click("Track3");
        Assert.Equal(1, store.GetInt("Track3"));
        Click("Back");
        Click("Track2");
        Assert.Equal(12500, store.GetInt("DriftPoitns"));
        Assert.Equal("12500", runner.Scene.Find("Balance")!.Transform.Find("Points")!.Owner.GetComponent<Text>()!.Value);
        Press(Key.Enter);

        Assert.Equal(SceneNames.Loading, runner.Scene.Name);
        Assert.Equal(paint, MainMenuHandler.carColor);
        Assert.Equal(1, MainMenuHandler.currentCar);
        Assert.True(MainMenuHandler.isBot);
        Assert.Equal(1, store.GetInt("LastSelected"));
        runner.RunFor(1.6f);
        Assert.Equal(SceneNames.Dust, runner.Scene.Name);
        Assert.DoesNotContain(runner.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(null, SceneNames.Start)]
    [InlineData(SceneNames.DriveTest, SceneNames.DriveTest)]
    [InlineData(SceneNames.DriveTestLoad, SceneNames.DriveTestLoad)]
    public void A_run_opens_the_scene_it_was_started_with(string? asked, string opened)
    {
        using var runner = HeadlessRunner.Boot(new CountersteerGame(new GameStart(Scene: asked)));
        runner.Step(2);
        Assert.Equal(opened, runner.Scene.Name);
    }

    [Fact]
    public void Every_scene_a_player_can_start_is_registered()
    {
        using var runner = new HeadlessRunner();
        new CountersteerGame().Install(runner.Engine);
        Assert.All(CountersteerGame.PlayableScenes, name => Assert.True(runner.Engine.HasScene(name), name));
    }
}

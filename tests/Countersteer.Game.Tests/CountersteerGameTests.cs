using Countersteer.Engine;
using Countersteer.Engine.Input;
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

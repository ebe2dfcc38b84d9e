/*
 * Boots the whole game through its normal entry point and checks which scene opens, that a first
 * run leads to a drivable car, and that the playable scenes are registered. The boot tests create
 * a runner of their own and drive it by stepping frames and setting key state. Shared static state
 * is reset before and after each test, because GameManager.manager and the like would otherwise
 * carry over.
 */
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

    // The same entry the window uses: a first run opens the title, then the tutorial, where the first guide shows
    // the gas pedal; dismissed with Enter, the keyboard drives the car.
    [Fact]
    public void A_first_run_boots_from_the_title_to_a_car_the_keyboard_drives()
    {
        using var runner = HeadlessRunner.Boot(new CountersteerGame());
        Assert.Equal(SceneNames.Start, runner.Scene.Name);

        runner.RunFor(3.2f);
        Assert.Equal(SceneNames.FirstTime, runner.Scene.Name);
        var car = GameManager.manager!.carController;
        // These frames give the first guide time to appear before Enter is pressed.
        runner.Step(40);
        Press(runner, Key.Enter);
        runner.Engine.Input.SetKey(Key.W, true);
        // The best speed over the 75 frames is kept, so a car that slows down or hits something
        // late in the run still passes.
        var fastest = 0f;
        for (var frame = 0; frame < 75; frame++)
        {
            runner.Step(1);
            fastest = MathF.Max(fastest, car.speed * 1.8f);
        }
        Assert.True(fastest > 30f, $"{fastest} km/h at best after 3 s of gas");
        Assert.DoesNotContain(runner.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The key is held for exactly one frame. The release is only set here and is seen on the next
    /// step, so the caller must step again.
    /// </summary>
    private static void Press(HeadlessRunner runner, Key key)
    {
        runner.Engine.Input.SetKey(key, true);
        runner.Step(1);
        runner.Engine.Input.SetKey(key, false);
    }

    /// <summary>
    /// With no scene asked for, the run falls back to the start scene.
    /// </summary>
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

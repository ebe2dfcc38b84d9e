using System.Text.Json;
using Countersteer.Engine;
using Countersteer.Game.Menu;
using Countersteer.Game.Opponents;
using Countersteer.Game.Race;

namespace Countersteer.Game.Tests.Race;

public sealed class RaceEndToEndTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("countersteer-race-").FullName;

    public RaceEndToEndTests() => CountersteerGame.ResetSharedState();

    public void Dispose()
    {
        CountersteerGame.ResetSharedState();
        Directory.Delete(_folder, recursive: true);
    }

    // The game's own entry straight into a race, a saved balance on disk, the test pilot at the wheel: the results
    // must bank exactly what they show, onto the saved balance, into the file.
    [Fact]
    public void A_stadium_race_driven_to_the_finish_banks_the_points_it_shows_into_the_save()
    {
        var path = Path.Combine(_folder, "progress.json");
        var log = new Log { WriteToStandardError = false };
        var store = new KeyValueStore(log, path);
        store.SetInt(SavedKeys.DriftPoints, 1000);
        store.Flush();

        using var runner = HeadlessRunner.Boot(new CountersteerGame(new GameStart(Scene: SceneNames.Stadium)), store: store, log: log);
        var manager = runner.Scene.FindAll<GameManager>().Single();
        var menu = runner.Scene.FindAll<GameUIHandler>().Single();
        manager.carController.Owner.AddComponent(new TestPilot { line = runner.Scene.FindAll<CourseCentreLine>().Single().points });

        var frames = 0;
        while (menu.FinishPanel is not { ActiveSelf: true } && frames++ < 25 * 200) runner.Step(1);
        Assert.True(menu.FinishPanel!.ActiveSelf, "no results after 200 s");
        runner.Step(5);

        var earned = int.Parse(menu.earned!.Value);
        Assert.True(earned > 0, "the pilot banked nothing");
        Assert.Equal((1000 + earned).ToString(), menu.total!.Value);
        using var saved = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(1000 + earned, saved.RootElement.GetProperty("Integers").GetProperty(SavedKeys.DriftPoints).GetInt32());
    }

    // A race opened straight from the command line never passes the garage, which is where the scheme used to be
    // read: it must still steer the way the save says.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_race_opened_straight_from_the_command_line_steers_with_the_saved_control_scheme(int scheme)
    {
        var log = new Log { WriteToStandardError = false };
        var store = new KeyValueStore(log, Path.Combine(_folder, "progress.json"));
        store.SetInt(SavedKeys.Controller, scheme);

        using var runner = HeadlessRunner.Boot(new CountersteerGame(new GameStart(Scene: SceneNames.Stadium)), store: store, log: log);
        runner.Step(1);

        var menu = runner.Scene.FindAll<GameUIHandler>().Single();
        Assert.Equal(scheme, MainMenuHandler.currentController);
        Assert.Equal(scheme == 0, menu.ButtonsPanel.ActiveSelf);
        Assert.Equal(scheme == 1, menu.SteerPanel.ActiveSelf);
        Assert.Equal(scheme == 2, menu.AccelPanel.ActiveSelf);
    }

    [Fact]
    public void A_player_facing_back_along_the_course_sees_the_wrong_way_sign_once_the_guides_have_gone_round()
    {
        using var runner = HeadlessRunner.Boot(new CountersteerGame(new GameStart(Scene: SceneNames.Stadium)));
        var car = runner.Scene.FindAll<GameManager>().Single().carController;
        var sign = runner.Scene.Find("WrongWay")!;
        runner.Step(1);
        car.Transform.Rotation = Rotations.Euler(0f, 180f, 0f) * car.Transform.Rotation;

        runner.RunFor(2f);
        Assert.False(sign.ActiveSelf);
        Assert.True(PathOccilator.IsRigtDirection);

        // A guide judges the player once it has wrapped round its waypoints, one a step: within a lap's nine
        // seconds for the guide from the start, half that for the one from halfway.
        runner.RunFor(10f);
        Assert.True(sign.ActiveSelf);
        Assert.False(PathOccilator.IsRigtDirection);

        // It goes with the race's display while the pause card is up, rather than over the card.
        var menu = runner.Scene.FindAll<GameUIHandler>().Single();
        menu.GamePause();
        runner.Step(1);
        Assert.False(sign.ActiveInHierarchy);
        menu.ResumeGame();
        runner.Step(1);
        Assert.True(sign.ActiveInHierarchy);
    }
}

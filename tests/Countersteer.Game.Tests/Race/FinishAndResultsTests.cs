/*
 * Follows a race from its checkpoints over the finish line to the results panel, the banked
 * points, the player's place and the buttons that leave. Tests move cars by Teleport to a distance
 * along the course, with the checkpoints at 30 and 60, the finish at 90 and the opponents' own
 * trigger at 100, and then run frames so that the triggers can react. Crossing the finish ends the
 * race at once, but the results and the banking come about a second later, so tests must let that
 * time pass. The end flag, the balance and the sound switch are static, and tests set the balance
 * and the switch after creating the fixture.
 */
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;
using Countersteer.Game.Menu;
using Countersteer.Game.Opponents;
using Countersteer.Game.Race;

namespace Countersteer.Game.Tests.Race;

public sealed class FinishAndResultsTests
{
    [Fact]
    public void The_checkpoints_arm_in_order_and_only_the_finish_after_the_last_ends_the_race()
    {
        using var f = new RaceFixture();
        f.Frames();
        // Held from the start so that the first checkpoint can still be asked whether it was
        // destroyed once it has gone.
        var (first, second) = (f.Course.Checkpoints[0], f.Course.Checkpoints[1]);

        // The finish is not armed yet: driving onto it early changes nothing.
        f.Teleport(f.Player, f.Along(90f));
        f.Frames(3);
        Assert.False(GameManager.isEnded);
        f.Teleport(f.Player, f.Along(60f));
        f.Frames(3);
        // Crossing the second checkpoint before the first must not arm the finish.
        Assert.False(Armed(f.Course.Finish));

        f.Teleport(f.Player, f.Along(30f));
        f.Frames();
        // The next checkpoint is armed straight away, while the old one is given three more frames
        // to be destroyed.
        Assert.True(Armed(second));
        f.Frames(3);
        Assert.True(first.Destroyed);

        f.Teleport(f.Player, f.Along(60f));
        f.Frames();
        Assert.True(Armed(f.Course.Finish));
        Assert.False(GameManager.isEnded);

        f.Teleport(f.Player, f.Along(90f));
        f.Frames();
        Assert.True(GameManager.isEnded);
        Assert.False(f.Rig.Screen.Menu.Gameplay.ActiveSelf);
        // The driving controls go at once, but the panel still waits for its delay.
        Assert.False(f.Rig.Screen.Menu.FinishPanel!.ActiveSelf);
    }

    [Fact]
    public void An_opponent_on_a_checkpoint_or_the_finish_changes_nothing_and_stops_at_its_own_finish()
    {
        using var f = new RaceFixture(bots: true);
        f.Frames();
        // The middle one of three opponents is moved; the others stay as they are for comparison.
        var bot = f.Manager.botControll[1];
        f.Teleport(bot, f.Along(30f));
        f.Frames(5);
        Assert.False(f.Course.Checkpoints[0].Destroyed);
        Assert.False(Armed(f.Course.Checkpoints[1]));

        // Armed by hand, so that if the race goes on it is because an opponent crossed, not
        // because the collider was off.
        f.Course.Finish.GetComponent<BoxCollider>()!.Enabled = true;
        f.Teleport(bot, f.Along(90f));
        f.Frames(3);
        Assert.False(GameManager.isEnded);

        // The player on the opponents' trigger is ignored; an opponent is told to stop.
        f.Teleport(f.Player, f.Along(100f, 8f));
        f.Frames(3);
        Assert.All(f.Manager.botControll, b => Assert.False(b.GetComponent<BotController>()!.RaceEnded));
        f.Teleport(bot, f.Along(100f));
        f.Frames();
        Assert.True(bot.GetComponent<BotController>()!.RaceEnded);
        // Only the car that touched the trigger is told to stop, not the whole field.
        Assert.False(f.Manager.botControll[0].GetComponent<BotController>()!.RaceEnded);
    }

    /// <summary>
    /// The 1234.7 points lose their fraction and make the balance 1000 + 1234 = 2234. The running
    /// total then grows by that new balance, not by the points earned: 50 + 2234 = 2284.
    /// </summary>
    [Fact]
    public void Results_a_second_after_the_finish_bank_1234_point_7_on_1000_once_even_after_a_second_pass()
    {
        using var f = new RaceFixture();
        f.Store.SetInt(SavedKeys.TotalPoints, 50);
        MainMenuHandler.CurrentDiftPoints = 1000;
        f.Frames();
        Finish(f);
        // The figures are the test's from here on: the car keeps its collider but no longer scores.
        f.Player.Enabled = false;
        f.Player.totalDrift = 1234.7f;
        f.Player.LostPoints = 321;
        f.Player.MaxAngle = 67;
        // Out and back over the line while the results are pending.
        f.Teleport(f.Player, f.Along(80f));
        f.Frames(2);
        f.Teleport(f.Player, f.Along(90f));
        f.Frames(2);
        var ui = f.Rig.Screen.Menu;
        // Still inside the delay, so the second pass has neither brought the results forward nor
        // skipped the wait.
        Assert.False(ui.FinishPanel!.ActiveSelf);

        f.Runner.RunFor(1f);
        Assert.True(ui.FinishPanel.ActiveSelf);
        Assert.Equal(("321", "67", "1234", "2234"), (ui.lost!.Value, ui.angle!.Value, ui.earned!.Value, ui.total!.Value));
        Assert.Equal(2234, MainMenuHandler.CurrentDiftPoints);
        Assert.Equal(2234, f.Store.GetInt(SavedKeys.DriftPoints));
        Assert.Equal(50 + 2234, f.Store.GetInt(SavedKeys.TotalPoints));
        // A solo race gives no place.
        Assert.Equal(Countersteer.Game.Content.Screens.ResultsPanel.SoloText, ui.position!.Value);

        // A second banking from the extra pass would show up in this time, as a balance or total
        // above the figures already checked.
        f.Runner.RunFor(2f);
        Assert.Equal(2234, MainMenuHandler.CurrentDiftPoints);
        Assert.Equal(50 + 2234, f.Store.GetInt(SavedKeys.TotalPoints));
        // The player's car leaves the scene 0.2 s after the results.
        Assert.False(f.Player.Owner.ActiveSelf);
    }

    /// <summary>
    /// The place is one more than the number of opponents with strictly more points. With 250
    /// against 260, 0 and 251, two are ahead and the player is 3rd; with 500 all round nobody is
    /// ahead and the player is 1st.
    /// </summary>
    [Theory]
    [InlineData(500f, 500f, 200f, 900f, 2, "You finished 2nd!")]
    [InlineData(500f, 500f, 500f, 500f, 1, "You finished 1st!")]
    [InlineData(100f, 200f, 300f, 150f, 4, "You finished 4th!")]
    [InlineData(250f, 260f, 0f, 251f, 3, "You finished 3rd!")]
    [InlineData(0f, 0f, 0f, 0f, 1, "You finished 1st!")]
    public void The_place_ranks_the_banked_points_and_ties_go_to_the_player(float player, float bot0, float bot1, float bot2, int place, string text)
    {
        using var f = new RaceFixture(bots: true);
        f.Frames();
        var ui = f.Rig.Screen.Menu;
        f.Player.totalDrift = player;
        (f.Manager.botControll[0].totalDrift, f.Manager.botControll[1].totalDrift, f.Manager.botControll[2].totalDrift) = (bot0, bot1, bot2);
        Assert.Equal(place, ui.GetPosition());
        // Called directly, so the text is checked without driving to the finish or waiting for the
        // delay.
        ui.DelayedEnd();
        Assert.Equal(text, ui.position!.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_finish_button_shows_the_results_as_they_stand_and_banks_nothing(bool sounds)
    {
        using var f = new RaceFixture();
        MainMenuHandler.CurrentDiftPoints = 700;
        f.Frames();
        // Set after the first frame, so it is the value GameFinish finds, whatever the race
        // started with.
        MainMenuHandler.isSoundsOn = sounds;
        f.Player.totalDrift = 900f;
        var ui = f.Rig.Screen.Menu;
        ui.GameFinish();
        f.Frames(40);

        Assert.True(ui.FinishPanel!.ActiveSelf);
        Assert.False(ui.Gameplay.ActiveSelf);
        // The car holds 900 points, but this way out does not bank them, so the panel shows
        // nothing earned.
        Assert.Equal("0", ui.earned!.Value);
        Assert.Equal(700, MainMenuHandler.CurrentDiftPoints);
        // Asking for the key is stricter than comparing the balance: it shows that nothing was
        // written at all.
        Assert.False(f.Store.HasKey(SavedKeys.DriftPoints));
        Assert.Equal(1f, f.Runner.Engine.Time.Scale);
        Assert.Equal(sounds, f.Manager.engineSounds[0].engineSounds.Mute);
    }

    [Fact]
    public void Restart_from_the_results_runs_a_fresh_race_and_the_replay_button_hides_the_race_menu()
    {
        using var f = new RaceFixture();
        f.Frames();
        // The restarted race has the same scene name, so only comparing the objects can prove that
        // the scene was loaded afresh.
        var first = f.Scene;
        Finish(f);
        f.Runner.RunFor(1.5f);
        var ui = f.Rig.Screen.Menu;
        Click(f, "ResultsRestart");
        f.Frames();
        Assert.NotSame(first, f.Scene);
        Assert.Equal(SceneNames.Stadium, f.Scene.Name);
        // The new race must run at normal speed, with the static end flag cleared and the driving
        // controls back.
        Assert.Equal(1f, f.Runner.Engine.Time.Scale);
        Assert.False(GameManager.isEnded);
        Assert.True(f.Rig.Screen.Menu.Gameplay.ActiveSelf);

        f.Rig.Screen.Menu.StartReplay();
        Assert.False(f.Rig.Screen.Menu.Owner.ActiveSelf);
        Assert.NotSame(ui, f.Rig.Screen.Menu);
    }

    [Fact]
    public void Driving_the_course_reaches_the_results_and_the_balance_grows_by_the_points_shown()
    {
        using var f = new RaceFixture(car: 8);
        MainMenuHandler.CurrentDiftPoints = 40;
        f.Frames(25);
        var gas = f.Rig.Screen.Gas;
        // Not released anywhere in the test, so the car drives under full pedal until the results
        // show.
        gas.Press();
        // Caps the drive at 1000 frames; the assertion after the loop tells a shown panel from a
        // run that hit the cap.
        var frames = 0;
        while (!f.Rig.Screen.Menu.FinishPanel!.ActiveSelf && frames++ < 1000) f.Frames();
        Assert.True(f.Rig.Screen.Menu.FinishPanel.ActiveSelf, "the results never showed");

        var ui = f.Rig.Screen.Menu;
        // The score of a real drive is not known beforehand, so the figure on the panel is the
        // reference: the balance must be 40 plus exactly that.
        Assert.Equal(40 + int.Parse(ui.earned!.Value), MainMenuHandler.CurrentDiftPoints);
        Assert.Equal(ui.total!.Value, f.Store.GetInt(SavedKeys.DriftPoints).ToString());
        // The lap was recorded up to the line, and no further.
        var chart = f.Scene.Find("LapChart")!.GetComponent<Chart>()!;
        // The finish lies at 90, so the recording may end at most 6 to either side of it.
        Assert.InRange(chart.XMax, 84f, 96f);
        Assert.True(chart.Count > 100);
        Assert.True(chart.FirstMax > 60f);
    }

    [Fact]
    public void On_the_results_the_first_Enter_rings_the_garage_and_the_next_goes_there()
    {
        // The fixture has to be told to read input, or the Enter presses below would not reach the
        // race.
        using var f = new RaceFixture(readsInput: true);
        f.Frames();
        Finish(f);
        f.Runner.RunFor(1.5f);
        Assert.True(f.Rig.Screen.Menu.FinishPanel!.ActiveSelf);

        f.Key(Key.Enter);
        // The first press only moves the focus; the scene must still be the race. With nothing
        // focused the name is null, which fails the comparison instead of throwing.
        Assert.Equal("ResultsHome", f.Scene.UI.Focused?.Owner.Name);
        Assert.Equal(SceneNames.Stadium, f.Scene.Name);
        f.Key(Key.Enter);
        // The way home leads through the loading scene, and the static Home flag tells that scene
        // where to go.
        Assert.Equal(SceneNames.Loading, f.Scene.Name);
        Assert.True(LoadingScript.Home);
    }

    /// <summary>
    /// A trigger counts as armed when its collider is enabled; a disabled one stays in the scene
    /// but does not react to cars.
    /// </summary>
    private static bool Armed(SceneObject trigger) => trigger.GetComponent<BoxCollider>()!.Enabled;

    /// <summary>
    /// Takes the three triggers in driving order, since each arms the next, with two frames at each
    /// for that to happen. The closing assertion stops a test here if the race did not end, before
    /// it waits for results.
    /// </summary>
    private static void Finish(RaceFixture f)
    {
        foreach (var ahead in new[] { 30f, 60f, 90f })
        {
            f.Teleport(f.Player, f.Along(ahead));
            f.Frames(2);
        }
        Assert.True(GameManager.isEnded);
    }

    private static void Click(RaceFixture f, string name)
    {
        var button = f.Scene.Find(name)!.GetComponent<Button>()!;
        // Press is called on the button itself rather than through a pointer, so this check is
        // what keeps a test from using a button the player could not see.
        Assert.True(button.IsVisible, $"{name} is not on screen");
        button.Press();
        button.Release();
    }
}

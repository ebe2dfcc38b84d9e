using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Race;
using static Countersteer.Game.Content.Screens.RaceScreen;

namespace Countersteer.Game.Content.Screens;

/// <summary>
/// The results panel of the race screen, laid out for 1280×720: the place, then the lost points, the best angle,
/// the points earned and the new balance, under them a chart of the lap (speed and drift angle against distance,
/// banked slides shaded), and the way on: restart or the garage. Also puts the lap's recorder on the race menu.
/// </summary>
public static class ResultsPanel
{
    /// <summary>What the position text says in a race without opponents, where no place is given.</summary>
    public const string SoloText = "SOLO RUN";

    public static LapRecorder Build(Scene scene, GameUIHandler ui)
    {
        var (panel, card) = Modal(scene, "FinishPanel", new Vector2(920f, 650f));
        Label(scene, card, "Title", "RACE COMPLETE", new Vector2(640f, 82f), new Vector2(600f, 48f), 40f, Colour.White);
        ui.position = Label(scene, card, "Position", SoloText, new Vector2(640f, 132f), new Vector2(700f, 40f), 32f, Gold);

        ui.lost = Figure(scene, card, "Lost", "LOST", 340f, Ember);
        ui.angle = Figure(scene, card, "BestAngle", "BEST ANGLE", 540f, Colour.White);
        ui.earned = Figure(scene, card, "Earned", "EARNED", 740f, Gold);
        ui.total = Figure(scene, card, "Total", "NEW BALANCE", 940f, new Colour(0.45f, 0.9f, 0.55f));

        var chart = Make(scene, card, "LapChart", new Chart(2048, 256)
        {
            Position = new Vector2(640f, 420f),
            Size = new Vector2(840f, 240f),
            Colour = new Colour(0.03f, 0.04f, 0.06f, 0.9f),
            FirstLabel = "SPEED KM/H",
            SecondLabel = "DRIFT ANGLE °",
            ShadeLabel = "BANKED SLIDE",
            XLabel = "M",
            FirstMax = 100f,
            SecondMax = 90f,
        });

        MenuButton(scene, card, "ResultsRestart", "RESTART", 520f, 612f, Plain, ui.Restart);
        // The garage is the way on: where the keys' focus lands.
        MenuButton(scene, card, "ResultsHome", "GARAGE", 760f, 612f, Accent, ui.MainMenu).FocusFirst = true;
        ui.FinishPanel = panel;
        panel.SetActive(false);

        var recorder = ui.Owner.AddComponent<LapRecorder>();
        recorder.chart = chart;
        return recorder;
    }

    private static Text Figure(Scene scene, SceneObject card, string name, string caption, float x, Colour colour)
    {
        var tile = Make(scene, card, name + "Tile", new Panel { Position = new Vector2(x, 222f), Size = new Vector2(184f, 100f), Colour = new Colour(1f, 1f, 1f, 0.06f), Roundness = 0.25f, BlocksPointer = false });
        Label(scene, tile.Owner, "Caption", caption, new Vector2(x, 194f), new Vector2(176f, 20f), 16f, Caption);
        return Label(scene, tile.Owner, name, "0", new Vector2(x, 234f), new Vector2(176f, 48f), 40f, colour);
    }
}

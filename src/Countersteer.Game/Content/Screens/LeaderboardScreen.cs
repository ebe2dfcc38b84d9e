/*
 * Puts a leaderboard over a scene and returns the LeaderboardPanel that fills it in. Open reuses a
 * panel that is still open and otherwise has Build lay out the backdrop, card and texts and hand
 * the panel the elements it will write to. A new panel starts on the loading notice and keeps it
 * until Show or ShowMessage is called on it. No reference is held here between calls; the scene
 * itself is searched for an open panel.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;

namespace Countersteer.Game.Content.Screens;

/// <summary>
/// Builds the leaderboard screen onto any scene: a dimmed backdrop that catches stray touches, a centred card with
/// ten lines of rank, name and total, the player's rank and total, and a close button top right (Escape). Laid out on the
/// 1280×720 canvas and kept centred on other shapes.
/// </summary>
public static class LeaderboardScreen
{
    public const int Rows = 10;
    public const string Loading = "LOADING...";
    public const string Unreachable = "THE LEADERBOARD CAN'T BE REACHED";

    /// <summary>
    /// Line i is centred at 210 + 38 * i, so the tenth sits at 552 and its text box ends at 568,
    /// clear of the rule at 598. Twelve lines would reach 628 and run into the player's own rank
    /// and total.
    /// </summary>
    private const float RowTop = 210f;
    private const float RowPitch = 38f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Colour Card = new(0.06f, 0.07f, 0.10f, 0.95f);
    private static readonly Colour Caption = new(0.62f, 0.70f, 0.80f);
    private static readonly Colour Gold = new(1f, 0.80f, 0.22f);
    private static readonly Colour Accent = new(0.18f, 0.62f, 0.95f, 0.95f);

    /// <summary>The scene's open leaderboard screen, or a new one showing <see cref="Loading"/>.</summary>
    public static LeaderboardPanel Open(Scene scene)
    {
        // Close marks its panel as closed before destroying the screen, so a panel that has been
        // closed is passed over here and a fresh one is built.
        foreach (var open in scene.FindAll<LeaderboardPanel>())
            if (open.IsOpen) return open;
        var panel = Build(scene);
        // ShowMessage empties the lines through the panel's arrays and fields, so it can run only
        // after Build has set them.
        panel.ShowMessage(Loading);
        return panel;
    }

    private static LeaderboardPanel Build(Scene scene)
    {
        var screen = scene.CreateObject("LeaderboardScreen");
        screen.AddComponent(new Panel { FillCanvas = true, Colour = new Colour(0.01f, 0.02f, 0.04f, 0.6f), Anchor = Centre });
        var panel = screen.AddComponent<LeaderboardPanel>();
        // Close destroys this object, and everything built below hangs under it, so new parts of
        // the screen belong beneath it too.
        panel.screen = screen;
        // Show places the lit row with the same top and pitch as the texts below; the third line,
        // i = 2, gives 210 + 76 = 286 for both.
        panel.rowTop = RowTop;
        panel.rowPitch = RowPitch;

        var card = scene.CreateObject("Card", screen.Transform);
        card.AddComponent(new Panel { Position = new Vector2(640f, 360f), Size = new Vector2(700f, 640f), Anchor = Centre, Colour = Card, Roundness = 0.08f });
        Label(scene, card, "Title", "LEADERBOARD", new Vector2(640f, 90f), new Vector2(600f, 52f), 42f, Colour.White);
        Label(scene, card, "RankCaption", "RANK", new Vector2(372f, 160f), new Vector2(90f, 22f), 17f, Caption, TextAlign.Right);
        Label(scene, card, "NameCaption", "DRIVER", new Vector2(620f, 160f), new Vector2(380f, 22f), 17f, Caption, TextAlign.Left);
        Label(scene, card, "TotalCaption", "TOTAL", new Vector2(840f, 160f), new Vector2(200f, 22f), 17f, Caption, TextAlign.Right);

        var own = scene.CreateObject("OwnRow", card.Transform);
        panel.ownRow = own.With(new Image { Position = new Vector2(640f, RowTop), Size = new Vector2(640f, 34f), Shape = ImageShape.Rounded, Colour = Accent with { A = 0.35f }, BlocksPointer = false });
        // Show takes an inactive row to mean that no line is lit yet, so it must start hidden, and
        // only the first entry equal to the player's moves it.
        own.SetActive(false);

        // The panel loops over the length of rankTexts and uses the same index in the other two
        // arrays, so all three need the same length.
        panel.rankTexts = new Text[Rows];
        panel.nameTexts = new Text[Rows];
        panel.scoreTexts = new Text[Rows];
        for (var i = 0; i < Rows; i++)
        {
            var y = RowTop + i * RowPitch;
            panel.rankTexts[i] = Label(scene, card, "Rank" + i, "", new Vector2(372f, y), new Vector2(90f, 32f), 26f, Gold, TextAlign.Right);
            panel.nameTexts[i] = Label(scene, card, "Name" + i, "", new Vector2(620f, y), new Vector2(380f, 32f), 26f, Colour.White, TextAlign.Left);
            panel.scoreTexts[i] = Label(scene, card, "Score" + i, "", new Vector2(840f, y), new Vector2(200f, 32f), 26f, Colour.White, TextAlign.Right);
        }
        // Shares the middle of the card with the lines, the fifth of which is centred at 362. The
        // two don't collide because the panel empties the lines before a notice and blanks the
        // notice when there are entries.
        panel.message = Label(scene, card, "Message", "", new Vector2(640f, 360f), new Vector2(640f, 40f), 28f, Caption);

        Make(scene, card, "Rule", new Image { Position = new Vector2(640f, 598f), Size = new Vector2(620f, 2f), Colour = new Colour(1f, 1f, 1f, 0.12f), BlocksPointer = false });
        panel.playerRank = Label(scene, card, "PlayerRank", "", new Vector2(470f, 630f), new Vector2(330f, 32f), 24f, Colour.White, TextAlign.Left);
        panel.playerTotal = Label(scene, card, "PlayerTotal", "", new Vector2(780f, 630f), new Vector2(320f, 32f), 24f, Gold, TextAlign.Right);

        var close = Make(scene, card, "Close", new Button { Position = new Vector2(915f, 90f), Size = new Vector2(100f, 48f), Colour = Accent, Label = "CLOSE", LabelSize = 20, Keys = [Key.Escape] });
        close.Clicked += panel.Close;
        return panel;
    }

    private static T Make<T>(Scene scene, SceneObject parent, string name, T element) where T : Component =>
        scene.CreateObject(name, parent.Transform).With(element);

    private static Text Label(Scene scene, SceneObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Colour colour, TextAlign align = TextAlign.Centre) =>
        Make(scene, parent, name, new Text { Value = value, Position = position, Size = size, FontSize = fontSize, Colour = colour, Align = align });
}

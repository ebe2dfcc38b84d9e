/*
 * Builds three hidden overlays for the garage menu and hands them to its handler. Each builder
 * asks the menu kit for a panel and a card, fills the card with labels and controls whose actions
 * are the handler's own methods, switches the panel off and stores it on the handler. Positions
 * are canvas coordinates even for nested elements, so moving a parent's numbers does not move its
 * children's.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Menu;
using static Countersteer.Game.Content.Screens.MenuKit;

namespace Countersteer.Game.Content.Screens;

/// <summary>The garage's overlays: settings (three switches and the control schemes), credits and the exit question.</summary>
public static class MenuOverlays
{
    public const string CreditsText =
        "Countersteer is made from code alone: the cars, the tracks, the music and the sounds are all generated " +
        "as the game starts.\n\nDesign, code, cars and music: the Countersteer team.\n\nThanks for drifting.";

    /// <summary>
    /// The handler must exist first, since its methods are bound as actions and its members are
    /// filled here. A second call would build another set and leave the handler pointing at the
    /// newer one.
    /// </summary>
    public static void Build(Scene scene, MainMenuHandler menu)
    {
        Settings(scene, menu);
        Credits(scene, menu);
        Exit(scene, menu);
    }

    private static void Settings(Scene scene, MainMenuHandler menu)
    {
        // The card is 660 high on a 720 canvas; centred at 360 it spans 30 to 690, so the Back
        // button, ending at 622 + 31 = 653, stays inside.
        var (panel, card) = Modal(scene, "settingsPanel", new Vector2(620f, 660f));
        Label(scene, card, "Title", "SETTINGS", new Vector2(640f, 86f), new Vector2(400f, 54f), 42f, Colour.White);
        (menu.MusicLeftCap, menu.MusicRightCap) = Switch(scene, card, "Music", "MUSIC", 148f, menu.MusicButton);
        (menu.SoundLeftCap, menu.SoundRightCap) = Switch(scene, card, "Sound", "SOUND", 200f, menu.SoundButton);
        (menu.SkidLeftCap, menu.SkidRightCap) = Switch(scene, card, "Skids", "SKID MARKS", 252f, menu.SkidsButton);
        // Its two heights carry on the switches' step of 52: 148, 200, 252, then 304 and 356.
        GraphicsChoice.Build(scene, card, 304f, 356f);

        Make(scene, card, "Rule", new Image { Position = new Vector2(640f, 386f), Size = new Vector2(520f, 2f), Colour = new Colour(1f, 1f, 1f, 0.1f), BlocksPointer = false });
        Label(scene, card, "ControlsCaption", "CONTROLS", new Vector2(640f, 402f), new Vector2(300f, 24f), 19f, Caption);

        var buttons = Choice(scene, card, "ButtonsChoice", "BUTTONS", 470f, menu.SelectButtons);
        // The picture lets the pointer through, so it does not block the choice it sits on.
        var key = Make(scene, buttons, "ButtonImage", new Image { Position = new Vector2(470f, 458f), Size = new Vector2(92f, 54f), Shape = ImageShape.Rounded, BlocksPointer = false });
        Label(scene, key.Owner, "Arrows", "<  >", new Vector2(470f, 456f), new Vector2(92f, 40f), 30f, new Colour(0.08f, 0.09f, 0.12f));
        menu.ButtonImage = key;

        var wheel = Choice(scene, card, "SteerChoice", "WHEEL", 640f, menu.SelectSteer);
        // Starts faint at 0.2 alpha, as the tilt picture does, while the key keeps the default
        // image colour.
        menu.SteerImage = Make(scene, wheel, "SteerImage", new Image { Position = new Vector2(640f, 458f), Size = new Vector2(74f, 74f), Shape = ImageShape.SteeringWheel, Colour = new Colour(1f, 1f, 1f, 0.2f), BlocksPointer = false });

        var tilt = Choice(scene, card, "AccelChoice", "TILT", 810f, menu.SelectAccel);
        var phone = Make(scene, tilt, "AccelImage", new Image { Position = new Vector2(810f, 458f), Size = new Vector2(84f, 42f), Rotation = new Vector3(0f, 0f, 18f), Colour = new Colour(1f, 1f, 1f, 0.2f), BlocksPointer = false });
        // Repeats the phone's centre and 18 degree turn so the two stay aligned; change both
        // together.
        Make(scene, phone.Owner, "Screen", new Image { Position = new Vector2(810f, 458f), Size = new Vector2(66f, 28f), Rotation = new Vector3(0f, 0f, 18f), Colour = new Colour(0.08f, 0.09f, 0.12f), BlocksPointer = false });
        menu.AccelImage = phone;

        Button(scene, card, "Back", "BACK", new Vector2(640f, 622f), new Vector2(320f, 62f), Accent, menu.SettingsBack);
        panel.SetActive(false);
        menu.settingsPanel = panel;
    }

    private static void Credits(Scene scene, MainMenuHandler menu)
    {
        var (panel, card) = Modal(scene, "CreditsPanel", new Vector2(620f, 460f));
        Label(scene, card, "Title", "CREDITS", new Vector2(640f, 180f), new Vector2(400f, 54f), 42f, Colour.White);
        // The text box spans 230 to 450, between the title's end at 207 and the button's top at
        // 505; longer credits need a taller box.
        Label(scene, card, "Text", CreditsText, new Vector2(640f, 340f), new Vector2(520f, 220f), 21f, Caption);
        Button(scene, card, "Back", "BACK", new Vector2(640f, 536f), new Vector2(320f, 62f), Accent, menu.CreditsBack);
        panel.SetActive(false);
        menu.CreditsPanel = panel;
    }

    private static void Exit(Scene scene, MainMenuHandler menu)
    {
        var (panel, card) = Modal(scene, "ExitPanel", new Vector2(520f, 300f));
        Label(scene, card, "Title", "QUIT COUNTERSTEER?", new Vector2(640f, 292f), new Vector2(460f, 50f), 36f, Colour.White);
        Label(scene, card, "Caption", "Your progress is saved.", new Vector2(640f, 338f), new Vector2(460f, 26f), 19f, Caption);
        // The two buttons mirror each other about 640: 440 to 630 and 650 to 840, with a gap of
        // 20.
        Button(scene, card, "No", "STAY", new Vector2(535f, 420f), new Vector2(190f, 62f), Accent, menu.ExitNo);
        Button(scene, card, "Yes", "QUIT", new Vector2(745f, 420f), new Vector2(190f, 62f), Warning, menu.ExitYes);
        panel.SetActive(false);
        menu.ExitPanel = panel;
    }
}

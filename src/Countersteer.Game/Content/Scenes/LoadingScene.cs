/*
 * Sets up everything shown while the game moves between the garage and a race. Build darkens the
 * sky, adds the script that runs the scene, then lays out a caption, a destination, a middle card,
 * a progress bar and a tip through the Make and Label helpers. One flag, LoadingScript.Home, picks
 * between two layouts: the points balance on the way home, or the environment's picture on the way
 * out. The flag and the menu's choices are read once, during Build, so later changes to them do
 * not alter the card.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// The loading scene: <see cref="LoadingScript"/>, and a card with the name and picture of where it is going (the
/// chosen environment, or the garage on the way home) over a progress bar.
/// </summary>
public static class LoadingScene
{
    /// <summary>
    /// The order matters: Build picks a tip by environment number and uses index 7, the pause tip,
    /// on the way home.
    /// </summary>
    private static readonly string[] s_tips =
    [
        "Points bank once the slide has settled: hold the angle, then straighten up.",
        "A wall takes the whole slide under way. Bank it before you get close.",
        "Driving the wrong way or in reverse scores nothing.",
        "In a compete race, banked points decide the places, not who crosses first.",
        "Wider angles and higher speeds earn more points a second.",
        "Every race's points join your balance: spend them on cars and tracks.",
        "Drag round the car in the garage; the wheel zooms in.",
        "Escape pauses a race; the settings there are the garage's too.",
    ];

    public static void Build(Scene scene)
    {
        var lighting = scene.Lighting;
        lighting.SkyTop = new Colour(0.02f, 0.03f, 0.05f);
        lighting.SkyHorizon = new Colour(0.07f, 0.08f, 0.12f);

        scene.CreateObject("Loading").AddComponent<LoadingScript>();

        // The same state the script reads when it starts: the way home, or the chosen environment.
        var home = LoadingScript.Home;
        var environment = MainMenuHandler.EnviromentNumber;
        var root = scene.CreateObject("LoadingScreen");
        root.AddComponent(new Panel { FillCanvas = true, Colour = new Colour(0.03f, 0.04f, 0.06f), Anchor = new Vector2(0.5f, 0.5f), BlocksPointer = false });
        // Home is tested first, so isBot only affects the wording on the way to a race.
        Label(scene, root, "Caption", home ? "BACK TO THE" : MainMenuHandler.isBot ? "COMPETE RACE IN" : "SOLO RACE IN", new Vector2(640f, 130f), 20f, new Colour(0.62f, 0.70f, 0.80f));
        Label(scene, root, "Destination", home ? "GARAGE" : EnvironmentCards.Title(environment), new Vector2(640f, 180f), 58f, Colour.White);
        if (home)
        {
            // On the way back from a race, the balance it has just grown.
            var card = scene.CreateObject("Balance", root.Transform);
            card.AddComponent(new Panel { Position = new Vector2(640f, 370f), Size = new Vector2(420f, 200f), Colour = new Colour(0.08f, 0.09f, 0.13f), Roundness = 0.2f, BlocksPointer = false });
            Label(scene, card, "Caption", "YOUR DRIFT POINTS", new Vector2(640f, 320f), 20f, new Colour(0.62f, 0.70f, 0.80f));
            // Created without a value; SetNumber on the returned Text fills it in.
            var points = Make(card, scene, "Points", new Text { Position = new Vector2(640f, 390f), Size = new Vector2(400f, 90f), FontSize = 72f, Colour = new Colour(1f, 0.80f, 0.22f) });
            points.SetNumber(MainMenuHandler.CurrentDiftPoints);
        }
        else
        {
            var picture = scene.CreateObject("Picture", root.Transform);
            // A backing 20 units larger each way than the 552 by 272 picture, which leaves a
            // 10-unit border when both share a centre.
            picture.AddComponent(new Panel { Position = new Vector2(640f, 370f), Size = new Vector2(572f, 292f), Colour = new Colour(0.20f, 0.22f, 0.28f), Roundness = 0.06f, BlocksPointer = false });
            EnvironmentCards.AddPicture(picture, environment, new Vector2(640f, 370f), new Vector2(552f, 272f));
        }

        Make(root, scene, "Track", new Image { Position = new Vector2(640f, 572f), Size = new Vector2(572f, 12f), Colour = new Colour(1f, 1f, 1f, 0.1f), BlocksPointer = false });
        // Has the same position and size as the track, so a full bar covers it exactly; it starts
        // empty.
        var bar = Make(root, scene, "Bar", new Image { Position = new Vector2(640f, 572f), Size = new Vector2(572f, 12f), Colour = new Colour(0.18f, 0.62f, 0.95f), FillAmount = 0f, BlocksPointer = false });
        root.AddComponent(new LoadingBar { bar = bar });
        // The remainder wraps larger environment numbers: with eight tips, 3 gives the fourth and
        // 8 the first again. The number must not be negative, as C#'s remainder keeps the sign.
        Label(scene, root, "Tip", s_tips[(home ? 7 : environment) % s_tips.Length], new Vector2(640f, 624f), 19f, new Colour(0.62f, 0.70f, 0.80f));
    }

    private static T Make<T>(SceneObject parent, Scene scene, string name, T element) where T : Component =>
        scene.CreateObject(name, parent.Transform).With(element);

    /// <summary>
    /// The box height follows the font size, so a size of 20 gets 28 units.
    /// </summary>
    private static void Label(Scene scene, SceneObject parent, string name, string value, Vector2 position, float size, Colour colour) =>
        Make(parent, scene, name, new Text { Value = value, Position = position, Size = new Vector2(900f, size * 1.4f), FontSize = size, Colour = colour });
}

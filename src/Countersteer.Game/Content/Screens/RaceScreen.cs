using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;
using Countersteer.Game.Menu;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;
using Countersteer.Game.Content.Audio;

namespace Countersteer.Game.Content.Screens;

/// <summary>The handles of a built race screen that scenes, tests and tools reach it through.</summary>
public sealed record RaceScreenRig(GameUIHandler Menu, CarUIHandler Display, Button Gas, Button Brake, Button Left, Button Right, Button Pause, LapRecorder Recorder);

/// <summary>
/// Builds a race scene's screen: the display (speed, gear and engine-speed ring top left; banked points, the drift
/// under way, its combo and the drift-angle bar top centre; the opponents' points top right), the pedals shared by
/// every scheme, the three schemes' panels, the pause button (Escape or P), the pause, settings and results panels
/// and the music container, all wired to a <see cref="GameUIHandler"/>. Laid out on the 1280×720 canvas; corners
/// keep to their corners on wider windows and the panels stay centred. The menus come last, so they dim all below.
/// </summary>
public static class RaceScreen
{
    private static readonly Colour Card = new(0.06f, 0.07f, 0.10f, 0.92f);
    private static readonly Colour Glass = new(0.04f, 0.05f, 0.08f, 0.55f);
    internal static readonly Colour Caption = new(0.62f, 0.70f, 0.80f);
    internal static readonly Colour Gold = new(1f, 0.80f, 0.22f);
    internal static readonly Colour Ember = new(1f, 0.45f, 0.18f);
    internal static readonly Colour Accent = new(0.18f, 0.62f, 0.95f, 0.95f);
    internal static readonly Colour Plain = new(0.20f, 0.22f, 0.28f, 0.95f);

    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = Vector2.One;

    /// <summary>Music volume: under the engine, over the silence.</summary>
    public const float MusicVolume = 0.35f;

    public static RaceScreenRig Build(Scene scene)
    {
        var ui = scene.CreateObject("GameUI").AddComponent<GameUIHandler>();
        // Before the race screen and the menus: the spectrum bars under the tracks draw beneath both.
        ui.MusicContainer = MusicContainer(scene);
        var gameplay = scene.CreateObject("Gameplay");
        ui.Gameplay = gameplay;

        var display = Display(scene, gameplay, ui);
        var (gas, brake, left, right) = Controls(scene, gameplay, ui);
        var pause = Make(scene, gameplay, "Pause", new Button
        {
            Position = new Vector2(1222f, 58f),
            Size = new Vector2(68f, 68f),
            Anchor = TopRight,
            Colour = Glass with { A = 0.7f },
            Label = "II",
            LabelSize = 30,
            Keys = [Key.Escape, Key.P],
            // Turning to another window mid-race pauses it, as the button would.
            ClickOnFocusLoss = true,
        });
        pause.Clicked += ui.GamePause;

        PausePanel(scene, ui);
        SettingsPanel(scene, ui);
        var recorder = ResultsPanel.Build(scene, ui);
        return new RaceScreenRig(ui, display, gas, brake, left, right, pause, recorder);
    }

    /// <summary>
    /// A race scene can be opened straight from the command line, without the start scene that writes the first-run
    /// switches; the race screen reads a missing switch as off, so the scene puts the first-run values in first.
    /// </summary>
    public static void FirstRunSwitches(KeyValueStore store)
    {
        foreach (var key in new[] { SavedKeys.Music, SavedKeys.Sounds, SavedKeys.Skids })
            if (!store.HasKey(key)) store.SetInt(key, 1);
    }

    private static CarUIHandler Display(Scene scene, SceneObject gameplay, GameUIHandler ui)
    {
        var root = scene.CreateObject("Display", gameplay.Transform);
        // Off the race screen, so the texts keep up while a menu hides it.
        var display = scene.CreateObject("RaceDisplay").AddComponent<CarUIHandler>();

        // Top left: the engine-speed ring with the gear inside, the speed beside it.
        var cluster = Make(scene, root, "Cluster", new Panel { Position = new Vector2(172f, 92f), Size = new Vector2(300f, 140f), Anchor = TopLeft, Colour = Glass, Roundness = 0.45f, BlocksPointer = false });
        Make(scene, cluster.Owner, "RpmTrack", new Image { Position = new Vector2(92f, 92f), Size = new Vector2(112f, 112f), Shape = ImageShape.Ring, Colour = new Colour(1f, 1f, 1f, 0.12f), BlocksPointer = false });
        display.rpmImage = Make(scene, cluster.Owner, "RpmGauge", new Image { Position = new Vector2(92f, 92f), Size = new Vector2(112f, 112f), Shape = ImageShape.Ring, Fill = FillMethod.Radial, FillAmount = 0f, Colour = Ember, BlocksPointer = false });
        display.rpm = Label(scene, cluster.Owner, "Gear", "1", new Vector2(92f, 86f), new Vector2(70f, 50f), 44f, Colour.White);
        Label(scene, cluster.Owner, "GearCaption", "GEAR", new Vector2(92f, 118f), new Vector2(70f, 18f), 14f, Caption);
        display.speed = Label(scene, cluster.Owner, "Speed", "0", new Vector2(238f, 80f), new Vector2(160f, 64f), 60f, Colour.White);
        Label(scene, cluster.Owner, "SpeedCaption", "KM/H", new Vector2(238f, 124f), new Vector2(120f, 20f), 17f, Caption);

        // Top centre: the banked points, the drift under way with its combo, the angle bar.
        var score = Make(scene, root, "Score", new Panel { Position = new Vector2(640f, 48f), Size = new Vector2(250f, 72f), Anchor = TopCentre, Colour = Glass, Roundness = 0.6f, BlocksPointer = false });
        Label(scene, score.Owner, "TotalCaption", "DRIFT POINTS", new Vector2(640f, 28f), new Vector2(220f, 18f), 15f, Caption);
        display.totalDrift = Label(scene, score.Owner, "TotalDrift", "0", new Vector2(640f, 58f), new Vector2(230f, 40f), 36f, Colour.White);
        display.tempDrift = Shadowed(scene, score.Owner, "TempDrift", new Vector2(640f, 130f), new Vector2(300f, 64f), 58f, Gold);
        display.combo = Shadowed(scene, score.Owner, "Combo", new Vector2(640f, 180f), new Vector2(160f, 40f), 34f, Ember);
        Make(scene, score.Owner, "AngleTrack", new Image { Position = new Vector2(640f, 214f), Size = new Vector2(290f, 18f), Shape = ImageShape.Rounded, Colour = Glass, BlocksPointer = false });
        // A rounded bar grows from its middle: the wider the slide, the wider the bar.
        display.driftGuide = Make(scene, score.Owner, "DriftGuide", new Image { Position = new Vector2(640f, 214f), Size = new Vector2(280f, 10f), Shape = ImageShape.Rounded, FillAmount = 0f, Colour = CarUIHandler.Calm, BlocksPointer = false });
        // Ticks where the bar turns green (25°) and red (45°), on both sides of its middle.
        foreach (var degrees in new[] { 25f, 45f })
            foreach (var side in new[] { -1f, 1f })
                Make(scene, score.Owner, "AngleTick", new Image { Position = new Vector2(640f + side * 140f * degrees / 90f, 214f), Size = new Vector2(2f, 20f), Colour = new Colour(1f, 1f, 1f, 0.45f), BlocksPointer = false });
        Label(scene, score.Owner, "AngleCaption", "DRIFT ANGLE", new Vector2(640f, 236f), new Vector2(220f, 16f), 13f, Caption);

        // Top right, under the pause button: the opponents' points.
        var opponents = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            var y = 134f + i * 50f;
            var panel = Make(scene, root, "Opponent" + (i + 1), new Panel { Position = new Vector2(1158f, y), Size = new Vector2(200f, 42f), Anchor = TopRight, Colour = Glass, Roundness = 0.9f, BlocksPointer = false });
            Label(scene, panel.Owner, "Name", "BOT " + (i + 1), new Vector2(1108f, y), new Vector2(80f, 24f), 18f, Caption, TextAlign.Left);
            display.botDrift[i] = Label(scene, panel.Owner, "Points", "0", new Vector2(1196f, y), new Vector2(110f, 30f), 24f, Colour.White, TextAlign.Right);
            opponents[i] = panel.Owner;
        }
        (ui.op1, ui.op2, ui.op3) = (opponents[0], opponents[1], opponents[2]);
        return display;
    }

    private static (Button Gas, Button Brake, Button Left, Button Right) Controls(Scene scene, SceneObject gameplay, GameUIHandler ui)
    {
        var controls = scene.CreateObject("Controls", gameplay.Transform);
        // The pedals have a group of their own, as the steer buttons do: every control's grandparent is the whole
        // panel. The group carries the controller, which each pedal finds on its parent.
        var pedals = scene.CreateObject("Pedals", controls.Transform);
        var input = pedals.AddComponent<CarInputController>();
        var (gasInput, gas) = Pedal(scene, pedals, "Gas", "GAS", new Vector2(1186f, 592f), new Vector2(128f, 208f), new Colour(0.20f, 0.78f, 0.38f, 0.8f), [Key.W, Key.Up]);
        var (brakeInput, brake) = Pedal(scene, pedals, "Brake", "BRAKE", new Vector2(1036f, 632f), new Vector2(136f, 128f), new Colour(0.90f, 0.26f, 0.22f, 0.8f), [Key.S, Key.Down]);
        input.raceButton = gasInput;
        input.brakeButton = brakeInput;
        // The tilt is read whatever panel shows; the controls take it only in the tilt scheme.
        input.tilt = scene.CreateObject("Tilt", controls.Transform).AddComponent<InputTilt>();

        var buttons = scene.CreateObject("ButtonsPanel", controls.Transform);
        var left = SteerButton(scene, buttons, "Left", true, new Vector2(110f, 620f), [Key.A, Key.Left]);
        var right = SteerButton(scene, buttons, "Right", false, new Vector2(270f, 620f), [Key.D, Key.Right]);

        var steer = scene.CreateObject("SteerPanel", controls.Transform);
        var wheel = scene.CreateObject("Wheel", steer.Transform);
        wheel.AddComponent(new Image
        {
            Position = new Vector2(190f, 580f),
            Size = new Vector2(220f, 220f),
            Anchor = BottomLeft,
            Shape = ImageShape.SteeringWheel,
            Colour = new Colour(0.92f, 0.93f, 0.97f, 0.85f),
        });
        wheel.AddComponent<SteeringControl>();

        var accel = scene.CreateObject("AccelPanel", controls.Transform);
        var gauge = Make(scene, accel, "TiltGauge", new Panel { Position = new Vector2(150f, 636f), Size = new Vector2(220f, 112f), Anchor = BottomLeft, Colour = Glass, Roundness = 0.5f, BlocksPointer = false });
        Make(scene, gauge.Owner, "Level", new Image { Position = new Vector2(150f, 622f), Size = new Vector2(150f, 3f), Colour = new Colour(1f, 1f, 1f, 0.25f), BlocksPointer = false });
        var phone = Make(scene, gauge.Owner, "Phone", new Image { Position = new Vector2(150f, 622f), Size = new Vector2(96f, 44f), Colour = new Colour(0.92f, 0.93f, 0.97f, 0.9f), BlocksPointer = false });
        var screen = Make(scene, phone.Owner, "Screen", new Image { Position = new Vector2(150f, 622f), Size = new Vector2(76f, 32f), Colour = new Colour(0.10f, 0.14f, 0.22f, 0.95f), BlocksPointer = false });
        Label(scene, gauge.Owner, "TiltCaption", "TILT  Q / E", new Vector2(150f, 672f), new Vector2(200f, 22f), 17f, Caption);
        accel.AddComponent(new TiltIndicator { tilt = input.tilt, phone = phone, screen = screen });

        (ui.ButtonsPanel, ui.SteerPanel, ui.AccelPanel) = (buttons, steer, accel);
        return (gas, brake, left, right);
    }

    private static (InputButtons, Button) Pedal(Scene scene, SceneObject pedals, string name, string label, Vector2 position, Vector2 size, Colour colour, Key[] keys)
    {
        var obj = scene.CreateObject(name, pedals.Transform);
        var button = obj.With(new Button { Position = position, Size = size, Anchor = BottomRight, Colour = colour, Label = label, LabelSize = 26, Keys = keys });
        var input = obj.AddComponent<InputButtons>();
        ButtonBinding.Bind(button, input);
        return (input, button);
    }

    private static Button SteerButton(Scene scene, SceneObject panel, string name, bool isLeft, Vector2 position, Key[] keys)
    {
        var obj = scene.CreateObject(name, panel.Transform);
        var button = obj.With(new Button
        {
            Position = position,
            Size = new Vector2(140f, 140f),
            Anchor = BottomLeft,
            Colour = new Colour(0.90f, 0.91f, 0.96f, 0.45f),
            Label = isLeft ? "<" : ">",
            LabelSize = 60,
            Keys = keys,
        });
        var steer = obj.AddComponent<InputSteerButtons>();
        steer.Left = isLeft;
        ButtonBinding.Bind(button, steer);
        return button;
    }

    private static void PausePanel(Scene scene, GameUIHandler ui)
    {
        var (panel, card) = Modal(scene, "PausePanel", new Vector2(420f, 468f));
        Label(scene, card, "Title", "PAUSED", new Vector2(640f, 176f), new Vector2(360f, 56f), 46f, Colour.White);
        MenuButton(scene, card, "Resume", "RESUME", 258f, Accent, ui.ResumeGame, [Key.Escape, Key.P]);
        MenuButton(scene, card, "Settings", "SETTINGS", 338f, Plain, ui.Settings);
        MenuButton(scene, card, "Restart", "RESTART", 418f, Plain, ui.Restart);
        MenuButton(scene, card, "Home", "GARAGE", 498f, Plain, ui.MainMenu);
        ui.PausePanel = panel;
        panel.SetActive(false);
    }

    private static void SettingsPanel(Scene scene, GameUIHandler ui)
    {
        var (panel, card) = Modal(scene, "SettingsPanel", new Vector2(620f, 660f));
        Label(scene, card, "Title", "SETTINGS", new Vector2(640f, 86f), new Vector2(400f, 54f), 42f, Colour.White);
        (ui.MusicLeftCap, ui.MusicRightCap) = MenuKit.Switch(scene, card, "Music", "MUSIC", 148f, ui.MusicButton);
        (ui.SoundLeftCap, ui.SoundRightCap) = MenuKit.Switch(scene, card, "Sound", "SOUND", 200f, ui.SoundButton);
        (ui.SkidLeftCap, ui.SkidRightCap) = MenuKit.Switch(scene, card, "Skids", "SKID MARKS", 252f, ui.SkidsButton);
        GraphicsChoice.Build(scene, card, 304f, 356f);

        Make(scene, card, "Rule", new Image { Position = new Vector2(640f, 386f), Size = new Vector2(520f, 2f), Colour = new Colour(1f, 1f, 1f, 0.1f), BlocksPointer = false });
        Label(scene, card, "ControlsCaption", "CONTROLS", new Vector2(640f, 402f), new Vector2(300f, 24f), 19f, Caption);

        var buttons = MenuKit.Choice(scene, card, "ButtonsChoice", "BUTTONS", 470f, ui.SelectButtons);
        var key = Make(scene, buttons, "ButtonImage", new Image { Position = new Vector2(470f, 458f), Size = new Vector2(92f, 54f), Shape = ImageShape.Rounded, BlocksPointer = false });
        // Dark ink on the key: it shows on the bright chosen key and sinks into the faint ones.
        Label(scene, key.Owner, "Arrows", "<  >", new Vector2(470f, 456f), new Vector2(92f, 40f), 30f, new Colour(0.08f, 0.09f, 0.12f));
        ui.ButtonImage = key;

        var wheel = MenuKit.Choice(scene, card, "SteerChoice", "WHEEL", 640f, ui.SelectSteer);
        ui.SteerImage = Make(scene, wheel, "SteerImage", new Image { Position = new Vector2(640f, 458f), Size = new Vector2(74f, 74f), Shape = ImageShape.SteeringWheel, BlocksPointer = false });

        var tilt = MenuKit.Choice(scene, card, "AccelChoice", "TILT", 810f, ui.SelectAccel);
        var phone = Make(scene, tilt, "AccelImage", new Image { Position = new Vector2(810f, 458f), Size = new Vector2(84f, 42f), Rotation = new Vector3(0f, 0f, 18f), BlocksPointer = false });
        Make(scene, phone.Owner, "Screen", new Image { Position = new Vector2(810f, 458f), Size = new Vector2(66f, 28f), Rotation = new Vector3(0f, 0f, 18f), Colour = new Colour(0.08f, 0.09f, 0.12f), BlocksPointer = false });
        ui.AccelImage = phone;

        MenuButton(scene, card, "Back", "BACK", 622f, Accent, ui.SettingsBack, [Key.Escape, Key.P]);
        ui.SettingsPanel = panel;
        panel.SetActive(false);
    }

    /// <summary>A menu card over the race, which shows a little more of the race through its backdrop.</summary>
    internal static (SceneObject Panel, SceneObject Card) Modal(Scene scene, string name, Vector2 size) =>
        MenuKit.Modal(scene, name, size, dim: 0.55f, roundness: 0.14f, card: Card);

    internal static void MenuButton(Scene scene, SceneObject card, string name, string label, float y, Colour colour, Action click, Key[]? keys = null)
    {
        var button = Make(scene, card, name, new Button { Position = new Vector2(640f, y), Size = new Vector2(320f, 62f), Colour = colour, Label = label, LabelSize = 26, Keys = keys ?? [] });
        button.Clicked += click;
    }

    internal static Button MenuButton(Scene scene, SceneObject card, string name, string label, float x, float y, Colour colour, Action click)
    {
        var button = Make(scene, card, name, new Button { Position = new Vector2(x, y), Size = new Vector2(220f, 62f), Colour = colour, Label = label, LabelSize = 26 });
        button.Clicked += click;
        return button;
    }

    private static Transform MusicContainer(Scene scene)
    {
        var container = scene.CreateObject("MusicContainer");
        var tracks = MusicTracks.All;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = scene.CreateObject("Track" + i, container.Transform);
            track.AddComponent(new AudioSource { Clip = tracks[i], Loop = true, PlayOnActivate = true, Volume = MusicVolume });
            track.SetActive(false);
        }
        return container.Transform;
    }

    internal static T Make<T>(Scene scene, SceneObject parent, string name, T element) where T : Component =>
        scene.CreateObject(name, parent.Transform).With(element);

    /// <summary>An empty text over its own shadow, which follows it; the two share a holder, so they show and hide together.</summary>
    private static Text Shadowed(Scene scene, SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize, Colour colour)
    {
        var holder = scene.CreateObject(name + "Group", parent.Transform);
        var shadow = Label(scene, holder, name + "Shadow", "", position + new Vector2(2f, 3f), size, fontSize, new Colour(0f, 0f, 0f, 0.45f));
        var text = Label(scene, holder, name, "", position, size, fontSize, colour);
        shadow.Owner.AddComponent(new TextShadow { source = text, shadow = shadow });
        return text;
    }

    internal static Text Label(Scene scene, SceneObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Colour colour, TextAlign align = TextAlign.Centre) =>
        Make(scene, parent, name, new Text { Value = value, Position = position, Size = size, FontSize = fontSize, Colour = colour, Align = align });
}

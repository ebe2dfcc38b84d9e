/*
 * Creates the garage menu's objects once and hands the live ones to MainMenuHandler, which acts on
 * them later. Build calls one method per panel, each making its widgets with the MenuKit helpers,
 * hooking buttons to handler methods and storing panels, texts and bars in handler fields. The
 * main panel is left active, while the car panel and the track chooser are switched off once
 * filled. Positions are canvas coordinates of a widget's centre, for children too, so moving a
 * card means moving what is on it as well. Creation order matters in places: for layering,
 * keyboard focus, and the first child of swatches and tiles.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;
using Countersteer.Game.Content.Audio;
using Countersteer.Game.Menu;
using static Countersteer.Game.Content.Screens.MenuKit;

namespace Countersteer.Game.Content.Screens;

/// <summary>
/// Builds the garage's screens and wires them to the menu: the main panel (race modes, the garage, settings,
/// credits, links, exit), the car panel (name, stat bars, price and unlock, paint swatches, play, zoom, arrows),
/// the environment chooser with a picture of each environment and its lock badge, the overlays of
/// <see cref="MenuOverlays"/>, the balance and the menu music. Laid out on the 1280×720 canvas; corners keep to
/// their corners on other window shapes.
/// </summary>
public static class GarageScreen
{
    /// <summary>The swatches of the paint bar, top to bottom.</summary>
    public static readonly Colour[] Swatches =
    [
        new(0.92f, 0.10f, 0.10f), new(1f, 0.50f, 0.08f), new(0.98f, 0.80f, 0.12f), new(0.30f, 0.80f, 0.25f),
        new(0.10f, 0.62f, 0.90f), new(0.20f, 0.25f, 0.80f), new(0.55f, 0.20f, 0.80f), new(0.95f, 0.40f, 0.65f),
        new(0.95f, 0.95f, 0.95f), new(0.08f, 0.08f, 0.09f),
    ];

    public const string PolicyAddress = "https://countersteer.example/privacy";
    public const string StoreAddress = "https://countersteer.example/store";

    /// <summary>
    /// Needs a menu that already exists: its methods are bound to buttons as the panels are built,
    /// and its fields are overwritten with the new objects. The balance chip, the sign-in notice
    /// and the music have no panel as parent, so switching a panel off leaves them alone.
    /// </summary>
    public static void Build(Scene scene, MainMenuHandler menu)
    {
        menu.PolicyAddress = PolicyAddress;
        menu.StoreAddress = StoreAddress;
        MainPanel(scene, menu);
        CarPanel(scene, menu);
        EnvironmentPanel(scene, menu);
        // Over the chooser, whose purchases it counts down.
        menu.DriftPointsText = BalanceChip(scene, null, "Balance", new Vector2(1118f, 50f), TopRight);
        MenuOverlays.Build(scene, menu);
        menu.LeaderErrorMessage = Notice(scene, null, "LeaderErrorMessage", "SIGN IN TO SEE THE LEADERBOARD", new Vector2(640f, 650f), BottomCentre);

        // PlayOnActivate ties the loop to the object being active, and the handler is given the
        // object, not the source. Index 1 is the second track, so the list must hold at least two
        // or building the menu throws.
        var music = scene.CreateObject("MenuMusic");
        music.AddComponent(new AudioSource { Clip = MusicTracks.All[1], Loop = true, PlayOnActivate = true, Volume = RaceScreen.MusicVolume });
        menu.MenuMusic = music;
    }

    private static void MainPanel(Scene scene, MainMenuHandler menu)
    {
        var panel = scene.CreateObject("MainPanel");
        // Draws nothing: it makes the panel's buttons one menu for the keyboard.
        panel.AddComponent(new Panel { FillCanvas = true, Colour = Colour.Clear, BlocksPointer = false, KeyboardMenu = true, Anchor = Centre });
        Label(scene, panel, "Title", "COUNTERSTEER", new Vector2(330f, 70f), new Vector2(560f, 70f), 58f, Colour.White, TextAlign.Left).Anchor = TopLeft;
        Label(scene, panel, "Subtitle", "SLIDE IT, BANK IT, DON'T HIT THE WALL", new Vector2(330f, 118f), new Vector2(560f, 24f), 17f, Gold, TextAlign.Left).Anchor = TopLeft;

        // The card is centred on y 400 and 400 high, so it runs from 200 to 600. Its four buttons
        // are 74 high and 90 apart, from 268 to 538, which leaves 16 between them; a fifth at 628
        // would fall off the card.
        var modes = Make(scene, panel, "Modes", new Panel { Position = new Vector2(230f, 400f), Size = new Vector2(380f, 400f), Anchor = Left, Colour = Glass, Roundness = 0.1f, BlocksPointer = false });
        Mode(scene, modes.Owner, "Solo", "SOLO RACE", "one lap, just you", 268f, Accent, menu.SoloRace);
        Mode(scene, modes.Owner, "Compete", "COMPETE", "against three rivals", 358f, Accent, menu.Compete);
        Mode(scene, modes.Owner, "Random", "RANDOM RACE", "any track, any car you own", 448f, Plain, menu.RandomRace);
        Mode(scene, modes.Owner, "Garage", "GARAGE", "buy and paint cars", 538f, Gold, menu.GarageButton);

        // Built switched off and handed over as an object, so it appears only when something
        // activates it. The 4500 is just label text; no amount is passed along with the click.
        var watch = Button(scene, panel, "WatchRewardedButton", "WATCH A VIDEO  +4500", new Vector2(1118f, 118f), new Vector2(290f, 50f), Go, menu.ShowRewarded, 18f, anchor: TopRight);
        watch.Owner.SetActive(false);
        menu.WatchRewardedButton = watch.Owner;

        (string Name, string Label, Action Click)[] row =
        [
            ("Leaderboard", "LEADERBOARD", menu.ShowLeaderBoard), ("Settings", "SETTINGS", menu.SettingsButton), ("Credits", "CREDITS", menu.CreditsButton),
            ("RateUs", "RATE US", menu.RateUs), ("Policy", "PRIVACY", menu.OpenPolicy), ("Exit", "EXIT", menu.Exit),
        ];
        for (var i = 0; i < row.Length; i++)
        {
            // Counts back from the right edge: a margin of 24, half a button (75), then 162 per
            // button, which is its 150 width plus a gap of 12. With six entries the last is
            // centred at 1181 and the first at 371. A new entry pushes the others left and leaves
            // the right margin as it is.
            var x = 1280f - 24f - 75f - (row.Length - 1 - i) * 162f;
            // The warning colour goes by position, not by name, so Exit has to stay last in the
            // row to keep it.
            Button(scene, panel, row[i].Name, row[i].Label, new Vector2(x, 672f), new Vector2(150f, 50f), i == row.Length - 1 ? Warning : Plain, row[i].Click, 19f, anchor: BottomRight);
        }
        Label(scene, panel, "Hint", "ESC TO QUIT", new Vector2(180f, 684f), new Vector2(320f, 20f), 14f, Caption, TextAlign.Left).Anchor = BottomLeft;
        menu.MainPanel = panel;
    }

    /// <summary>
    /// Here y is the button's centre, and the two lines of text are placed from it: for 268 the
    /// name sits at 259 and the caption at 288. Both are children of the button, so they are shown
    /// and hidden with it.
    /// </summary>
    private static void Mode(Scene scene, SceneObject parent, string name, string label, string caption, float y, Colour colour, Action click)
    {
        var button = Make(scene, parent, name, new Button { Position = new Vector2(230f, y), Size = new Vector2(330f, 74f), Colour = colour });
        button.Clicked += click;
        // White would be hard to read on gold, so that one colour gets dark ink. Another pale
        // button colour would still get white text unless it is added to this test.
        var ink = colour == Gold ? new Colour(0.12f, 0.09f, 0.02f) : Colour.White;
        Label(scene, button.Owner, "Label", label, new Vector2(230f, y - 9f), new Vector2(300f, 34f), 28f, ink);
        Label(scene, button.Owner, "Caption", caption, new Vector2(230f, y + 20f), new Vector2(300f, 18f), 14f, ink with { A = 0.75f });
    }

    /// <summary>
    /// Serves both for browsing the garage and for picking a car for a race; the handler's isGarage
    /// flag tells the two apart. The name, price and stat bars start empty and are filled through
    /// the references stored on the menu.
    /// </summary>
    private static void CarPanel(Scene scene, MainMenuHandler menu)
    {
        var panel = scene.CreateObject("GaragePanel");
        Button(scene, panel, "Back", "BACK", new Vector2(98f, 50f), new Vector2(150f, 54f), Plain, menu.GarageBackButton, 22f, anchor: TopLeft);
        menu.CarNameText = Label(scene, panel, "CarName", "", new Vector2(640f, 56f), new Vector2(700f, 56f), 46f, Colour.White);
        menu.CarNameText.Anchor = TopCentre;
        var caption = Label(scene, panel, "CarCaption", "", new Vector2(640f, 100f), new Vector2(600f, 22f), 16f, Caption);
        caption.Anchor = TopCentre;
        // This component writes the line itself, from the handler's current car and race choice,
        // so it needs both references before its first frame. Text set on the caption elsewhere
        // lasts only until the next change of car or race.
        panel.AddComponent(new CarPanelCaption { menu = menu, caption = caption });

        StatsCard(scene, panel, menu);

        Button(scene, panel, "PrevCar", "<", new Vector2(410f, 632f), new Vector2(96f, 84f), Glass with { A = 0.85f }, menu.PrevCar, 46f, [Key.Left, Key.A], BottomCentre);
        Button(scene, panel, "NextCar", ">", new Vector2(870f, 632f), new Vector2(96f, 84f), Glass with { A = 0.85f }, menu.nextCar, 46f, [Key.Right, Key.D], BottomCentre);

        // Shares its place, size and keys with the unlock button below, so only one of the two
        // should be active at a time. This one starts off and the unlock button starts on.
        var play = Button(scene, panel, "PlayButton", "RACE", new Vector2(640f, 632f), new Vector2(330f, 84f), Go, menu.StartGame, 36f, [Key.Enter, Key.PadSouth], BottomCentre);
        play.Owner.SetActive(false);
        menu.PlayButton = play.Owner;

        // Made by hand because it carries a padlock and two lines of text. The padlock is centred
        // at x 522 and the text boxes begin at 560 (665 less half of 210), which keeps them apart.
        var unlock = Make(scene, panel, "LockButton", new Button { Position = new Vector2(640f, 632f), Size = new Vector2(330f, 84f), Colour = Gold, Keys = [Key.Enter, Key.PadSouth], Anchor = BottomCentre });
        unlock.Clicked += menu.UnlockCar;
        var ink = new Colour(0.14f, 0.10f, 0.02f);
        Padlock(scene, unlock.Owner, new Vector2(522f, 628f), 44f, ink);
        Label(scene, unlock.Owner, "Caption", "UNLOCK FOR", new Vector2(665f, 610f), new Vector2(210f, 20f), 16f, ink, TextAlign.Left);
        menu.LockText = Label(scene, unlock.Owner, "Price", "", new Vector2(665f, 640f), new Vector2(210f, 38f), 34f, ink, TextAlign.Left);
        menu.LockButton = unlock.Owner;

        // The number here is a different Text from the balance chip's, held in DriftPointsText1,
        // so writing one does not update the other.
        var wallet = Make(scene, panel, "Wallet", new Panel { Position = new Vector2(640f, 558f), Size = new Vector2(250f, 34f), Anchor = BottomCentre, Colour = Glass, Roundness = 1f, BlocksPointer = false });
        Label(scene, wallet.Owner, "Caption", "YOU HAVE", new Vector2(590f, 558f), new Vector2(100f, 20f), 14f, Caption, TextAlign.Right);
        menu.DriftPointsText1 = Label(scene, wallet.Owner, "Points", "0", new Vector2(740f, 558f), new Vector2(180f, 26f), 22f, Gold, TextAlign.Left);

        PaintBar(scene, panel, menu);
        Button(scene, panel, "Zoom", "ZOOM", new Vector2(1190f, 672f), new Vector2(130f, 50f), Plain, menu.move, 20f, [Key.Z], BottomRight);
        Label(scene, panel, "Hint", "DRAG TO LOOK ROUND  ·  WHEEL ZOOMS\nARROWS BROWSE  ·  ENTER BUYS OR RACES", new Vector2(170f, 676f), new Vector2(320f, 40f), 13f, Caption, TextAlign.Left).Anchor = BottomLeft;

        menu.CarErrorMessage = Notice(scene, panel, "CarErrorMessage", "NOT ENOUGH DRIFT POINTS", new Vector2(640f, 500f), BottomCentre);
        panel.SetActive(false);
        menu.GaragePanel = panel;
    }

    private static void StatsCard(Scene scene, SceneObject panel, MainMenuHandler menu)
    {
        var card = Make(scene, panel, "Stats", new Panel { Position = new Vector2(180f, 334f), Size = new Vector2(300f, 250f), Anchor = Left, Colour = Glass, Roundness = 0.12f, BlocksPointer = false });
        Label(scene, card.Owner, "Title", "PERFORMANCE", new Vector2(180f, 242f), new Vector2(260f, 22f), 17f, Caption, TextAlign.Left);
        menu.SpeedBar = StatBar(scene, card.Owner, "Speed", "SPEED", 292f, new Colour(0.20f, 0.70f, 1f));
        menu.DirftBar = StatBar(scene, card.Owner, "Drift", "DRIFT", 354f, new Colour(1f, 0.50f, 0.18f));
        menu.ControlBar = StatBar(scene, card.Owner, "Control", "CONTROL", 416f, new Colour(0.35f, 0.88f, 0.50f));
    }

    /// <summary>
    /// Two images share one rectangle: a faint track at full width and, made after it so that it
    /// lies on top, the coloured bar. Only the bar is returned; it starts empty and the caller sets
    /// its FillAmount, where 1 covers the whole track.
    /// </summary>
    private static Image StatBar(Scene scene, SceneObject card, string name, string label, float y, Colour colour)
    {
        Label(scene, card, name + "Caption", label, new Vector2(180f, y - 18f), new Vector2(260f, 22f), 19f, Colour.White, TextAlign.Left);
        Make(scene, card, name + "Track", new Image { Position = new Vector2(180f, y + 10f), Size = new Vector2(260f, 14f), Colour = new Colour(1f, 1f, 1f, 0.1f), BlocksPointer = false });
        return Make(scene, card, name + "Bar", new Image { Position = new Vector2(180f, y + 10f), Size = new Vector2(260f, 14f), Colour = colour, FillAmount = 0f, BlocksPointer = false });
    }

    private static void PaintBar(Scene scene, SceneObject panel, MainMenuHandler menu)
    {
        // Centres the column on y 360 whatever the number of swatches. Ten of them give 360 - 9 ×
        // 20 = 180 for the first and 540 for the last, inside a bar 410 high that leaves 5 at
        // either end.
        var top = 360f - (Swatches.Length - 1) * 20f;
        var picture = Make(scene, panel, "PaintImage", new Panel { Position = new Vector2(1200f, top - 46f), Size = new Vector2(76f, 30f), Anchor = Right, Colour = Glass, Roundness = 1f, BlocksPointer = false });
        Label(scene, picture.Owner, "Caption", "PAINT", new Vector2(1200f, top - 46f), new Vector2(76f, 20f), 15f, Caption);
        // The caption is not a child of the bar, so the handler gets both objects and has to show
        // or hide them together.
        menu.PaintImage = picture.Owner;

        var bar = Make(scene, panel, "PaintBar", new Panel { Position = new Vector2(1200f, 360f), Size = new Vector2(58f, Swatches.Length * 40f + 10f), Anchor = Right, Colour = Glass, Roundness = 0.5f, BlocksPointer = false });
        for (var i = 0; i < Swatches.Length; i++)
        {
            var y = top + i * 40f;
            var swatch = Make(scene, bar.Owner, "Swatch" + i, new Button { Position = new Vector2(1200f, y), Size = new Vector2(40f, 40f), Colour = new Colour(1f, 1f, 1f, 0.12f) });
            // Every swatch calls the same method without an index, so the colour has to be read
            // from the swatch itself.
            swatch.Clicked += menu.PaintButton;
            // The paint is the colour of the swatch's first child.
            Make(scene, swatch.Owner, "Colour", new Image { Position = new Vector2(1200f, y - 2f), Size = new Vector2(30f, 30f), Shape = ImageShape.Circle, Colour = Swatches[i], BlocksPointer = false });
        }
        menu.PaintBar = bar.Owner;
    }

    private static void EnvironmentPanel(Scene scene, MainMenuHandler menu)
    {
        var panel = scene.CreateObject("EnviromentPanel");
        panel.AddComponent(new Panel { FillCanvas = true, Colour = new Colour(0.02f, 0.03f, 0.05f, 0.9f), Anchor = Centre, KeyboardMenu = true });
        Label(scene, panel, "Title", "CHOOSE A TRACK", new Vector2(640f, 112f), new Vector2(700f, 56f), 44f, Colour.White).Anchor = TopCentre;

        var grid = Make(scene, panel, "Grid", new Panel { Position = new Vector2(640f, 395f), Size = new Vector2(1200f, 420f), Anchor = Centre, Colour = Colour.Clear, BlocksPointer = false });
        var tracks = new SceneObject[8];
        for (var e = 0; e < tracks.Length; e++)
        {
            // Four columns, 290 apart, around x 640. The division is between integers and picks
            // the row: track 5 has column 1 and row 1, so it lands at (495, 496). Dividing by 4f
            // would make each tile in a row sit lower than the one before.
            var centre = new Vector2(640f + (e % 4 - 1.5f) * 290f, 300f + e / 4 * 196f);
            tracks[e] = Tile(scene, grid.Owner, e, centre, menu);
        }
        // A tile's index here is its environment number, the same one its click passes on, so the
        // order must not change.
        menu.Tracks = tracks;
        // After the tiles, so the keyboard's first press lands on the first track.
        Button(scene, panel, "Back", "BACK", new Vector2(98f, 50f), new Vector2(150f, 54f), Plain, menu.EnviromentBack, 22f, anchor: TopLeft);
        Label(scene, panel, "Legend", $"A LOCKED TRACK COSTS {MainMenuHandler.EnvironmentPrice} DRIFT POINTS", new Vector2(640f, 618f), new Vector2(700f, 22f), 17f, Caption).Anchor = BottomCentre;
        menu.MapErrorMessage = Notice(scene, panel, "MapErrorMessage", "NOT ENOUGH DRIFT POINTS", new Vector2(640f, 668f), BottomCentre);
        panel.SetActive(false);
        menu.EnviromentPanel = panel;
    }

    private static SceneObject Tile(Scene scene, SceneObject grid, int environment, Vector2 centre, MainMenuHandler menu)
    {
        var size = new Vector2(272f, 180f);
        var tile = scene.CreateObject("Track" + (environment + 1), grid.Transform);
        var button = tile.With(new Button { Position = centre, Size = size, Colour = Plain });
        // The lambda captures this method's own parameter, so each tile keeps its number. Written
        // inside the caller's loop over e, all the tiles would share one variable and report 8.
        button.Clicked += () => menu.EnviroButton(environment);
        // Leaves a border of 7 at the top and sides: the picture is 258 by 128, and raising it by
        // 19 puts its top 83 above the tile's centre, against 90 for the tile. The strip left
        // underneath holds the name.
        var picture = new Vector2(size.X - 14f, 128f);
        var pictureCentre = centre + new Vector2(0f, -19f);
        EnvironmentCards.AddPicture(tile, environment, pictureCentre, picture);

        // The lock badge must stay the tile's first child.
        var badge = Make(scene, tile, "Lock", new Image { Position = pictureCentre, Size = picture, Colour = new Colour(0f, 0f, 0f, 0.55f), BlocksPointer = false });
        Make(scene, badge.Owner, "Disc", new Image { Position = pictureCentre - new Vector2(0f, 12f), Size = new Vector2(62f, 62f), Shape = ImageShape.Circle, Colour = new Colour(0.05f, 0.06f, 0.09f, 0.9f), BlocksPointer = false });
        Padlock(scene, badge.Owner, pictureCentre - new Vector2(0f, 12f), 34f, Gold);
        Label(scene, badge.Owner, "Price", MainMenuHandler.EnvironmentPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), pictureCentre + new Vector2(0f, 40f), new Vector2(200f, 26f), 22f, Gold);
        // Only the starting look: tracks 0 and 1 show no lock, 2 to 7 do. The button stays
        // clickable under the badge, so whether a track may be played is for EnviroButton to
        // decide.
        badge.Owner.SetActive(environment >= 2);

        Label(scene, tile, "Name", EnvironmentCards.Title(environment), centre + new Vector2(0f, 68f), new Vector2(250f, 30f), 24f, Colour.White);
        return tile;
    }
}

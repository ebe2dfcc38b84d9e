/*
 * Builds the ad card for one showing and returns its root object. Build puts a modal backdrop on
 * the root, hangs the card under it and fills the card from the showing's creative, ending with
 * one button that closes the showing. An AdCard component on the root receives the showing, the
 * car and the smoke puffs; for a video, VideoParts then adds the ring, countdown and progress bar
 * and stores them on that same component. Positions are canvas coordinates even for nested
 * elements, so a child's position is not an offset from its parent.
 */
using System.Globalization;
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;
using Countersteer.Game.Services.Networks;
using static Countersteer.Game.Content.Screens.RaceScreen;

namespace Countersteer.Game.Content.Screens;

/// <summary>
/// The ad cards, laid out for 1280×720 over everything else: a full-screen backdrop that swallows touches, and on it
/// a card with what is advertised (a car in its paint, an environment, a tip) and its price. An interstitial has a
/// close button; a video has a countdown ring, a progress bar, the car sliding across, and a skip button. Space
/// presses the card's button.
/// </summary>
public static class AdCardScreen
{
    public const string RootName = "AdCard";
    public const string ButtonName = "AdButton";

    private static readonly Colour Backdrop = new(0.02f, 0.03f, 0.05f, 0.94f);
    private static readonly Colour CardColour = new(0.07f, 0.08f, 0.11f, 1f);
    private static readonly Colour Road = new(0.22f, 0.23f, 0.27f, 1f);

    public static SceneObject Build(Scene scene, AdShowing showing)
    {
        var ad = showing.Creative;
        var root = scene.CreateObject(RootName);
        root.AddComponent(new Panel { FillCanvas = true, Modal = true, Colour = Backdrop, Anchor = new Vector2(0.5f, 0.5f) });
        var card = Make(scene, root, "Card", new Panel { Position = new Vector2(640f, 360f), Size = new Vector2(900f, 540f), Colour = CardColour, Roundness = 0.1f }).Owner;
        Make(scene, card, "Stripe", new Image { Position = new Vector2(640f, 100f), Size = new Vector2(820f, 6f), Shape = ImageShape.Rounded, Colour = ad.Paint, BlocksPointer = false });
        Label(scene, card, "Caption", showing.IsVideo ? "VIDEO ADVERTISEMENT" : "ADVERTISEMENT", new Vector2(450f, 128f), new Vector2(400f, 20f), 16f, Caption, TextAlign.Left);
        Label(scene, card, "Headline", ad.Headline, new Vector2(640f, 170f), new Vector2(700f, 32f), 28f, ad.Paint);
        Label(scene, card, "Title", ad.Title, new Vector2(640f, 222f), new Vector2(760f, 60f), 54f, Colour.White);

        Make(scene, card, "Road", new Image { Position = new Vector2(640f, 352f), Size = new Vector2(720f, 12f), Shape = ImageShape.Rounded, Colour = Road, BlocksPointer = false });
        // A still ad gets an empty array rather than null, so the loop below does nothing and
        // AdCard can still walk it. The four puffs of a video grow from 60×44 to 102×74 and start
        // at alpha 0, unseen until something raises it.
        var puffs = new Image[showing.IsVideo ? 4 : 0];
        for (var i = 0; i < puffs.Length; i++)
            puffs[i] = Make(scene, card, "Smoke" + i, new Image { Position = new Vector2(640f, 326f), Size = new Vector2(60f + 14f * i, 44f + 10f * i), Shape = ImageShape.Circle, Colour = new Colour(0.8f, 0.82f, 0.86f, 0f), BlocksPointer = false });
        // Only a car ad paints the car in the ad's colour; other kinds get a neutral grey, though
        // their stripe and headline still use the ad's paint.
        var car = Car(scene, card, ad.Kind == AdCreativeKind.Car ? ad.Paint : new Colour(0.85f, 0.86f, 0.9f));

        // Lines sit 34 apart at 410, 444 and 478. The third ends at 493, just where the price's
        // box begins, so a fourth line at 512 would land on the price.
        for (var i = 0; i < ad.Lines.Count; i++)
            Label(scene, card, "Line" + i, ad.Lines[i], new Vector2(640f, 410f + 34f * i), new Vector2(800f, 30f), 25f, new Colour(0.86f, 0.88f, 0.92f));
        // A price of zero or less means nothing is for sale, and the row stays empty.
        if (ad.Price > 0)
            Label(scene, card, "Price", "UNLOCK FOR " + ad.Price.ToString(CultureInfo.InvariantCulture) + " POINTS", new Vector2(640f, 510f), new Vector2(700f, 34f), 30f, Gold);

        var label = showing.IsVideo ? (showing.Rewarded ? "SKIP (NO REWARD)" : "SKIP") : "CLOSE";
        var button = Make(scene, card, ButtonName, new Button { Position = new Vector2(640f, 578f), Size = new Vector2(showing.IsVideo && showing.Rewarded ? 330f : 240f, 56f), Colour = showing.IsVideo ? Plain : Accent, Label = label, LabelSize = 24, Keys = [Key.Space, Key.Escape] });
        // Skipping a video and closing a still ad take the same path: the button just calls Close,
        // and nothing here decides about the reward.
        button.Clicked += showing.Close;

        // The component is added before the video parts exist because VideoParts needs it to store
        // them. For a still ad its ring, countdown and progress are not set here.
        var view = root.With(new AdCard { showing = showing, car = car, puffs = puffs });
        if (showing.IsVideo) VideoParts(scene, card, showing, view);
        return root;
    }

    /// <summary>A side view of a car: body, cabin, two wheels, under one element that moves them together.</summary>
    private static UiElement Car(Scene scene, SceneObject card, Colour paint)
    {
        // The panel is fully transparent and serves as a handle: cabin, body and wheels are its
        // children, so moving the returned element moves the whole car.
        var car = Make(scene, card, "Car", new Panel { Position = new Vector2(640f, 318f), Size = new Vector2(200f, 70f), Colour = Colour.White with { A = 0f }, BlocksPointer = false });
        // The cabin is the paint at 55% brightness, so a red of 0.92 becomes about 0.51; alpha is
        // set to 1 whatever the paint's own alpha.
        var dark = new Colour(paint.R * 0.55f, paint.G * 0.55f, paint.B * 0.55f, 1f);
        Make(scene, car.Owner, "Cabin", new Image { Position = new Vector2(632f, 300f), Size = new Vector2(104f, 34f), Shape = ImageShape.Rounded, Colour = dark, BlocksPointer = false });
        Make(scene, car.Owner, "Body", new Image { Position = new Vector2(640f, 322f), Size = new Vector2(196f, 36f), Shape = ImageShape.Rounded, Colour = paint, BlocksPointer = false });
        foreach (var x in new[] { 578f, 702f })
            Make(scene, car.Owner, "Wheel", new Image { Position = new Vector2(x, 340f), Size = new Vector2(34f, 34f), Shape = ImageShape.Circle, Colour = new Colour(0.06f, 0.06f, 0.07f, 1f), BlocksPointer = false });
        return car;
    }

    private static void VideoParts(Scene scene, SceneObject card, AdShowing showing, AdCard view)
    {
        Make(scene, card, "RingTrack", new Image { Position = new Vector2(1020f, 146f), Size = new Vector2(72f, 72f), Shape = ImageShape.Ring, Colour = new Colour(1f, 1f, 1f, 0.12f), BlocksPointer = false });
        // Starts full, on exactly the rectangle of the faint track made before it, so the track
        // shows wherever the gold has gone.
        view.ring = Make(scene, card, "Ring", new Image { Position = new Vector2(1020f, 146f), Size = new Vector2(72f, 72f), Shape = ImageShape.Ring, Fill = FillMethod.Radial, FillAmount = 1f, Colour = Gold, BlocksPointer = false });
        view.countdown = Label(scene, card, "Countdown", "", new Vector2(1020f, 144f), new Vector2(60f, 36f), 30f, Colour.White);
        // Rounded up, so 4.2 seconds left reads 5 and the count reaches 0 only when no time
        // remains. Set here so that the label is not blank before its first update.
        view.countdown.SetNumber((int)MathF.Ceiling(showing.Remaining));
        Make(scene, card, "ProgressTrack", new Image { Position = new Vector2(640f, 622f), Size = new Vector2(860f, 6f), Colour = new Colour(1f, 1f, 1f, 0.1f), BlocksPointer = false });
        view.progress = Make(scene, card, "Progress", new Image { Position = new Vector2(640f, 622f), Size = new Vector2(860f, 6f), FillAmount = 0f, Colour = Gold, BlocksPointer = false });
        if (showing.Rewarded)
            Label(scene, card, "RewardNote", "WATCH TO THE END FOR YOUR REWARD", new Vector2(640f, 540f), new Vector2(700f, 22f), 19f, Caption);
    }
}

/*
 * Holds the colours and anchor points that menu screens share and builds the pieces they have in
 * common, from single labels to whole modal cards. Nearly every piece goes through Make, which
 * creates an object under a parent and returns the element placed on it. Positions are given on
 * the canvas and not relative to the parent, so a builder passes its own position on to the
 * children it adds. Nothing is remembered between calls: what a builder returns is the caller's
 * handle for showing, hiding or updating the piece.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;

namespace Countersteer.Game.Content.Screens;

/// <summary>The garage screens' palette and the small builders their panels are made of.</summary>
internal static class MenuKit
{
    public static readonly Colour Card = new(0.06f, 0.07f, 0.10f, 0.94f);
    public static readonly Colour Glass = new(0.04f, 0.05f, 0.08f, 0.62f);
    public static readonly Colour Caption = new(0.62f, 0.70f, 0.80f);
    public static readonly Colour Gold = new(1f, 0.80f, 0.22f);
    public static readonly Colour Accent = new(0.18f, 0.62f, 0.95f, 0.95f);
    public static readonly Colour Go = new(0.22f, 0.76f, 0.40f, 0.97f);
    public static readonly Colour Plain = new(0.20f, 0.22f, 0.28f, 0.95f);
    public static readonly Colour Warning = new(0.86f, 0.22f, 0.20f, 0.95f);
    public static readonly Colour SwitchOn = new(0.30f, 0.86f, 0.48f);
    public static readonly Colour SwitchOff = new(0.55f, 0.57f, 0.63f);

    /// <summary>
    /// Anchors are fractions of the canvas, with x running from left to right and y from top to
    /// bottom, so (1, 0.5) is the middle of the right edge.
    /// </summary>
    public static readonly Vector2 TopLeft = Vector2.Zero;
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = Vector2.One;

    /// <summary>
    /// Returns the element and not its object, so callers can wire events at once and reach the
    /// object through Owner. With a null parent the object is created without one.
    /// </summary>
    public static T Make<T>(Scene scene, SceneObject? parent, string name, T element) where T : Component =>
        scene.CreateObject(name, parent?.Transform).With(element);

    public static Text Label(Scene scene, SceneObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Colour colour, TextAlign align = TextAlign.Centre) =>
        Make(scene, parent, name, new Text { Value = value, Position = position, Size = size, FontSize = fontSize, Colour = colour, Align = align });

    public static Button Button(Scene scene, SceneObject parent, string name, string label, Vector2 position, Vector2 size, Colour colour, Action click, float labelSize = 26f, Key[]? keys = null, Vector2? anchor = null)
    {
        // Leaving out the keys gives an empty list, so the button has no shortcut of its own. A
        // null anchor is handed on as it is.
        var button = Make(scene, parent, name, new Button { Position = position, Size = size, Colour = colour, Label = label, LabelSize = labelSize, Keys = keys ?? [], Anchor = anchor });
        button.Clicked += click;
        return button;
    }

    /// <summary>A notice that the balance is too low, hidden until shown.</summary>
    public static SceneObject Notice(Scene scene, SceneObject? parent, string name, string message, Vector2 position, Vector2? anchor = null)
    {
        var notice = Make(scene, parent, name, new Panel { Position = position, Size = new Vector2(520f, 58f), Colour = Warning, Roundness = 0.6f, Anchor = anchor, BlocksPointer = false });
        Label(scene, notice.Owner, "Message", message, position, new Vector2(500f, 40f), 24f, Colour.White);
        // The message is a child of the panel, so activating the returned object shows both.
        // Nothing here hides the notice again; that is up to the caller.
        notice.Owner.SetActive(false);
        return notice.Owner;
    }

    /// <summary>
    /// A backdrop that dims what is under it and catches stray clicks, and a centred card on it whose buttons take the
    /// keyboard. The race's cards dim and round a little differently (<see cref="RaceScreen.Modal"/>).
    /// </summary>
    public static (SceneObject Panel, SceneObject Card) Modal(Scene scene, string name, Vector2 size, float dim = 0.6f, float roundness = 0.12f, Colour? card = null)
    {
        // The backdrop is the root to show, hide or destroy, while the card is the parent for the
        // contents. Both are returned active, so a modal that should start closed has to be hidden
        // by its caller.
        var panel = scene.CreateObject(name);
        panel.AddComponent(new Panel { FillCanvas = true, Colour = new Colour(0.01f, 0.02f, 0.04f, dim), Anchor = Centre });
        // Card is a static readonly field and can't be a default parameter value, so null stands
        // for it. The centre, (640, 360), is the middle of the 1280×720 canvas.
        var face = Make(scene, panel, "Card", new Panel { Position = new Vector2(640f, 360f), Size = size, Anchor = Centre, Colour = card ?? Card, Roundness = roundness, KeyboardMenu = true });
        return (panel, face.Owner);
    }

    /// <summary>The drift-point balance on a chip: a caption and the number.</summary>
    public static Text BalanceChip(Scene scene, SceneObject? parent, string name, Vector2 position, Vector2 anchor)
    {
        var chip = Make(scene, parent, name, new Panel { Position = position, Size = new Vector2(290f, 62f), Anchor = anchor, Colour = Glass, Roundness = 0.8f, BlocksPointer = false });
        // Measured from the chip's centre, the coin covers -129 to -95 and the left-aligned texts
        // begin at -86, which leaves a gap of 9. Widening the coin by more than that on its right
        // would run it into the texts.
        Make(scene, chip.Owner, "Coin", new Image { Position = position - new Vector2(112f, 0f), Size = new Vector2(34f, 34f), Shape = ImageShape.Circle, Colour = Gold, BlocksPointer = false });
        Label(scene, chip.Owner, "CoinMark", "D", position - new Vector2(112f, 1f), new Vector2(34f, 30f), 20f, new Colour(0.35f, 0.22f, 0.02f));
        Label(scene, chip.Owner, "Caption", "DRIFT POINTS", position + new Vector2(14f, -13f), new Vector2(200f, 18f), 13f, Caption, TextAlign.Left);
        // Only the number's text is returned. It reads 0 until the caller writes the balance, and
        // it has to be written again whenever the balance changes.
        return Label(scene, chip.Owner, "Points", "0", position + new Vector2(14f, 9f), new Vector2(200f, 32f), 28f, Colour.White, TextAlign.Left);
    }

    /// <summary>A padlock drawn from a ring and a rounded body.</summary>
    public static void Padlock(Scene scene, SceneObject parent, Vector2 centre, float size, Colour colour)
    {
        // All parts scale with size. At 100 the ring is 62 across and spans 59 above the centre to
        // 3 below it, while the body spans 15 above to 47 below, so they overlap by 18 and look
        // joined. The parts go straight under the parent with no holder, so a padlock that must be
        // hidden by itself needs a parent of its own.
        Make(scene, parent, "Shackle", new Image { Position = centre - new Vector2(0f, size * 0.28f), Size = new Vector2(size * 0.62f), Shape = ImageShape.Ring, Colour = colour, BlocksPointer = false });
        Make(scene, parent, "LockBody", new Image { Position = centre + new Vector2(0f, size * 0.16f), Size = new Vector2(size * 0.86f, size * 0.62f), Shape = ImageShape.Rounded, Colour = colour, BlocksPointer = false });
        Make(scene, parent, "Keyhole", new Image { Position = centre + new Vector2(0f, size * 0.14f), Size = new Vector2(size * 0.16f), Shape = ImageShape.Circle, Colour = new Colour(0.05f, 0.05f, 0.07f), BlocksPointer = false });
    }

    /// <summary>A labelled two-position switch: the track is the button, the caps sit at its ends and start in the on position.</summary>
    public static (SceneObject Left, SceneObject Right) Switch(Scene scene, SceneObject card, string name, string label, float y, Action click)
    {
        Label(scene, card, name + "Caption", label, new Vector2(520f, y), new Vector2(280f, 34f), 26f, Colour.White, TextAlign.Left);
        var track = Make(scene, card, name + "Switch", new Button { Position = new Vector2(836f, y), Size = new Vector2(118f, 50f), Colour = new Colour(0.16f, 0.18f, 0.23f, 1f) });
        track.Clicked += click;
        // The track runs from 777 to 895, and each cap, 40 wide, stops 6 short of its end. The
        // caps don't block the pointer, so a click on one still reaches the track. Each word hangs
        // under its cap and sits in the opposite half, so it comes and goes with that cap.
        var left = Make(scene, track.Owner, name + "LeftCap", new Image { Position = new Vector2(803f, y), Size = new Vector2(40f, 40f), Shape = ImageShape.Circle, Colour = SwitchOff, BlocksPointer = false });
        Label(scene, left.Owner, "Off", "OFF", new Vector2(854f, y), new Vector2(50f, 22f), 16f, SwitchOff);
        var right = Make(scene, track.Owner, name + "RightCap", new Image { Position = new Vector2(869f, y), Size = new Vector2(40f, 40f), Shape = ImageShape.Circle, Colour = SwitchOn, BlocksPointer = false });
        Label(scene, right.Owner, "On", "ON", new Vector2(819f, y), new Vector2(50f, 22f), 16f, SwitchOn);
        // The click handler is the caller's and the caps don't move by themselves. The caller must
        // set both from its setting, keeping exactly one active, and must swap them at the start
        // if the setting is off.
        left.Owner.SetActive(false);
        return (left.Owner, right.Owner);
    }

    /// <summary>A tile of the scheme choice: the button and its caption under the scheme's picture.</summary>
    public static SceneObject Choice(Scene scene, SceneObject card, string name, string label, float x, Action click)
    {
        // Tiles share one row and differ only in x, so their centres need to be at least 150
        // apart. A tile spans 414 to 542 and its caption box starts at 507, which leaves the space
        // above for the picture that the caller adds.
        var tile = Make(scene, card, name, new Button { Position = new Vector2(x, 478f), Size = new Vector2(150f, 128f), Colour = new Colour(0.13f, 0.15f, 0.20f, 1f) });
        tile.Clicked += click;
        Label(scene, tile.Owner, "Caption", label, new Vector2(x, 518f), new Vector2(140f, 22f), 17f, Caption);
        return tile.Owner;
    }
}

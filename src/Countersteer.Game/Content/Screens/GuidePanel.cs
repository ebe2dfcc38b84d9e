using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Animation;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;
using Countersteer.Game.Race;

namespace Countersteer.Game.Content.Screens;

/// <summary>
/// Adds the first-run tutorial to a race scene: the guide panel, a card that slides in at the top or in the middle
/// of the screen with the guide's text and the keys that go with it; a blinking highlight frame round each part of
/// the race screen a guide reveals; and <see cref="FirstDemo"/> on the end trigger, wired to them all. The parts the
/// guides reveal (pedals, steer buttons, speed cluster, score, drift and combo texts) are hidden until their guide.
/// </summary>
public static class GuidePanel
{
    /// <summary>Guide 1's text: the panel's own, as the scene leaves it.</summary>
    public const string FirstText = "Hold the Gas button to get your car moving";

    public const string GasKeys = "W or the Up arrow: gas";
    public const string SteerKeys = "A and D, or the Left and Right arrows: steer";
    public const string BrakeKeys = "S or the Down arrow: brake.   Let go of W or Up to cut the gas";
    public const string DismissCaption = "CLICK, ENTER OR SPACE TO GO ON";

    /// <summary>Where the card sits at the top, on the 1280×720 canvas.</summary>
    public static readonly Vector2 TopCentre = new(640f, 126f);
    public static readonly Vector2 CardSize = new(880f, 200f);
    /// <summary>How far below the top place the card sits in the middle of the screen.</summary>
    public static readonly Vector2 MiddleOffset = new(0f, 234f);

    private const float SlideSeconds = 0.45f;
    private static readonly Vector2 AboveScreen = new(0f, -270f);
    private static readonly Vector2 OffLeft = MiddleOffset + new Vector2(-1100f, 0f);
    private static readonly Vector2 OffRight = MiddleOffset + new Vector2(1100f, 0f);

    private static readonly Colour Card = new(0.06f, 0.07f, 0.10f, 0.94f);
    private static readonly Colour Caption = new(0.62f, 0.70f, 0.80f);
    private static readonly Colour Gold = new(1f, 0.80f, 0.22f);
    private static readonly Colour Glow = new(1f, 0.80f, 0.22f, 0.14f);
    private static readonly Colour Clear = new(0f, 0f, 0f, 0f);

    private static readonly Vector2 TopLeftAnchor = Vector2.Zero;
    private static readonly Vector2 TopCentreAnchor = new(0.5f, 0f);
    private static readonly Vector2 BottomLeftAnchor = new(0f, 1f);
    private static readonly Vector2 BottomRightAnchor = Vector2.One;

    private const float FramePadding = 10f;
    private const float FrameLine = 4f;

    /// <summary>
    /// Adds the tutorial to a race scene's built screen. <paramref name="endTrigger"/> is the object with the trigger
    /// collider where the tutorial course ends; it gets the <see cref="FirstDemo"/>.
    /// </summary>
    public static GuidePanelRig Add(Scene scene, RaceScreenRig screen, SceneObject endTrigger)
    {
        var display = screen.Display;
        // The display's groups are the panels and holders its texts sit on.
        var cluster = display.speed.Transform.Parent!.Owner;
        var score = display.totalDrift.Transform.Parent!.Owner;
        var driftText = display.tempDrift.Transform.Parent!.Owner;
        var comboText = display.combo.Transform.Parent!.Owner;

        var demo = endTrigger.AddComponent<FirstDemo>();
        demo.RaceButton = screen.Gas.Owner;
        demo.BrakeButton = screen.Brake.Owner;
        demo.PauseButton = screen.Pause.Owner;
        demo.LeftButton = screen.Left.Owner;
        demo.RightButton = screen.Right.Owner;
        demo.SpeedIamge = cluster;
        demo.DriftText = driftText;
        demo.ComboText = comboText;
        demo.DriftImage = score;
        foreach (var hidden in new[] { demo.RaceButton, demo.BrakeButton, demo.LeftButton, demo.RightButton, cluster, score, driftText, comboText })
            hidden.SetActive(false);

        // On the race screen, over everything else on it, so a pause hides the guide with the rest of the race.
        var gameplay = screen.Menu.Gameplay;
        demo.GasBlinker = Blinker(scene, gameplay, "GasBlinker", (BottomRightAnchor, [screen.Gas]));
        demo.KeysBlinder = Blinker(scene, gameplay, "KeysBlinder", (BottomLeftAnchor, [screen.Left, screen.Right]));
        demo.BrakeBlinker = Blinker(scene, gameplay, "BrakeBlinker", (BottomRightAnchor, [screen.Brake]));
        demo.AngleBlinker = Blinker(scene, gameplay, "AngleBlinker",
            (TopLeftAnchor, [cluster.GetComponent<UiElement>()!]),
            (TopCentreAnchor, [score.GetComponent<UiElement>()!, display.driftGuide]));
        demo.DriftBlinker = Blinker(scene, gameplay, "DriftBlinker", (TopCentreAnchor, [display.tempDrift, display.combo]));

        var rig = Panel(scene, gameplay, demo);
        rig.Owner.AddComponent(new GuideCard
        {
            animator = demo.guideAnimator,
            card = rig.Card,
            dismiss = rig.Dismiss,
            guideText = demo.GuideText,
            keys = rig.Keys,
            blinkers = [demo.GasBlinker, demo.KeysBlinder, demo.BrakeBlinker, demo.AngleBlinker, demo.DriftBlinker],
            keyLines =
            [
                (FirstText, GasKeys),
                (FirstDemo.ButtonsText, SteerKeys),
                (FirstDemo.BrakeText, BrakeKeys),
                (FirstDemo.AngleText, BrakeKeys),
            ],
        });
        return new GuidePanelRig(demo, demo.guideAnimator, rig.Card, rig.Dismiss, demo.GuideText, rig.Keys);
    }

    private static (SceneObject Owner, SceneObject Card, Button Dismiss, Text Keys) Panel(Scene scene, SceneObject gameplay, FirstDemo demo)
    {
        // The animator stays on an object that is always active, so it runs while the card is away and hidden.
        var root = scene.CreateObject("GuidePanel", gameplay.Transform);
        var card = scene.CreateObject("GuideCard", root.Transform);
        var face = card.With(new Panel { Position = TopCentre, Size = CardSize, Anchor = TopCentreAnchor, Colour = Card, Roundness = 0.16f });
        card.SetActive(false);

        var animator = root.AddComponent<Animator>();
        animator.Target = face;
        animator.AddClip(FirstDemo.TopTrigger, SlideSeconds).Move(Vector2.Zero, from: AboveScreen).Fade(1f, from: 0f).WithEase(Ease.OutCubic);
        animator.AddClip(FirstDemo.TopBack, SlideSeconds).Move(AboveScreen).Fade(0f);
        animator.AddClip(FirstDemo.MiddleTrigger, SlideSeconds).Move(MiddleOffset, from: OffLeft).Fade(1f, from: 0f).WithEase(Ease.OutCubic);
        animator.AddClip(FirstDemo.MiddleBack, SlideSeconds).Move(OffRight).Fade(0f);
        demo.guideAnimator = animator;

        var left = TopCentre.X - CardSize.X * 0.5f;
        var dismiss = scene.CreateObject("Dismiss", card.Transform).With(new Button { Position = TopCentre, Size = CardSize, Colour = Clear, Keys = [Key.Enter, Key.Space] });
        dismiss.Clicked += demo.EndGuide;
        scene.CreateObject("Accent", card.Transform).AddComponent(new Image { Position = new Vector2(left + 22f, TopCentre.Y), Size = new Vector2(6f, CardSize.Y - 44f), Shape = ImageShape.Rounded, Colour = Gold, BlocksPointer = false });

        var textX = TopCentre.X + 12f;
        var textWidth = CardSize.X - 88f;
        demo.GuideText = Label(scene, card, "GuideText", FirstText, new Vector2(textX, TopCentre.Y - 24f), new Vector2(textWidth, 110f), 24f, Colour.White, TextAlign.Left);
        var keys = Label(scene, card, "Keys", "", new Vector2(textX, TopCentre.Y + 48f), new Vector2(textWidth, 26f), 20f, Gold, TextAlign.Left);
        Label(scene, card, "DismissCaption", DismissCaption, new Vector2(textX, TopCentre.Y + 80f), new Vector2(textWidth, 18f), 14f, Caption, TextAlign.Right);
        return (root, card, dismiss, keys);
    }

    /// <summary>A blinker: a frame round each group of elements, all under one holder that a guide switches on.</summary>
    private static SceneObject Blinker(Scene scene, SceneObject gameplay, string name, params (Vector2 Anchor, UiElement[] Elements)[] groups)
    {
        var holder = scene.CreateObject(name, gameplay.Transform);
        var frames = new UiElement[groups.Length];
        for (var i = 0; i < groups.Length; i++)
        {
            var (centre, size) = Around(groups[i].Elements);
            frames[i] = Frame(scene, holder, centre, size + new Vector2(2f * FramePadding), groups[i].Anchor);
        }
        holder.AddComponent(new BlinkingFrame { frames = frames });
        holder.SetActive(false);
        return holder;
    }

    /// <summary>A faint glow with a bright line round it; the lines move and fade with the glow.</summary>
    private static UiElement Frame(Scene scene, SceneObject holder, Vector2 centre, Vector2 size, Vector2 anchor)
    {
        var frame = scene.CreateObject("Frame", holder.Transform);
        var glow = frame.With(new Panel { Position = centre, Size = size, Anchor = anchor, Colour = Glow, Roundness = 0.2f, BlocksPointer = false });
        var half = size * 0.5f;
        foreach (var (at, line) in new[]
        {
            // Each line runs on by half its width at both ends, so the corners close.
            (new Vector2(0f, -half.Y), new Vector2(size.X + FrameLine, FrameLine)),
            (new Vector2(0f, half.Y), new Vector2(size.X + FrameLine, FrameLine)),
            (new Vector2(-half.X, 0f), new Vector2(FrameLine, size.Y + FrameLine)),
            (new Vector2(half.X, 0f), new Vector2(FrameLine, size.Y + FrameLine)),
        })
            scene.CreateObject("Edge", frame.Transform).AddComponent(new Image { Position = centre + at, Size = line, Shape = ImageShape.Rounded, Colour = Gold, BlocksPointer = false });
        return glow;
    }

    /// <summary>The rectangle round the elements as laid out on the 1280×720 canvas: its centre and size.</summary>
    private static (Vector2 Centre, Vector2 Size) Around(UiElement[] elements)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var e in elements)
        {
            min = Vector2.Min(min, e.Position - e.Size * 0.5f);
            max = Vector2.Max(max, e.Position + e.Size * 0.5f);
        }
        return ((min + max) * 0.5f, max - min);
    }

    private static Text Label(Scene scene, SceneObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Colour colour, TextAlign align) =>
        scene.CreateObject(name, parent.Transform).With(new Text { Value = value, Position = position, Size = size, FontSize = fontSize, Colour = colour, Align = align });
}

/*
 * Puts the picture preset buttons and the smooth-motion switch on a settings card and keeps them
 * matched to GraphicsSettings.Current. A click only writes to the settings and changes nothing on
 * screen itself. OnFrame reads the settings back and updates the buttons and caps, so a change
 * made elsewhere shows up by the same path as a click. Build creates the component first, because
 * the buttons need its methods as click handlers, and then gives it the elements that OnFrame
 * works on.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Menu;
using static Countersteer.Game.Content.Screens.MenuKit;

namespace Countersteer.Game.Content.Screens;

/// <summary>
/// The settings panels' picture rows: the LOW / MEDIUM / HIGH preset and the smooth-motion switch. Shows what the
/// graphics settings hold, whoever changed them.
/// </summary>
public sealed class GraphicsChoice : Component
{
    private static readonly Colour Chosen = new(0.18f, 0.62f, 0.95f, 0.95f);
    private static readonly Colour NotChosen = new(0.16f, 0.18f, 0.23f, 1f);

    public Button[] presets = Array.Empty<Button>();
    public SceneObject SmoothLeftCap = null!;
    public SceneObject SmoothRightCap = null!;

    protected override void OnFrame()
    {
        var settings = GraphicsSettings.Current;
        // The button's index is compared with the preset's numeric value, so the array must stay
        // in the order of the enum's values. A preset of value 2 lights presets[2] alone; a value
        // with no button lights none.
        for (var i = 0; i < presets.Length; i++) presets[i].Colour = (int)settings.Preset == i ? Chosen : NotChosen;
        // The right cap's state stands for the pair, so the caps are touched only when it
        // disagrees with the setting. That works only if the two start out opposite, as Build
        // leaves them.
        if (SmoothRightCap.ActiveSelf != settings.SmoothMotion)
        {
            SmoothRightCap.SetActive(settings.SmoothMotion);
            SmoothLeftCap.SetActive(!settings.SmoothMotion);
        }
    }

    public void ChooseLow() => GraphicsSettings.Current.Choose(GraphicsPreset.Low);
    public void ChooseMedium() => GraphicsSettings.Current.Choose(GraphicsPreset.Medium);
    public void ChooseHigh() => GraphicsSettings.Current.Choose(GraphicsPreset.High);
    public void SmoothButton() => GraphicsSettings.Current.SetSmoothMotion(!GraphicsSettings.Current.SmoothMotion);

    /// <summary>Both rows on a settings card, the preset row at <paramref name="y"/> and the switch below it.</summary>
    public static GraphicsChoice Build(Scene scene, SceneObject card, float y, float smoothY)
    {
        var rows = scene.CreateObject("GraphicsRows", card.Transform).AddComponent<GraphicsChoice>();
        Label(scene, card, "GraphicsCaption", "GRAPHICS", new Vector2(520f, y), new Vector2(280f, 34f), 26f, Colour.White, TextAlign.Left);
        rows.presets =
        [
            Button(scene, rows.Owner, "Low", "LOW", new Vector2(700f, y), new Vector2(84f, 46f), NotChosen, rows.ChooseLow, 18f),
            Button(scene, rows.Owner, "Medium", "MEDIUM", new Vector2(792f, y), new Vector2(92f, 46f), NotChosen, rows.ChooseMedium, 18f),
            Button(scene, rows.Owner, "High", "HIGH", new Vector2(886f, y), new Vector2(84f, 46f), NotChosen, rows.ChooseHigh, 18f),
        ];

        Label(scene, card, "SmoothCaption", "SMOOTH MOTION", new Vector2(520f, smoothY), new Vector2(280f, 34f), 26f, Colour.White, TextAlign.Left);
        var track = Make(scene, rows.Owner, "SmoothSwitch", new Button { Position = new Vector2(836f, smoothY), Size = new Vector2(118f, 50f), Colour = new Colour(0.16f, 0.18f, 0.23f, 1f) });
        track.Clicked += rows.SmoothButton;
        // The word is a child of its cap, so switching the cap switches both. OFF sits at 854, in
        // the half of the track that the left cap leaves free.
        var left = Make(scene, track.Owner, "SmoothLeftCap", new Image { Position = new Vector2(803f, smoothY), Size = new Vector2(40f, 40f), Shape = ImageShape.Circle, Colour = SwitchOff, BlocksPointer = false });
        Label(scene, left.Owner, "Off", "OFF", new Vector2(854f, smoothY), new Vector2(50f, 22f), 16f, SwitchOff);
        var right = Make(scene, track.Owner, "SmoothRightCap", new Image { Position = new Vector2(869f, smoothY), Size = new Vector2(40f, 40f), Shape = ImageShape.Circle, Colour = SwitchOn, BlocksPointer = false });
        Label(scene, right.Owner, "On", "ON", new Vector2(819f, smoothY), new Vector2(50f, 22f), 16f, SwitchOn);
        left.Owner.SetActive(false);
        (rows.SmoothLeftCap, rows.SmoothRightCap) = (left.Owner, right.Owner);
        return rows;
    }
}

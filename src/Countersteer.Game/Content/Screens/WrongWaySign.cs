using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.UI;

namespace Countersteer.Game.Content.Screens;

/// <summary>
/// The wrong-way sign: a red banner across the middle of the screen with a turning arrow, pulsing so it can't be
/// missed. Hidden until the course guide sees the player facing back along the course. Part of the race's display,
/// so it goes with it under the pause and results cards instead of over them.
/// </summary>
public static class WrongWaySign
{
    public static SceneObject Build(Scene scene, SceneObject display)
    {
        var sign = scene.CreateObject("WrongWay", display.Transform);
        var banner = RaceScreen.Make(scene, sign, "Banner", new Panel
        {
            Position = new Vector2(640f, 250f),
            Size = new Vector2(560f, 120f),
            Anchor = new Vector2(0.5f, 0.5f),
            Colour = new Colour(0.78f, 0.06f, 0.06f, 0.9f),
            Roundness = 0.25f,
            BlocksPointer = false,
        });
        RaceScreen.Label(scene, banner.Owner, "Text", "WRONG WAY", new Vector2(640f, 232f), new Vector2(540f, 70f), 64f, Colour.White);
        RaceScreen.Label(scene, banner.Owner, "Hint", "turn round", new Vector2(640f, 285f), new Vector2(540f, 30f), 26f, new Colour(1f, 0.86f, 0.8f));
        banner.Owner.AddComponent(new Pulse { element = banner });
        sign.SetActive(false);
        return sign;
    }

    /// <summary>Swells and fades the banner a little, twice a second, in real time so it pulses at any time scale.</summary>
    private sealed class Pulse : Component
    {
        public UiElement element = null!;
        private float _time;

        protected override void OnFrame()
        {
            _time += Time.UnscaledDeltaTime;
            var wave = 0.5f + 0.5f * MathF.Sin(_time * MathF.Tau * 2f);
            element.Scale = 1f + 0.06f * wave;
            element.Alpha = 0.75f + 0.25f * wave;
        }
    }
}

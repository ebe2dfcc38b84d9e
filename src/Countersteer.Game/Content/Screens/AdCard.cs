using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Services.Networks;

namespace Countersteer.Game.Content.Screens;

/// <summary>Runs a video card's picture: the countdown ring and number, the progress bar, the car sliding to and fro in its smoke.</summary>
public sealed class AdCard : Component
{
    /// <summary>How far the car swings either side of the card's middle, in reference pixels.</summary>
    public const float Swing = 230f;

    public AdShowing showing = null!;
    public Image ring = null!;
    public Text countdown = null!;
    public Image progress = null!;
    public UiElement car = null!;
    public Image[] puffs = [];

    protected override void OnFrame()
    {
        if (!showing.IsVideo) return;
        var t = showing.Elapsed;
        ring.FillAmount = showing.Duration > 0f ? showing.Remaining / showing.Duration : 0f;
        countdown.SetNumber((int)MathF.Ceiling(showing.Remaining));
        progress.FillAmount = showing.Duration > 0f ? showing.Elapsed / showing.Duration : 1f;

        // The car swings like a pendulum; the smoke trails behind it, thickest where it turns.
        var phase = t * 1.7f;
        var x = Swing * MathF.Sin(phase);
        var heading = MathF.Cos(phase) >= 0f ? 1f : -1f;
        car.Offset = new System.Numerics.Vector2(x, 0f);
        for (var i = 0; i < puffs.Length; i++)
        {
            var lag = (i + 1) * 0.18f;
            var puff = puffs[i];
            puff.Offset = new System.Numerics.Vector2(Swing * MathF.Sin(phase - lag) - heading * 30f, -4f * i);
            puff.Colour = puff.Colour with { A = 0.5f * (1f - i / (float)puffs.Length) * (0.4f + 0.6f * MathF.Abs(MathF.Sin(phase))) };
        }
    }
}

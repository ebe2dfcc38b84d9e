/*
 * Reads the music's spectrum into a reused buffer each frame, turns bands 1 to 8 into levels that
 * persist between frames, and sizes the bars from them.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Engine.UI;

namespace Countersteer.Game.Content;

/// <summary>Eight UI bars that jump with the low end of the music's spectrum.</summary>
public sealed class ShowcaseSpectrumBars : Component
{
    public AudioSource Source = null!;
    public Image[] Bars = Array.Empty<Image>();
    public float BaseY = 700f;
    public float MaxHeight = 90f;

    private readonly float[] _bands = new float[AudioSource.SpectrumBands];
    private readonly float[] _shown = new float[8];

    protected override void OnFrame()
    {
        Source.GetSpectrum(_bands);
        for (var i = 0; i < Bars.Length && i < _shown.Length; i++)
        {
            // Band 0 is skipped, and a band value of 0.04 already reaches the full level of 1.
            var level = Maths.Clamp01(_bands[i + 1] * 25f);
            // Jump up at once, fall back smoothly.
            _shown[i] = level > _shown[i] ? level : Maths.Lerp(_shown[i], level, 0.15f);
            var height = 6f + MaxHeight * _shown[i];
            var bar = Bars[i];
            bar.Size = new Vector2(bar.Size.X, height);
            // Y moves by half the height, so a full bar, 96 high, sits at 652 with the defaults.
            bar.Position = new Vector2(bar.Position.X, BaseY - height * 0.5f);
        }
    }
}

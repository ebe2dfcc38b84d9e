using Countersteer.Engine;
using Countersteer.Engine.UI;

namespace Countersteer.Game.Content.Screens;

/// <summary>
/// Pulses the frames of a guide's highlight while it shows, on real time: the guide freezes the game, and a
/// blinker that waited for game time would stand still.
/// </summary>
public sealed class BlinkingFrame : Component
{
    /// <summary>Seconds from bright to faint and back.</summary>
    public const float Period = 0.8f;
    /// <summary>Opacity at the faint end of a pulse.</summary>
    public const float Faint = 0.2f;

    public UiElement[] frames = [];
    private float _elapsed;

    // Each showing starts bright.
    protected override void OnEnable()
    {
        _elapsed = 0f;
        SetAlpha(1f);
    }

    protected override void OnFrame()
    {
        _elapsed += Time.UnscaledDeltaTime;
        var wave = 0.5f + 0.5f * MathF.Cos(MathF.Tau * _elapsed / Period);
        SetAlpha(Faint + (1f - Faint) * wave);
    }

    private void SetAlpha(float alpha)
    {
        foreach (var frame in frames) frame.Alpha = alpha;
    }
}

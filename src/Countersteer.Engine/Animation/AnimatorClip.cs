using System.Numerics;

namespace Countersteer.Engine.Animation;

public enum Ease { Linear, SmoothStep, OutCubic }

/// <summary>
/// A short tween that a named trigger starts: any of offset (position), scale and alpha, each to a value,
/// from a given value or from wherever the target is when the trigger fires.
/// </summary>
public sealed class AnimatorClip
{
    internal AnimatorClip(string trigger, float seconds)
    {
        Trigger = trigger;
        Duration = seconds;
    }

    public string Trigger { get; }
    public float Duration;
    public Ease Ease = Ease.SmoothStep;

    internal bool HasPosition;
    internal Vector3? PositionFrom;
    internal Vector3 PositionTo;
    internal bool HasScale;
    internal float? ScaleFrom;
    internal float ScaleTo;
    internal bool HasAlpha;
    internal float? AlphaFrom;
    internal float AlphaTo;

    /// <summary>Moves a UI element's offset (reference pixels) or an object's local position.</summary>
    public AnimatorClip Move(Vector3 to, Vector3? from = null)
    {
        HasPosition = true;
        PositionTo = to;
        PositionFrom = from;
        return this;
    }

    public AnimatorClip Move(Vector2 to, Vector2? from = null) =>
        Move(new Vector3(to, 0f), from is { } f ? new Vector3(f, 0f) : null);

    /// <summary>Scales a UI element uniformly, or an object's local scale.</summary>
    public AnimatorClip Scale(float to, float? from = null)
    {
        HasScale = true;
        ScaleTo = to;
        ScaleFrom = from;
        return this;
    }

    /// <summary>Fades a UI element and everything under it.</summary>
    public AnimatorClip Fade(float to, float? from = null)
    {
        HasAlpha = true;
        AlphaTo = to;
        AlphaFrom = from;
        return this;
    }

    public AnimatorClip WithEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    internal static float Apply(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.OutCubic => 1f - (1f - t) * (1f - t) * (1f - t),
        _ => t * t * (3f - 2f * t),
    };
}

using System.Numerics;
using Countersteer.Engine.UI;

namespace Countersteer.Engine.Animation;

/// <summary>
/// Plays short tweens on its object when a named trigger is set: a UI element's offset, scale and alpha,
/// or, on an object without one, its local position and scale. A trigger starts its clip at once and
/// replaces the one playing. Runs on unscaled time by default, so panels still slide while the game is frozen.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorClip> _clips = new(StringComparer.Ordinal);
    private AnimatorClip? _playing;
    private float _elapsed;
    private Vector3 _positionFrom;
    private float _scaleFrom;
    private float _alphaFrom;
    private UiElement? _element;

    /// <summary>Advance on real time (true) or game time, which stops when the game is frozen.</summary>
    public bool UseUnscaledTime = true;

    /// <summary>The element animated; the first UI element on this object unless set.</summary>
    public UiElement? Target;

    /// <summary>Raised with the trigger's name when its clip reaches the end.</summary>
    public event Action<string>? ClipFinished;

    public bool IsPlaying => _playing is not null;

    /// <summary>The trigger whose clip plays or played last; null before any.</summary>
    public string? Current { get; private set; }

    /// <summary>Adds (or replaces) the clip that a trigger starts. Set up while building the scene.</summary>
    public AnimatorClip AddClip(string trigger, float seconds)
    {
        var clip = new AnimatorClip(trigger, seconds);
        _clips[trigger] = clip;
        return clip;
    }

    /// <summary>
    /// The usual pair for a panel that slides in and away: the "in" trigger brings it from the hidden offset
    /// to its place and fades it in, the "back" trigger takes it from wherever it is to the hidden offset.
    /// </summary>
    public void AddSlide(string inTrigger, string backTrigger, Vector2 hiddenOffset, float seconds = 0.4f)
    {
        AddClip(inTrigger, seconds).Move(Vector2.Zero, from: hiddenOffset).Fade(1f, from: 0f).WithEase(Ease.OutCubic);
        AddClip(backTrigger, seconds).Move(hiddenOffset).Fade(0f);
    }

    /// <summary>Starts the trigger's clip from where the target is now; an unknown name is logged and ignored.</summary>
    public void SetTrigger(string trigger)
    {
        if (!_clips.TryGetValue(trigger, out var clip))
        {
            Log.Warning($"Animator on '{Owner.Name}' has no trigger \"{trigger}\"");
            return;
        }
        _playing = clip;
        Current = trigger;
        _elapsed = 0f;
        _element = Target ?? GetComponent<UiElement>();
        _positionFrom = clip.PositionFrom ?? CurrentPosition();
        _scaleFrom = clip.ScaleFrom ?? CurrentScale();
        _alphaFrom = clip.AlphaFrom ?? (_element?.Alpha ?? 1f);
        if (clip.Duration <= 0f) Finish();
        else Apply(0f);
    }

    protected internal override void OnFrame()
    {
        if (_playing is null) return;
        _elapsed += UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        // The slack keeps float sums of frame lengths from adding a frame at exact multiples.
        if (_elapsed >= _playing.Duration - 1e-5f) Finish();
        else Apply(_elapsed / _playing.Duration);
    }

    private void Finish()
    {
        var clip = _playing!;
        Apply(1f);
        _playing = null;
        ClipFinished?.Invoke(clip.Trigger);
    }

    private void Apply(float t)
    {
        var clip = _playing!;
        var u = AnimatorClip.Apply(clip.Ease, Maths.Clamp01(t));
        if (clip.HasPosition)
        {
            var p = _positionFrom + (clip.PositionTo - _positionFrom) * u;
            if (_element is not null) _element.Offset = new Vector2(p.X, p.Y);
            else Transform.LocalPosition = p;
        }
        if (clip.HasScale)
        {
            var s = _scaleFrom + (clip.ScaleTo - _scaleFrom) * u;
            if (_element is not null) _element.Scale = s;
            else Transform.LocalScale = new Vector3(s);
        }
        if (clip.HasAlpha && _element is not null) _element.Alpha = _alphaFrom + (clip.AlphaTo - _alphaFrom) * u;
    }

    private Vector3 CurrentPosition() => _element is not null ? new Vector3(_element.Offset, 0f) : Transform.LocalPosition;
    private float CurrentScale() => _element?.Scale ?? Transform.LocalScale.X;
}

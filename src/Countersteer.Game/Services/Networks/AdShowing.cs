namespace Countersteer.Game.Services.Networks;

/// <summary>An ad card on screen: what it advertises, and for a video how far it has run.</summary>
public sealed class AdShowing
{
    private readonly AdStage _stage;
    private readonly Action<bool> _ended;

    internal AdShowing(AdStage stage, AdCreative creative, bool isVideo, bool rewarded, float duration, Action<bool> ended)
    {
        _stage = stage;
        Creative = creative;
        IsVideo = isVideo;
        Rewarded = rewarded;
        Duration = duration;
        _ended = ended;
    }

    public AdCreative Creative { get; }

    /// <summary>A video runs for <see cref="Duration"/> and can be skipped; an interstitial waits to be closed.</summary>
    public bool IsVideo { get; }

    /// <summary>The card says that watching to the end earns something.</summary>
    public bool Rewarded { get; }

    public float Duration { get; }

    /// <summary>Real seconds the card has been on screen.</summary>
    public float Elapsed { get; internal set; }

    public float Remaining => MathF.Max(0f, Duration - Elapsed);

    public bool HasEnded { get; private set; }

    /// <summary>The card's button: closes an interstitial, skips a video that has not run to the end.</summary>
    public void Close() => _stage.End(this, watched: !IsVideo || Elapsed >= Duration);

    internal void Finish(bool watched, bool quietly)
    {
        HasEnded = true;
        if (!quietly) _ended(watched);
    }
}

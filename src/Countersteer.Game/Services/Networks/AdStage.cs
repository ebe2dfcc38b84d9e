using Countersteer.Engine;
using Countersteer.Game.Content.Screens;

namespace Countersteer.Game.Services.Networks;

/// <summary>
/// Keeps at most one ad card on screen, over whatever scene is loaded: the card is built on top of the scene, and
/// built again on top of the next one when a scene loads while it shows.
/// </summary>
public sealed class AdStage
{
    private readonly GameEngine _engine;
    private SceneObject? _card;

    internal AdStage(GameEngine engine) => _engine = engine;

    public AdShowing? Current { get; private set; }

    /// <summary>Puts a card on screen; null when another one is showing.</summary>
    internal AdShowing? Present(AdCreative creative, bool isVideo, bool rewarded, float duration, Action<bool> ended)
    {
        if (Current is not null) return null;
        Current = new AdShowing(this, creative, isVideo, rewarded, duration, ended);
        _card = AdCardScreen.Build(_engine.ActiveScene, Current);
        return Current;
    }

    internal void Tick(float dt)
    {
        if (Current is not { IsVideo: true } video) return;
        video.Elapsed = MathF.Min(video.Duration, video.Elapsed + dt);
        if (video.Elapsed >= video.Duration - AdNetworks.Slack) End(video, watched: true);
    }

    /// <summary>Takes the card down; the ad that showed it hears how it ended unless it asked for silence.</summary>
    internal void End(AdShowing showing, bool watched, bool quietly = false)
    {
        if (showing != Current) return;
        Current = null;
        if (_card is { Destroyed: false } card) card.Scene.Destroy(card);
        _card = null;
        showing.Finish(watched, quietly);
    }

    internal void OnSceneLoaded(Scene scene)
    {
        if (Current is not null) _card = AdCardScreen.Build(scene, Current);
    }
}

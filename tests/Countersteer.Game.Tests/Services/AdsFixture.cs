using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Services;
using Countersteer.Game.Services.Networks;

namespace Countersteer.Game.Tests.Services;

/// <summary>An empty room with both ad managers and the local networks, at 25 frames a second.</summary>
internal sealed class AdsFixture : IDisposable
{
    public const float Frame = 0.04f;

    /// <summary>Ads load in 2 s and videos run 5 s.</summary>
    public static readonly AdSettings Quick = new() { loadSeconds = 2f, videoSeconds = 5f };

    public AdsFixture(AdSettings? settings = null)
    {
        CountersteerGame.ResetSharedState();
        Settings = settings ?? Quick;
        Networks = AdNetworks.Install(Runner.Engine, Settings, seed: 1);
        Runner.Engine.SceneLoaded += scene => AdServices.AddManagers(scene, Settings);
        Runner.Engine.Log.Written += (_, message) => Timed.Add((Runner.Engine.Time.Time, message));
        Runner.Load("Room", _ => { });
        Runner.Step(1);
    }

    public HeadlessRunner Runner { get; } = new();
    public AdSettings Settings { get; }
    public AdNetworks Networks { get; }

    /// <summary>Every log line with the game time it was written at.</summary>
    public List<(float Time, string Message)> Timed { get; } = new();

    public AddsManager Adds => AddsManager.addmanager!;
    public VideoAddsManager Video => VideoAddsManager.Instance!;
    public AdShowing? OnScreen => Networks.Stage.Current;

    public void Seconds(float seconds) => Runner.RunFor(seconds, Frame);

    /// <summary>The card's one button, as the active scene holds it.</summary>
    public Button CardButton()
    {
        var card = Runner.Scene.Find(AdCardScreen.RootName) ?? throw new InvalidOperationException("no ad card in the scene");
        return card.GetComponentInChildren<Button>()!;
    }

    /// <summary>Clicks the card's button and lets the frame deliver what follows.</summary>
    public void PressCardButton()
    {
        var button = CardButton();
        button.Press();
        button.Release();
        Runner.Step(1);
    }

    public void Dispose()
    {
        Runner.Dispose();
        CountersteerGame.ResetSharedState();
    }
}

/*
 * Runs the whole game through its ad paths: which ad a trip home shows, how a card is closed, what
 * happens offline, and how a reward reaches the save. A test calls Launch first, which boots the
 * game on a temporary data folder and ends in the garage; Runner and Networks can't be used before
 * that. GoHome then passes through the loading scene and returns to the garage, where the test
 * inspects the card on the ad stage. Menu and loading state is static, so it is reset both before
 * and after each test.
 */
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Menu;
using Countersteer.Game.Services;
using Countersteer.Game.Services.Networks;

namespace Countersteer.Game.Tests.Services;

/// <summary>The game as it ships, headless: the start scene, the garage, and trips home through the loading scene.</summary>
public sealed class AdsEndToEndTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "countersteer-ads-e2e-" + Guid.NewGuid().ToString("N"));
    private HeadlessRunner? _runner;

    public AdsEndToEndTests()
    {
        CountersteerGame.ResetSharedState();
        Directory.CreateDirectory(_data);
    }

    public void Dispose()
    {
        // The runner goes before the folder, since the game keeps its save and ad settings in
        // there while it runs. It is null if a test failed before Launch made it.
        _runner?.Dispose();
        CountersteerGame.ResetSharedState();
        Directory.Delete(_data, recursive: true);
    }

    private string SaveFile => Path.Combine(_data, "progress.json");

    private HeadlessRunner Runner => _runner!;
    private AdNetworks Networks => AdNetworks.Of(Runner.Engine);

    /// <summary>Launches a second run (the first-run defaults are in the save) into the garage, with the ad settings given.</summary>
    private void Launch(string? adSettings = null)
    {
        // Written before the boot, because the game takes its ad settings from the data folder as
        // it starts.
        if (adSettings is not null) File.WriteAllText(Path.Combine(_data, AdSettings.FileName), adSettings);
        var log = new Log { WriteToStandardError = false };
        var store = new KeyValueStore(log, SaveFile);
        store.SetInt(SavedKeys.FirstTime, 1);
        _runner = HeadlessRunner.Boot(new CountersteerGame(new GameStart(DataDirectory: _data, Seed: 3)), store: store, log: log);
        // Enough time for the start scene to give way to the garage; the tests also count on both
        // networks having their ads loaded by then.
        Runner.RunFor(3.1f);
        Assert.Equal(SceneNames.Garage, Runner.Scene.Name);
    }

    /// <summary>Leaves for home as a race's garage button does, and runs the 1.5 s of the loading scene.</summary>
    private void GoHome()
    {
        // Must be set before the loading scene runs, as it sends that scene to the garage. The
        // scene clears it again, which the last assert here checks.
        LoadingScript.Home = true;
        Runner.Engine.LoadScene(SceneNames.Loading);
        Runner.Step(1);
        Assert.Equal(SceneNames.Loading, Runner.Scene.Name);
        Runner.RunFor(1.6f);
        Assert.Equal(SceneNames.Garage, Runner.Scene.Name);
        Assert.False(LoadingScript.Home);
    }

    private void PressSpace() => Press(Key.Space);

    private void Press(Key key)
    {
        Runner.Engine.Input.SetKey(key, true);
        Runner.Step(1);
        Runner.Engine.Input.SetKey(key, false);
        Runner.Step(2);
    }

    /// <summary>The card's backdrop and, after it in drawing order, only the card's own elements.</summary>
    private void AssertCardOnTop()
    {
        var ui = Runner.Scene.UI;
        ui.Layout();
        var visible = ui.Visible.ToArray();
        var root = Runner.Scene.Find(AdCardScreen.RootName)!;
        // Items are in drawing order, so the card's first item marks the boundary: the garage lies
        // before it, and anything foreign after it would be drawn over the card.
        var first = Array.FindIndex(visible, item => item.Element.Owner == root);
        Assert.True(first >= 0, "the card is not drawn");
        Assert.True(first > 0, "the garage draws nothing under the card");
        for (var i = first; i < visible.Length; i++) Assert.Same(root, Root(visible[i].Element.Owner));
    }

    private static SceneObject Root(SceneObject obj)
    {
        // Climbs to the topmost parent, so that nested elements of the card count as belonging to
        // it.
        var t = obj.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.Owner;
    }

    [Fact]
    public void Home_with_both_networks_ready_shows_only_the_video_on_top_of_the_garage_and_space_skips_it()
    {
        Launch();
        // Kept from before the trip, to show later that the interstitial was ready but left unused
        // when the video was chosen.
        var interstitial = AddsManager.addmanager!.interAdd!;
        Assert.True(interstitial.IsLoaded() && VideoAddsManager.Instance!.isVideoRead());

        GoHome();

        var showing = Networks.Stage.Current!;
        Assert.True(showing.IsVideo);
        // The video on the way home is not a rewarded one, so skipping it forfeits nothing.
        Assert.False(showing.Rewarded);
        Assert.True(interstitial.IsLoaded());
        // Built again over the garage, so it draws over everything and takes the touches.
        AssertCardOnTop();
        Assert.Single(Runner.Scene.Roots, r => r.Name == AdCardScreen.RootName);

        PressSpace();
        Assert.Null(Networks.Stage.Current);
        Assert.Null(Runner.Scene.Find(AdCardScreen.RootName));
        Assert.DoesNotContain(Runner.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Escape_skips_the_video_over_the_garage_and_does_not_also_ask_to_quit()
    {
        Launch();
        GoHome();
        Assert.NotNull(Networks.Stage.Current);
        Press(Key.Escape);
        Assert.Null(Networks.Stage.Current);
        Assert.Null(Runner.Scene.Find(AdCardScreen.RootName));
        // Escape is also the garage's quit key; the card has to use up the press so the exit panel
        // stays shut.
        Assert.False(Runner.Scene.FindFirst<MainMenuHandler>()!.ExitPanel.ActiveSelf);
    }

    [Fact]
    public void Keys_bound_on_the_screen_beneath_a_card_do_nothing_until_it_is_closed()
    {
        Launch();
        // A button in the garage with a key of its own stands for any screen under the card; Z is
        // used because Space closes the card.
        var beneath = Runner.Scene.CreateObject("Beneath").AddComponent<Engine.UI.Button>();
        beneath.Keys = [Key.Z];
        var clicks = 0;
        beneath.Clicked += () => clicks++;
        AddsManager.addmanager!.ShowInter();
        Assert.NotNull(Networks.Stage.Current);

        void PressZ()
        {
            Runner.Engine.Input.SetKey(Key.Z, true);
            Runner.Step(1);
            Runner.Engine.Input.SetKey(Key.Z, false);
            Runner.Step(1);
        }
        PressZ();
        Assert.Equal(0, clicks);
        PressSpace();
        Assert.Null(Networks.Stage.Current);
        // The count goes from 0 to exactly 1, so the press made under the card was dropped and not
        // delivered late.
        PressZ();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Offline_at_launch_home_shows_no_ad_and_still_reaches_the_garage()
    {
        Launch("""{ "firstNetworkOnline": false, "secondNetworkOnline": false }""");
        GoHome();
        Runner.RunFor(20f);

        Assert.Null(Networks.Stage.Current);
        // One failure at launch and one at the 15 s retry; the run lasts about 25 s, so the next
        // retry at 30 s is never reached.
        Assert.Equal(2, Runner.Lines.Count(l => l.Message == " failed add no connection to the ad network"));
        Assert.False(VideoAddsManager.Instance!.isRewardedReady());
    }

    [Fact]
    public void With_the_video_network_offline_home_shows_the_interstitial_and_after_it_is_closed_the_next_trip_a_fresh_one()
    {
        // Only the video network is down, so the trip home falls back to the first network's
        // interstitial.
        Launch("""{ "secondNetworkOnline": false }""");
        GoHome();

        var first = Networks.Stage.Current!;
        Assert.False(first.IsVideo);
        Assert.Equal(SceneNames.Garage, Runner.Scene.Name);
        AssertCardOnTop();
        PressSpace();
        Assert.Null(Networks.Stage.Current);

        // The closed one is released and a new one loads in 2 s.
        Runner.RunFor(2.1f);
        GoHome();
        var second = Networks.Stage.Current!;
        Assert.NotSame(first, second);
        Assert.False(second.IsVideo);
        // The closed interstitial was released, so the one now showing is the only one alive.
        Assert.Equal(1, Networks.First.LiveInterstitials);
    }

    [Fact]
    public void A_rewarded_card_watched_to_the_end_raises_the_balance_by_4500_and_the_save_agrees()
    {
        Launch();
        // Starts the balance in memory from the saved figure, so that both can be expected to end
        // at the same sum.
        MainMenuHandler.CurrentDiftPoints = Runner.Engine.Store.GetInt(SavedKeys.DriftPoints);
        var before = MainMenuHandler.CurrentDiftPoints;

        // What the garage's watch-video button does.
        VideoAddsManager.Instance!.ShowRewarded();
        var card = Runner.Scene.Find(AdCardScreen.RootName)!;
        var countdown = card.GetComponentInChildren<AdCard>()!.countdown;
        Runner.RunFor(1f);
        // One second into a 5 s video the card shows 4 s left; the further 4.2 s take it just past
        // its end, where it closes by itself.
        Assert.Equal("4", countdown.Value);
        Runner.RunFor(4.2f);

        Assert.Null(Networks.Stage.Current);
        Assert.Equal(before + 4500, MainMenuHandler.CurrentDiftPoints);
        // A second store opened on the same file reads what was really written to disk, not what
        // the running game holds in memory.
        var saved = new KeyValueStore(new Log { WriteToStandardError = false }, SaveFile);
        Assert.Equal(before + 4500, saved.GetInt(SavedKeys.DriftPoints));
    }
}

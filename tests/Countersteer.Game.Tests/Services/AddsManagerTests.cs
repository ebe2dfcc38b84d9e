/*
 * Tests AddsManager, which loads, shows and replaces the first network's interstitial and its
 * rewarded video. Time is simulated through AdsFixture, where an ad loads in 2 s and a video runs
 * 5 s, so the waits are those figures plus a little slack for 0.04 s frames. Results are read from
 * the ad on screen, the network's count of live interstitials and the time-stamped log. The log
 * texts are matched exactly, leading spaces included, so changing a message in the manager breaks
 * these tests.
 */
using Countersteer.Game.Services;
using Countersteer.Game.Services.Networks;

namespace Countersteer.Game.Tests.Services;

public sealed class AddsManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Offline swaps in another fixture; Dispose then releases whichever one
    /// is current.
    /// </summary>
    private AdsFixture _ads = new();

    public void Dispose() => _ads.Dispose();

    private void Offline()
    {
        // The old fixture has to go first: disposing it resets the shared state, which would wipe
        // out the new fixture's managers if done afterwards.
        _ads.Dispose();
        _ads = new AdsFixture(AdsFixture.Quick with { firstNetworkOnline = false });
    }

    private List<float> Failures() => _ads.Timed.Where(l => l.Message.StartsWith(" failed add ", StringComparison.Ordinal)).Select(l => l.Time).ToList();

    [Fact]
    public void Offline_at_launch_the_interstitial_fails_is_logged_and_is_asked_for_again_every_15_seconds_with_one_object_alive()
    {
        Offline();
        var live = new List<int>();
        // 62 steps of 1 s leave room for failures at about 0, 15, 30, 45 and 60 s, hence the five
        // expected below.
        for (var t = 0f; t < 62f; t += 1f)
        {
            _ads.Seconds(1f);
            live.Add(_ads.Networks.First.LiveInterstitials);
        }

        var failures = Failures();
        Assert.Equal(5, failures.Count);
        Assert.InRange(failures[0], 0f, 0.1f);
        for (var i = 1; i < failures.Count; i++) Assert.InRange(failures[i] - failures[i - 1], 15f, 15.1f);
        Assert.Contains(_ads.Timed, l => l.Message == " failed add no connection to the ad network");
        // A count that climbed with the retries would mean that failed interstitials were not
        // being released.
        Assert.All(live, n => Assert.Equal(1, n));
        Assert.False(_ads.Adds.interAdd!.IsLoaded());

        _ads.Adds.ShowInter();
        _ads.Runner.Step(1);
        Assert.Null(_ads.OnScreen);
    }

    [Fact]
    public void A_network_that_comes_back_loads_at_the_next_retry()
    {
        Offline();
        _ads.Seconds(1f);
        _ads.Networks.First.Online = true;
        // About 14 s have now passed, just short of the 15 s retry, so being online again has
        // changed nothing yet.
        _ads.Seconds(13f);
        Assert.False(_ads.Adds.interAdd!.IsLoaded());
        // The retry comes at about 15 s and loading takes 2 s more, so the ad is ready by about 17
        // s. The one failure logged is the one at launch.
        _ads.Seconds(1f + _ads.Settings.loadSeconds + 0.1f);
        Assert.True(_ads.Adds.interAdd!.IsLoaded());
        Assert.Single(Failures());
    }

    [Fact]
    public void The_interstitial_shows_only_once_loaded_and_a_fresh_one_loads_as_soon_as_it_is_closed()
    {
        // Only the fixture's first frame has run, far less than the 2 s load, so this request must
        // show nothing, and must not be remembered for later either.
        _ads.Adds.ShowInter();
        _ads.Runner.Step(1);
        Assert.Null(_ads.OnScreen);

        _ads.Seconds(2.1f);
        var first = _ads.Adds.interAdd!;
        Assert.True(first.IsLoaded());
        _ads.Adds.ShowInter();
        Assert.False(_ads.OnScreen!.IsVideo);
        Assert.Equal(1, _ads.Networks.First.LiveInterstitials);

        // An interstitial waits for the player, however long.
        _ads.Seconds(30f);
        Assert.NotNull(_ads.OnScreen);
        _ads.PressCardButton();
        Assert.Null(_ads.OnScreen);
        Assert.Null(_ads.Runner.Scene.Find("AdCard"));

        // Closing already put a new object in interAdd, which is why the live count is still one
        // and the new ad isn't loaded yet.
        var fresh = _ads.Adds.interAdd!;
        Assert.NotSame(first, fresh);
        Assert.Equal(1, _ads.Networks.First.LiveInterstitials);
        Assert.False(fresh.IsLoaded());
        _ads.Seconds(2.1f);
        Assert.True(fresh.IsLoaded());
        _ads.Adds.ShowInter();
        Assert.NotNull(_ads.OnScreen);
        Assert.DoesNotContain(_ads.Timed, l => l.Message.StartsWith(" failed add ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shared_manager_lives_across_loads_and_a_later_one_only_initialises_the_client()
    {
        var first = _ads.Adds;
        _ads.Runner.Load("Next", scene => scene.CreateObject("Second").AddComponent(new AddsManager()));
        _ads.Runner.Step(1);

        Assert.Same(first, AddsManager.addmanager);
        Assert.False(first.Owner.Destroyed);
        // The first manager's object has moved into the new scene instead of being destroyed with
        // the old one.
        Assert.Same(_ads.Runner.Scene, first.Owner.Scene);
        var second = _ads.Runner.Scene.Find("Second")!.GetComponent<AddsManager>()!;
        // The later manager never asks for an interstitial of its own, so the network still has
        // just one alive.
        Assert.Null(second.interAdd);
        Assert.Equal(1, _ads.Networks.First.LiveInterstitials);
        Assert.Single(_ads.Runner.Scene.FindAll<AddsManager>(), m => m == first);
    }

    [Fact]
    public void The_first_networks_rewarded_video_logs_its_reward_and_close_grants_nothing_and_loads_again()
    {
        // A known balance, so the check further down can show that this video's reward is only
        // logged and not paid out.
        Countersteer.Game.Menu.MainMenuHandler.CurrentDiftPoints = 100;
        _ads.Adds.ShowRewardedVantro();
        Assert.Null(_ads.OnScreen);

        // Asked for twice on purpose: handlers attached per request would log the reward and the
        // close twice.
        _ads.Adds.ReuqestRewardeVantro();
        _ads.Adds.ReuqestRewardeVantro();
        _ads.Seconds(2.1f);
        _ads.Adds.ShowRewardedVantro();
        Assert.True(_ads.OnScreen!.IsVideo);
        _ads.Seconds(5.1f);

        var lines = _ads.Timed.Select(l => l.Message).ToList();
        // The handlers are attached once however often the video is asked for.
        Assert.Single(lines, " reward amount 4500");
        Assert.Single(lines, " reward closed! ");
        Assert.True(lines.IndexOf(" reward amount 4500") < lines.IndexOf(" reward closed! "));
        Assert.Equal(100, Countersteer.Game.Menu.MainMenuHandler.CurrentDiftPoints);
        _ads.Seconds(2.1f);
        Assert.True(_ads.Adds.rewardedVantro!.IsLoaded());

        // This time the video is closed early by its button: a second close is logged but no
        // second reward.
        _ads.Adds.ShowRewardedVantro();
        _ads.PressCardButton();
        lines = _ads.Timed.Select(l => l.Message).ToList();
        Assert.Single(lines, " reward amount 4500");
        Assert.Equal(2, lines.Count(l => l == " reward closed! "));
    }

    [Fact]
    public void The_first_networks_rewarded_video_that_fails_to_load_is_logged_once_and_not_retried()
    {
        Offline();
        _ads.Adds.ReuqestRewardeVantro();
        // Long enough for two of the interstitial's 15 s retries, so a retry of the rewarded video
        // would show up as a second line.
        _ads.Seconds(40f);
        Assert.Single(_ads.Timed, l => l.Message == " add fail rewarded");
        Assert.False(_ads.Adds.rewardedVantro!.IsLoaded());
    }
}

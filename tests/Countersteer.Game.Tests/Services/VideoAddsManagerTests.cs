/*
 * Tests showing videos through VideoAddsManager: when a video is ready, what watching or skipping
 * it does to the drift points, and which manager is the shared instance. AdsFixture supplies the
 * engine, the networks and the card on screen, and time moves only when frames are stepped. A
 * video has to load for 2 s before it can be shown, so most tests first run 2.1 s. The frame
 * counts rest on 25 frames a second: 2 s is 50 frames and a 5 s video is 125.
 */
using Countersteer.Engine;
using Countersteer.Game.Menu;
using Countersteer.Game.Services;
using Countersteer.Game.Services.Networks;

namespace Countersteer.Game.Tests.Services;

public sealed class VideoAddsManagerTests : IDisposable
{
    private readonly AdsFixture _ads = new();

    public void Dispose() => _ads.Dispose();

    private KeyValueStore Store => _ads.Runner.Engine.Store;

    [Theory]
    [InlineData(true, 4500)]
    [InlineData(false, 0)]
    public void A_rewarded_video_watched_to_the_end_adds_exactly_4500_and_stores_it_and_a_skipped_one_nothing(bool toTheEnd, int gain)
    {
        MainMenuHandler.CurrentDiftPoints = 1234;
        // Memory and store start out equal, so the checks at the end can tell whether both were
        // changed: 1234 + 4500 = 5734 in each.
        Store.SetInt(SavedKeys.DriftPoints, 1234);
        _ads.Seconds(2.1f);
        Assert.True(_ads.Video.isRewardedReady());

        _ads.Video.ShowRewarded();
        Assert.True(_ads.OnScreen!.Rewarded);
        // The video runs 5 s; the extra 0.08 s is two frames to carry it past its end.
        if (toTheEnd) _ads.Seconds(5f + 0.08f);
        else
        {
            _ads.Seconds(4f);
            // Pressed at 4 s, before the end, so the video closes as skipped.
            _ads.PressCardButton();
        }
        _ads.Seconds(1f);

        Assert.Null(_ads.OnScreen);
        Assert.Equal(1234 + gain, MainMenuHandler.CurrentDiftPoints);
        Assert.Equal(1234 + gain, Store.GetInt(SavedKeys.DriftPoints));
        var skipped = _ads.Runner.Lines.Count(l => l is (LogLevel.Warning, "The player skipped the video - DO NOT REWARD!"));
        Assert.Equal(toTheEnd ? 0 : 1, skipped);
    }

    [Fact]
    public void A_video_that_can_not_show_is_logged_as_an_error_and_earns_nothing()
    {
        MainMenuHandler.CurrentDiftPoints = 10;
        // Shown without any loading time, so nothing is ready and the attempt fails.
        _ads.Video.ShowRewarded();
        _ads.Runner.Step(1);

        Assert.Null(_ads.OnScreen);
        Assert.Contains(_ads.Runner.Lines, l => l is (LogLevel.Error, "Video failed to show"));
        Assert.Equal(10, MainMenuHandler.CurrentDiftPoints);
        // The key must not exist at all: a failed video may not even write the old total back.
        Assert.False(Store.HasKey(SavedKeys.DriftPoints));
    }

    [Fact]
    public void Readiness_of_the_rewarded_video_follows_the_network_frame_by_frame()
    {
        var ready = new List<bool>();
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                _ads.Runner.Step(1);
                ready.Add(_ads.Video.isRewardedReady());
            }
        }

        // Loading takes 2 s from the first frame.
        Frames(48);
        // 48 frames are 1.92 s, just short of loading; two more make 2 s.
        Assert.All(ready, Assert.False);
        Frames(2);
        Assert.True(ready[^1]);

        // Gone in the frame it is shown, and for as long as the 5 s video runs; back 2 s after it ends.
        _ads.Video.ShowRewarded();
        Assert.False(_ads.Video.isRewardedReady());
        ready.Clear();
        while (_ads.OnScreen is not null) Frames(1);
        // 5 s are 125 frames, with one frame of leeway for where the start and end fall.
        Assert.InRange(ready.Count, 124, 126);
        while (!ready[^1] && ready.Count < 400) Frames(1);
        // Loading again adds about 50 frames, so the first ready frame comes between 173 and 178.
        Assert.InRange(ready.Count, 124 + 49, 126 + 52);
        // The loop stops at the first ready frame, so just the last entry may be true.
        Assert.Equal(1, ready.Count(r => r));

        // The network drops out and comes back: not ready in exactly those frames.
        _ads.Networks.Second.Online = false;
        // Asked without stepping: readiness reads the network's present state, not a value saved
        // in the last frame.
        Assert.False(_ads.Video.isRewardedReady());
        Frames(3);
        _ads.Networks.Second.Online = true;
        Frames(1);
        Assert.Equal([false, false, false, true], ready[^4..]);
    }

    [Fact]
    public void The_video_between_races_has_no_result_and_its_placement_is_apart_from_the_rewarded_one()
    {
        MainMenuHandler.CurrentDiftPoints = 7;
        _ads.Seconds(2.1f);
        Assert.True(_ads.Video.isVideoRead());

        _ads.Video.ShowVideo();
        Assert.False(_ads.OnScreen!.Rewarded);
        Assert.False(_ads.Video.isVideoRead());
        // Showing one placement uses up that one alone; the rewarded video stays loaded.
        Assert.True(_ads.Video.isRewardedReady());
        _ads.Seconds(5.1f);

        Assert.Null(_ads.OnScreen);
        Assert.Equal(7, MainMenuHandler.CurrentDiftPoints);
        Assert.DoesNotContain(_ads.Runner.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_name_the_network_does_not_serve_is_never_ready_and_shows_nothing()
    {
        _ads.Seconds(2.1f);
        var client = _ads.Networks.Second;
        Assert.False(client.IsReady("bonus"));
        Assert.IsNotType<ShowablePlacementAd>(client.GetPlacementContent("bonus"));
    }

    [Fact]
    public void The_instance_belongs_to_its_scene_and_the_next_scenes_manager_takes_over()
    {
        var first = _ads.Video;
        // Loading a scene destroys the old manager's object, which frees the shared instance for
        // the manager in the new scene.
        _ads.Runner.Load("Next", _ => { });
        _ads.Runner.Step(1);

        Assert.NotSame(first, VideoAddsManager.Instance);
        Assert.True(first.Owner.Destroyed);
        Assert.Same(_ads.Runner.Scene, VideoAddsManager.Instance!.Owner.Scene);

        // A manager added while the shared one lives leaves it in place.
        var extra = _ads.Runner.Scene.CreateObject("Extra").AddComponent<VideoAddsManager>();
        _ads.Runner.Step(1);
        Assert.NotSame(extra, VideoAddsManager.Instance);
    }

    [Fact]
    public void Frames_with_ads_loading_loaded_and_a_video_card_running_allocate_nothing()
    {
        _ads.Adds.ReuqestRewardeVantro();
        _ads.Seconds(2.1f);
        _ads.Video.ShowVideo();
        // The load, the card's opening and these frames come before the measurement, so one-time
        // allocations are not counted.
        _ads.Runner.Step(5);

        // The counter covers this thread only, which is enough because Step runs the frames on the
        // calling thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _ads.Runner.Step(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 55 frames are 2.2 s of the 5 s video, so the card was up throughout the measured frames.
        Assert.NotNull(_ads.OnScreen);
    }
}

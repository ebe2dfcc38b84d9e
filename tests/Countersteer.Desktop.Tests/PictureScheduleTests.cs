namespace Countersteer.Desktop.Tests;

public class PictureScheduleTests
{
    private const double GameFrame = 1 / 25.0;
    private const double Display = 1 / 60.0;

    /// <summary>
    /// Runs the window's loop for <paramref name="seconds"/>: each picture starts when the last one said, plus a
    /// wake-up's lateness up to <paramref name="lateness"/>, and takes <paramref name="drawing"/> to draw. With
    /// <paramref name="swapPaced"/> the loop asks for vertical sync, which the display keeps when
    /// <paramref name="displayWaits"/>: the picture is then shown, and the next begins, at its next refresh.
    /// </summary>
    private static (int Pictures, int GameFrames, List<(double At, double Shown)> Shown, PictureSchedule Schedule) Run(
        bool smooth, double seconds, double lateness, double drawing = 0.004, double stallAt = -1,
        bool swapPaced = false, bool displayWaits = false)
    {
        var schedule = new PictureSchedule();
        var random = new Random(7);
        var (pictures, gameFrames, now, lastFrameTime) = (0, 0, 0.5, 0.0);
        var shown = new List<(double At, double Shown)>();
        while (now < 0.5 + seconds)
        {
            if (gameFrames > 0 && stallAt > 0 && now >= stallAt) { now += 1.0; stallAt = -1; }
            if (schedule.GameFrameDue(now, GameFrame, smooth))
            {
                gameFrames++;
                lastFrameTime = gameFrames * GameFrame;
            }
            // The game time the picture shows: between the game frame before the last and the last.
            if (smooth) shown.Add((now, lastFrameTime - GameFrame + schedule.Blend(now, GameFrame) * GameFrame));
            pictures++;
            var paced = swapPaced && schedule.SwapWaits;
            var drawn = now + drawing;
            // The display's refreshes fall at a phase of their own, not on the loop's clock.
            if (paced && displayWaits) drawn = (Math.Floor((drawn - 0.0037) / Display) + 1) * Display + 0.0037;
            var due = schedule.NextPictureDue(drawn - drawing, smooth ? Display : GameFrame, paced);
            now = Math.Max(drawn, due) + random.NextDouble() * lateness;
        }
        return (pictures, gameFrames, shown, schedule);
    }

    /// <summary>The game time shown moves on just as the clock does between pictures: blended, never in game-frame steps.</summary>
    private static void AssertShownKeepsTime(List<(double At, double Shown)> pictures)
    {
        for (var i = 1; i < pictures.Count; i++)
            Assert.InRange(pictures[i].Shown - pictures[i - 1].Shown - (pictures[i].At - pictures[i - 1].At), -2e-4, 2e-4);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.0011)]
    public void With_smooth_motion_pictures_keep_the_displays_rate_and_game_frames_their_own(double lateness)
    {
        var (pictures, gameFrames, shown, _) = Run(smooth: true, seconds: 10, lateness);

        Assert.InRange(pictures, 599, 601);
        Assert.InRange(gameFrames, 249, 251);
        AssertShownKeepsTime(shown);
    }

    [Fact]
    public void Without_smooth_motion_every_picture_is_a_game_frame_at_the_games_rate_whatever_the_wake_ups()
    {
        var (pictures, gameFrames, _, _) = Run(smooth: false, seconds: 10, lateness: 0.0011);

        Assert.Equal(pictures, gameFrames);
        Assert.InRange(gameFrames, 249, 251);
    }

    [Fact]
    public void Pictures_slower_than_the_display_are_drawn_back_to_back_and_game_frames_keep_their_rate()
    {
        var (pictures, gameFrames, _, _) = Run(smooth: true, seconds: 10, lateness: 0, drawing: 0.025);

        Assert.InRange(pictures, 399, 401);
        Assert.InRange(gameFrames, 249, 251);
    }

    [Fact]
    public void After_a_stall_the_game_goes_on_from_where_it_was_without_a_burst_of_frames()
    {
        var (_, gameFrames, shown, _) = Run(smooth: true, seconds: 3, lateness: 0, stallAt: 1.5);

        // Three seconds less the second stalled, at 25 a second, and no catching up.
        Assert.InRange(gameFrames, 49, 51);
        // The shown game time goes on from where it stood, by no more than a game frame.
        for (var i = 1; i < shown.Count; i++)
            Assert.InRange(shown[i].Shown - shown[i - 1].Shown, 0.0, GameFrame + 1e-9);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pictures_follow_the_displays_sync_where_it_is_kept_and_a_clock_of_its_rate_where_it_is_not(bool displayWaits)
    {
        var (pictures, gameFrames, shown, schedule) = Run(smooth: true, seconds: 10, lateness: 0.0005, swapPaced: true, displayWaits: displayWaits);

        Assert.Equal(displayWaits, schedule.SwapWaits);
        // Unpaced, the first few dozen pictures come back to back before the clock takes over.
        Assert.InRange(pictures, 599, displayWaits ? 601 : 640);
        Assert.InRange(gameFrames, 249, 251);
        AssertShownKeepsTime(shown);
    }
}

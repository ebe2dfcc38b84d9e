namespace Countersteer.Desktop.Tests;

public class PictureScheduleTests
{
    private const double GameFrame = 1 / 25.0;
    private const double Display = 1 / 60.0;

    /// <summary>
    /// Runs the window's loop for <paramref name="seconds"/>: each picture starts when the last one said, plus a
    /// wake-up's lateness up to <paramref name="lateness"/>, and takes <paramref name="drawing"/> to draw.
    /// </summary>
    private static (int Pictures, int GameFrames, List<double> Shown) Run(
        bool smooth, double seconds, double lateness, double drawing = 0.004, double stallAt = -1)
    {
        var schedule = new PictureSchedule();
        var random = new Random(7);
        var (pictures, gameFrames, now, lastFrameTime) = (0, 0, 0.5, 0.0);
        var shown = new List<double>();
        while (now < 0.5 + seconds)
        {
            if (gameFrames > 0 && stallAt > 0 && now >= stallAt) { now += 1.0; stallAt = -1; }
            if (schedule.GameFrameDue(now, GameFrame, smooth))
            {
                gameFrames++;
                lastFrameTime = gameFrames * GameFrame;
            }
            // The game time the picture shows: between the game frame before the last and the last.
            if (smooth) shown.Add(lastFrameTime - GameFrame + schedule.Blend(now, GameFrame) * GameFrame);
            pictures++;
            var due = schedule.NextPictureDue(now, smooth ? Display : GameFrame);
            now = Math.Max(now + drawing, due) + random.NextDouble() * lateness;
        }
        return (pictures, gameFrames, shown);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.0011)]
    public void With_smooth_motion_pictures_keep_the_displays_rate_and_game_frames_their_own(double lateness)
    {
        var (pictures, gameFrames, shown) = Run(smooth: true, seconds: 10, lateness);

        Assert.InRange(pictures, 599, 601);
        Assert.InRange(gameFrames, 249, 251);
        // Shown game time only moves forward, and never by more than a game frame between two pictures.
        for (var i = 1; i < shown.Count; i++)
            Assert.InRange(shown[i] - shown[i - 1], 0.0, GameFrame + 1e-9);
    }

    [Fact]
    public void Without_smooth_motion_every_picture_is_a_game_frame_at_the_games_rate_whatever_the_wake_ups()
    {
        var (pictures, gameFrames, _) = Run(smooth: false, seconds: 10, lateness: 0.0011);

        Assert.Equal(pictures, gameFrames);
        Assert.InRange(gameFrames, 249, 251);
    }

    [Fact]
    public void Pictures_slower_than_the_display_are_drawn_back_to_back_and_game_frames_keep_their_rate()
    {
        var (pictures, gameFrames, _) = Run(smooth: true, seconds: 10, lateness: 0, drawing: 0.025);

        Assert.InRange(pictures, 399, 401);
        Assert.InRange(gameFrames, 249, 251);
    }

    [Fact]
    public void After_a_stall_the_game_goes_on_from_where_it_was_without_a_burst_of_frames()
    {
        var (_, gameFrames, shown) = Run(smooth: true, seconds: 3, lateness: 0, stallAt: 1.5);

        // Three seconds less the second stalled, at 25 a second, and no catching up.
        Assert.InRange(gameFrames, 49, 51);
        for (var i = 1; i < shown.Count; i++)
            Assert.InRange(shown[i] - shown[i - 1], 0.0, GameFrame + 1e-9);
    }
}

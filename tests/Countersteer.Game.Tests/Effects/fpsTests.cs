/*
 * Tests the frame rate counter, which gathers frames over half a second and then writes their mean
 * rate, with the fraction dropped, to a text element.
 */
using Countersteer.Engine.UI;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Tests.Effects;

public sealed class fpsTests : IDisposable
{
    private readonly EffectsRig rig;
    private readonly fps counter;
    private readonly Text text = new();

    public fpsTests()
    {
        fps built = null!;
        rig = new EffectsRig(r =>
        {
            var obj = r.Scene.CreateObject("Counter");
            obj.AddComponent(text);
            built = new fps { text = text };
            obj.AddComponent(built);
        });
        counter = built;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The frame counts are the first to fill 0.5 s: 12 frames of 0.04 s make 0.48 and 13 make
    /// 0.52. A rate of 24.9 shows as 24, so it isn't rounded.
    /// </summary>
    [Theory]
    [InlineData(1f / 24.9f, 13, "24")]
    [InlineData(0.04f, 13, "25")]
    [InlineData(0.02f, 25, "50")]
    [InlineData(0.125f, 4, "8")]
    public void The_mean_rate_shows_truncated_once_the_interval_has_run(float frame, int frames, string shown)
    {
        rig.Runner.Step(frames - 1, frame);
        Assert.Equal("", text.Value);
        rig.Runner.Step(1, frame);
        Assert.Equal(shown, text.Value);
        Assert.Equal(0, counter.frames);
        Assert.Equal(0.5f, counter.timeleft);
    }

    [Fact]
    public void A_frozen_game_leaves_the_reading_alone()
    {
        rig.Runner.Step(13, 0.04f);
        rig.Runner.Engine.Time.Scale = 0f;
        // Frames at scale 0 have no game time. A rate worked out from one could be 0 / 0, and NaN
        // would stay in any sum it was added to.
        rig.Runner.Step(40, 0.04f);
        rig.Runner.Engine.Time.Scale = 1f;
        rig.Runner.Step(13, 0.04f);
        Assert.Equal("25", text.Value);
        Assert.False(float.IsNaN(counter.fpsF));
    }
}

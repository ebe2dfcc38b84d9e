/*
 * Checks the timed sequence of the start lights: black, a particle burst shortly before the
 * flashing, alternating red and black, then steady red. The tests hand the component a material
 * and watch its colour, along with the start and end flags that mark the phases. Time comes from
 * the engine clock in steps of 0.02 s, so the phases stretch when its scale is zero.
 */
using Countersteer.Engine;
using Countersteer.Engine.Particles;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Tests.Effects;

public sealed class FlashTests : IDisposable
{
    private static readonly Colour Red = new(1f, 0f, 0f, 1f);
    private readonly EffectsRig rig;
    private readonly Flash flash;
    private readonly Material mat = new("lamp", Colour.White);

    public FlashTests()
    {
        Flash built = null!;
        rig = new EffectsRig(r =>
        {
            var obj = r.Scene.CreateObject("Start lights");
            var particle = EffectsRig.Particles(obj, "Burst");
            built = obj.AddComponent<Flash>();
            built.particle = particle;
            built.mat = mat;
        });
        flash = built;
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Black_for_4_2_seconds_then_red_and_black_every_step_for_1_2_seconds_then_red_for_good()
    {
        rig.Step();
        Assert.Equal(Colour.Black, mat.Colour);

        // Each boundary is checked a step either side, clear of float drift in the clock.
        rig.Runner.RunFor(3.96f, 0.02f);
        Assert.False(flash.particle.IsPlaying);
        rig.Step(3);
        Assert.True(flash.particle.IsPlaying);
        Assert.False(flash.start);
        Assert.Equal(Colour.Black, mat.Colour);

        // The step limit keeps a flag that is never set from hanging the test; the time check
        // below would then fail.
        var steps = 0;
        while (!flash.start && steps++ < 20) rig.Step();
        Assert.InRange(rig.Runner.Engine.Time.Time, 4.18f, 4.24f);
        Assert.Equal(Colour.Black, mat.Colour);

        var seen = new List<Colour>();
        while (!flash.end && seen.Count < 100)
        {
            rig.Step();
            seen.Add(mat.Colour);
        }
        // 1.2 s of steps, red first, changing every step.
        Assert.InRange(seen.Count, 59, 61);
        Assert.Equal(Red, seen[0]);
        for (var i = 1; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]);

        // The end flag goes up while the colours still alternate; it takes one more step to paint
        // the final red and switch the component off.
        rig.Step();
        Assert.Equal(Red, mat.Colour);
        Assert.False(flash.Enabled);
        rig.Step(5);
        Assert.Equal(Red, mat.Colour);
    }

    [Fact]
    public void A_paused_game_holds_the_flash()
    {
        rig.Step();
        rig.Runner.Engine.Time.Scale = 0f;
        // 400 steps would be 8 s at normal scale, well past the 4.2 s at which flashing starts.
        rig.Step(400);
        Assert.False(flash.particle.IsPlaying);
        Assert.False(flash.start);
        Assert.Equal(Colour.Black, mat.Colour);

        rig.Runner.Engine.Time.Scale = 1f;
        rig.Runner.RunFor(4.3f, 0.02f);
        Assert.True(flash.start);
    }
}

/*
 * Runs a ParticleSystem in a headless runner at 0.02 s a step and checks how many particles live,
 * how they move and how they look. Setup builds a scene with one emitter, turns the randomness of
 * lifetime and speed off and then lets the test configure it, so most numbers can be worked out by
 * hand. A test starts it with PlayOnActivate, Play or Emit, steps the runner and reads
 * ParticleCount or Particles. Whoever calls Setup disposes the runner.
 */
using System.Numerics;
using Countersteer.Engine.Particles;

namespace Countersteer.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// The system is made and configured inside Load's callback, in time for PlayOnActivate to take
    /// effect. The test's settings come after the randomness is zeroed, so a test can turn it on
    /// again.
    /// </summary>
    private static (HeadlessRunner Runner, ParticleSystem System) Setup(Action<ParticleSystem> configure)
    {
        var runner = new HeadlessRunner();
        ParticleSystem system = null!;
        runner.Load("p", scene =>
        {
            var obj = scene.CreateObject("smoke");
            obj.Transform.Position = new Vector3(0, 1, 0);
            system = obj.AddComponent<ParticleSystem>();
            system.LifetimeRandomness = 0;
            system.SpeedRandomness = 0;
            configure(system);
        });
        return (runner, system);
    }

    [Theory]
    [InlineData(50f, 10f, 1f, 300, 50)]  // rate × time
    [InlineData(50f, 0.5f, 2f, 300, 25)] // only the last half second is alive
    [InlineData(500f, 10f, 1f, 100, 100)] // capped at the maximum
    [InlineData(0f, 10f, 1f, 300, 0)]
    public void Emission_rate_lifetime_and_maximum_decide_how_many_particles_are_alive(float rate, float lifetime, float seconds, int max, int expected)
    {
        // The expected count is the smallest of rate × seconds, rate × lifetime and the maximum:
        // 50 × 0.5 = 25 in the second row, 500 × 1 cut to 100 in the third.
        var (runner, system) = Setup(s =>
        {
            s.Emission.RateOverTime = rate;
            s.Lifetime = lifetime;
            s.MaxParticles = max;
            s.PlayOnActivate = true;
        });
        using var _ = runner;
        runner.RunFor(seconds, 0.02f);
        Assert.InRange(system.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void Stop_ends_emission_and_the_particles_out_live_their_lives()
    {
        var (runner, system) = Setup(s => { s.Emission.RateOverTime = 100; s.Lifetime = 0.5f; });
        using var _ = runner;
        Assert.False(system.IsPlaying);
        system.Play();
        Assert.True(system.IsPlaying);
        runner.RunFor(0.3f, 0.02f);
        system.Stop();
        Assert.False(system.IsPlaying);
        var alive = system.ParticleCount;
        // About 30 are out after 0.3 s at 100 a second, and none has reached its 0.5 s yet.
        Assert.True(alive > 20);
        runner.RunFor(0.1f, 0.02f);
        Assert.InRange(system.ParticleCount, 1, alive);
        runner.RunFor(0.5f, 0.02f);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void A_burst_comes_out_at_once_without_playing_and_stops_at_the_maximum()
    {
        var (runner, system) = Setup(s => { s.MaxParticles = 12; s.Lifetime = 5; });
        using var _ = runner;
        system.Emit(8);
        Assert.Equal(8, system.ParticleCount);
        Assert.False(system.IsPlaying);

        // Four places are left of the 12, so four of these eight come out. With lives of 5 s, none
        // expires in the steps that follow.
        system.Emit(8);
        Assert.Equal(12, system.ParticleCount);
        runner.RunFor(0.2f, 0.02f);
        Assert.Equal(12, system.ParticleCount);
    }

    [Fact]
    public void A_one_shot_system_stops_after_its_duration()
    {
        var (runner, system) = Setup(s => { s.Looping = false; s.Duration = 0.2f; s.Emission.RateOverTime = 100; s.Lifetime = 5; });
        using var _ = runner;
        system.Play();
        runner.RunFor(0.5f, 0.02f);
        Assert.False(system.IsPlaying);
        // 0.2 s × 100 a second is 20, and their 5 s lives keep them all countable at 0.5 s.
        Assert.InRange(system.ParticleCount, 19, 21);
    }

    [Fact]
    public void Particles_leave_along_the_emitter_forward_and_fall_with_gravity()
    {
        var (runner, system) = Setup(s =>
        {
            s.ConeAngle = 0;
            s.StartSpeed = 4;
            s.GravityModifier = 1;
            s.Lifetime = 10;
        });
        using var _ = runner;
        // Turned before Emit so that the particle is born along +X; an emitter left alone faces
        // +Z.
        system.Transform.Rotation = Rotations.Euler(0, 90, 0); // facing +x
        system.Emit(1);
        runner.Step(50, 0.02f);
        var p = system.Particles[0];
        Assert.Equal(4f, p.Velocity.X, 3);
        Assert.Equal(-9.81f, p.Velocity.Y, 1);
        Assert.Equal(4f, p.Position.X, 1);
        // One second of fall is about 4.9, so from a height of 1 it ends near −3.9, clear of the
        // −3 asked for.
        Assert.True(p.Position.Y < 1f - 4f);
    }

    [Theory]
    [InlineData(0.5f, 0f, 2.42f, 0f)]     // a hundredth of the speed lost each 0.02 s: 4 × 0.99^50
    [InlineData(0f, 2f, 4f, -19.62f)]     // twice the standard gravity
    [InlineData(0f, -0.5f, 4f, 4.905f)]   // a negative modifier rises, as smoke does
    public void Drag_takes_its_fraction_of_the_speed_and_gravity_scales_with_its_modifier(float drag, float gravity, float speed, float rise)
    {
        var (runner, system) = Setup(s =>
        {
            s.ConeAngle = 0;
            s.StartSpeed = 4;
            s.Drag = drag;
            s.GravityModifier = gravity;
            s.Lifetime = 10;
        });
        using var _ = runner;
        system.Emit(1);
        runner.Step(50, 0.02f);
        var p = system.Particles[0];
        // The emitter isn't turned, so the speed is along Z. With a cone of 0 nothing starts along
        // Y, which then holds what gravity adds in 1 s: −9.81 × −0.5 = 4.905.
        Assert.Equal(speed, p.Velocity.Z, 2);
        Assert.Equal(rise, p.Velocity.Y, 2);
    }

    [Fact]
    public void Births_spread_over_the_cone_the_shapes_box_and_the_speed_and_lifetime_ranges_and_stay_inside_them()
    {
        var (runner, system) = Setup(s =>
        {
            s.ConeAngle = 30;
            s.ShapeRadius = 0.5f;
            s.StartSpeed = 4;
            s.SpeedRandomness = 0.2f;
            s.Lifetime = 2;
            s.LifetimeRandomness = 0.3f;
            s.MaxParticles = 400;
        });
        using var _ = runner;
        // No step runs after this, so the values read below are those of birth, untouched by
        // gravity or ageing.
        system.Emit(400);
        var born = system.Particles.ToArray();
        Assert.Equal(400, born.Length);

        // The clamp matters: rounding can leave Z a hair above 1, and Acos would then return NaN.
        var angles = born.Select(p => MathF.Acos(Math.Clamp(Vector3.Normalize(p.Velocity).Z, -1f, 1f)) * Engine.Maths.Rad2Deg).ToArray();
        Assert.All(angles, a => Assert.InRange(a, 0f, 30.01f));
        Assert.InRange(angles.Max(), 27f, 30.01f);
        // Uniform over the cone's angle about its axis: as many to the left as to the right, up as down.
        Assert.InRange(born.Count(p => p.Velocity.X > 0), 160, 240);
        Assert.InRange(born.Count(p => p.Velocity.Y > 0), 160, 240);

        var offsets = born.Select(p => p.Position - new Vector3(0, 1, 0)).ToArray();
        // Checked axis by axis because the shape is a box: a corner is 0.87 from the centre and
        // still allowed.
        Assert.All(offsets, o => Assert.True(MathF.Abs(o.X) <= 0.5f && MathF.Abs(o.Y) <= 0.5f && MathF.Abs(o.Z) <= 0.5f, $"{o}"));
        Assert.InRange(offsets.Min(o => o.Z), -0.5f, -0.4f);
        Assert.InRange(offsets.Max(o => o.X), 0.4f, 0.5f);

        var speeds = born.Select(p => p.Velocity.Length()).ToArray();
        // 4 × (1 ± 0.2) is 3.2 to 4.8, and for the lifetimes 2 × (1 ± 0.3) is 1.4 to 2.6. The min
        // and max checks show the range is used nearly to its ends.
        Assert.All(speeds, v => Assert.InRange(v, 3.2f - 1e-3f, 4.8f + 1e-3f));
        Assert.True(speeds.Min() < 3.35f && speeds.Max() > 4.65f, $"speeds {speeds.Min()}..{speeds.Max()}");
        var lives = born.Select(p => p.Lifetime).ToArray();
        Assert.All(lives, l => Assert.InRange(l, 1.4f - 1e-3f, 2.6f + 1e-3f));
        Assert.True(lives.Min() < 1.5f && lives.Max() > 2.5f, $"lifetimes {lives.Min()}..{lives.Max()}");
        Assert.InRange(born.Average(p => p.Variation), 0.4, 0.6);
    }

    [Fact]
    public void Size_and_colour_move_from_start_to_end_over_a_life()
    {
        var (runner, system) = Setup(s =>
        {
            s.StartSize = 1;
            s.EndSize = 3;
            s.StartColour = new Colour(1, 1, 1, 1);
            s.EndColour = new Colour(1, 1, 1, 0);
            s.Lifetime = 1;
        });
        using var _ = runner;
        system.Emit(1);
        runner.RunFor(0.5f, 0.02f);
        var p = system.Particles[0];
        Assert.Equal(0.5f, p.Life, 2);
        Assert.Equal(0.5f, system.ColourOf(p).A, 2);
        // Half way from 1 to 3 is 2; the check allows 15 percent either way, 1.7 to 2.3.
        Assert.InRange(system.SizeOf(p), 2f * 0.85f, 2f * 1.15f);
    }

    [Fact]
    public void Game_time_scale_freezes_particles_and_disabling_clears_them()
    {
        var (runner, system) = Setup(s => { s.Emission.RateOverTime = 50; s.PlayOnActivate = true; });
        using var _ = runner;
        runner.RunFor(0.2f, 0.02f);
        var before = system.Particles[0].Position;
        runner.Engine.Time.Scale = 0;
        // The runner still steps, but at scale 0 game time stands still, so the position has to
        // match exactly.
        runner.RunFor(0.2f, 0.02f);
        Assert.Equal(before, system.Particles[0].Position);
        Assert.Single(runner.Scene.ParticleSystems);

        // Takes effect at once: no step runs before the particles are gone and the scene's list is
        // empty.
        system.Enabled = false;
        Assert.Equal(0, system.ParticleCount);
        Assert.Empty(runner.Scene.ParticleSystems);
    }

    [Fact]
    public void Two_runs_of_the_same_scene_emit_the_same_particles()
    {
        // Builds a new runner and scene per call, so nothing carries over between runs.
        // ShapeRadius spreads the births in height, so equal heights for the last particle mean
        // the same random draws.
        Vector3 Run()
        {
            var (runner, system) = Setup(s => { s.Emission.RateOverTime = 30; s.PlayOnActivate = true; s.ShapeRadius = 1; });
            using var _ = runner;
            runner.RunFor(1f, 0.02f);
            return system.Particles[^1].Position;
        }
        // Each system draws from its own stream, so the game's random numbers are left untouched.
        var first = Run();
        var second = Run();
        Assert.Equal(first.Y, second.Y, 4);
    }
}

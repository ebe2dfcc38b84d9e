/*
 * Checks the skid marks, drift smoke and dirt on the test lot, first how they are wired and then
 * what they do in a slide. The slides come from pressing gas and then right through DriveFixture,
 * and RunUntil waits for tempDrift to pass 20 before anything is judged.
 */
using Countersteer.Engine.Particles;
using Countersteer.Game.Effects;
using Countersteer.Game.Race;
using Countersteer.Game.Tests.Content.Scenes;

namespace Countersteer.Game.Tests.Content.Scenes;

/// <summary>The test lot's effects, driven for real through the on-screen pedals and steer buttons.</summary>
public sealed class DriveTestMarksAndSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with its own lot
    /// and a settled car.
    /// </summary>
    private readonly DriveFixture drive = new(8, groundSize: 400f);

    public void Dispose()
    {
        drive.Dispose();
        // The controller is held in a static field, so it would otherwise outlive this lot and be
        // seen by the next test.
        GameManager.skidController = null;
    }

    [Fact]
    public void The_lot_wires_the_builder_the_emitters_and_the_particle_effects_onto_the_car()
    {
        var car = drive.Rig.Car;
        var manager = drive.Rig.Manager;
        var marks = manager.Owner.GetComponent<skidmarks>()!;
        Assert.Same(marks, GameManager.skidController);
        Assert.Same(manager.skidmat, marks.skidsMaterial);
        Assert.True(marks.skidsMaterial.Transparent && marks.skidsMaterial.UseVertexColours);
        Assert.All(car.WheelColliders, w => Assert.NotNull(w.Owner.GetComponent<SkidWheels>()));

        var smoke = car.UnderBody.GetComponent<DriftSmoke>()!;
        Assert.NotNull(manager.Smoke);
        Assert.False(manager.Smoke!.ActiveSelf);
        Assert.Same(car.UnderBody.Transform.GetChild(0).Owner.GetComponent<ParticleSystem>(), smoke.smoke);
        Assert.Equal(2, car.Exhaust.GetComponent<Exhaust>()!.flames.Length);
        Assert.NotNull(drive.Runner.Scene.Find("Dirt")!.GetComponent<DriftDirt>());
    }

    [Fact]
    public void A_real_drift_lays_dark_marks_and_smokes_and_the_dirt_runs_at_its_drift_rate()
    {
        var car = drive.Rig.Car;
        drive.Press(drive.Rig.Gas);
        drive.Frames(20);
        drive.Press(drive.Rig.Right);
        // Waits at most 6 s, which is 150 frames; null means the car never slid that hard.
        var drifted = drive.RunUntil(() => drive.Car.tempDrift > 20f, 6f);
        Assert.NotNull(drifted);

        var marks = GameManager.skidController!;
        Assert.True(marks.markIndex > 8, $"{marks.markIndex} sections");
        Assert.Contains(marks.marksMesh.Indices, i => i != 0);
        // Full alpha with no red picks out a mark at its darkest, so faint marks alone would not
        // pass.
        Assert.Contains(marks.marksMesh.Colours, c => c.A == 255 && c.R == 0);
        Assert.True(car.UnderBody.GetComponent<DriftSmoke>()!.smoke.IsPlaying);
        var dirt = drive.Runner.Scene.Find("Dirt")!.GetComponent<DriftDirt>()!;
        Assert.Equal(3, dirt.dirtState);
        Assert.Equal(80f, dirt.dirt.Emission.RateOverTime);
    }

    [Fact]
    public void A_long_slide_never_fills_an_emitter_to_its_cap()
    {
        drive.Press(drive.Rig.Gas);
        drive.Frames(20);
        drive.Press(drive.Rig.Right);
        Assert.NotNull(drive.RunUntil(() => drive.Car.tempDrift > 20f, 6f));

        // The cap bounds what a frame can cost to draw; a normal slide, smoke and dirt at their drift rates, stays under it.
        var systems = drive.Runner.Scene.ParticleSystems.ToArray();
        // Holds the highest count seen for each emitter, at the same index as in systems. A count
        // taken only at the end could miss a peak.
        var most = new int[systems.Length];
        // 200 frames of 0.04 s make 8 s of sliding.
        for (var frame = 0; frame < 200; frame++)
        {
            drive.Frames(1);
            for (var i = 0; i < systems.Length; i++) most[i] = Math.Max(most[i], systems[i].ParticleCount);
        }
        var smoke = Array.IndexOf(systems, drive.Rig.Car.UnderBody.GetComponent<DriftSmoke>()!.smoke);
        // The lower bound proves that the smoke was really working; an idle emitter would stay
        // under its cap without showing anything.
        Assert.True(most[smoke] > systems[smoke].MaxParticles / 3, $"the smoke peaked at {most[smoke]}");
        for (var i = 0; i < systems.Length; i++)
            Assert.True(most[i] < systems[i].MaxParticles, $"{systems[i].Owner.Name}: {most[i]} of {systems[i].MaxParticles}");
    }
}

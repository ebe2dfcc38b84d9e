using Countersteer.Engine.Audio;
using Countersteer.Game.Content.Cars;
using Countersteer.Game.Effects;
using Countersteer.Game.Tests.Content.Scenes;

namespace Countersteer.Game.Tests.Content.Scenes;

/// <summary>The engine sounds as the test lot wires them, and the generated clips they play.</summary>
public sealed class EngineSoundsLotTests
{
    [Fact]
    public void The_race_manager_collects_the_car_sounds_and_the_engine_voices_the_drive()
    {
        using var drive = new DriveFixture(8);
        var sounds = Assert.Single(drive.Rig.Manager.engineSounds);
        Assert.Same(drive.Rig.Car.Sound, sounds.Owner);
        Assert.Same(drive.Car, sounds.carController);
        Assert.True(sounds.engineSounds.IsPlaying);
        // Idling off the gas the engine is all but silent.
        Assert.Equal(0.0001f, sounds.engineSounds.Volume);

        drive.Press(drive.Rig.Gas);
        drive.Frames(25);
        Assert.True(sounds.engineSounds.Volume > 0.1f);
        Assert.True(sounds.engineSounds.Pitch > sounds.startPitch);

        drive.Press(drive.Rig.Right);
        Assert.NotNull(drive.RunUntil(() => drive.Car.tempDrift > 0f, 4f));
        drive.Frames();
        Assert.True(sounds.skidSound.IsPlaying);
    }

    public static TheoryData<string, AudioClip, bool> Clips => new()
    {
        { "engine, low", CarSounds.EngineLoop(58), true },
        { "engine, high", CarSounds.EngineLoop(78), true },
        { "skid", CarSounds.SkidLoop(), true },
        { "backfire", CarSounds.Backfire(), false },
        { "turbo", CarSounds.Turbo(), false },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void The_generated_clips_stay_in_range_and_the_loops_close_without_a_click(string name, AudioClip clip, bool loops)
    {
        var samples = clip.Samples;
        Assert.True(samples.Length > 1000, name);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(samples.Max(MathF.Abs) > 0.2f, $"{name} is too quiet");
        // A clean seam jumps no more than neighbouring samples usually do.
        var meanStep = 0f;
        for (var i = 1; i < samples.Length; i++) meanStep += MathF.Abs(samples[i] - samples[i - 1]);
        meanStep /= samples.Length - 1;
        if (loops) Assert.True(MathF.Abs(samples[0] - samples[^1]) <= 3f * meanStep, $"{name} clicks at the seam");
        // One-shots fade in and out rather than starting or stopping on a cliff.
        else Assert.True(MathF.Abs(samples[0]) < 0.05f && MathF.Abs(samples[^1]) < 0.05f, $"{name} starts or ends abruptly");
    }
}

using Countersteer.Engine.UI;
using Countersteer.Game.Content.Cars;
using Countersteer.Game.Tests.Content.Scenes;
using Xunit.Abstractions;

namespace Countersteer.Game.Tests.Content.Cars;

/// <summary>
/// How a held slide feels, for every catalog car with real physics, driven through the on-screen pedals and steer
/// buttons: gas held, full steer pressed at speed. The car should swing out to a deep angle and hold it while the
/// engine keeps its pace up, and counter-steer should bring it back.
/// </summary>
public sealed class DriftFeelTests(ITestOutputHelper output)
{
    private const float SlideSeconds = 4.5f;

    /// <summary>Every car, entering at speed 60 and 80, to the left and to the right.</summary>
    public static TheoryData<int, float, bool> Slides()
    {
        var data = new TheoryData<int, float, bool>();
        for (var n = 1; n <= CarCatalog.Cars.Count; n++)
            foreach (var entry in new[] { 60f, 80f })
            {
                data.Add(n, entry, false);
                data.Add(n, entry, true);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Slides))]
    public void A_held_slide_keeps_its_pace_and_a_deep_angle(int car, float entry, bool right)
    {
        using var drive = new DriveFixture(car);
        var entrySpeed = ReachSpeed(drive, entry);
        drive.Press(right ? drive.Rig.Right : drive.Rig.Left);
        var slide = Slide.Record(drive, SlideSeconds);

        output.WriteLine($"Car{car} {entry} {(right ? "right" : "left ")}: {slide.Describe(entrySpeed)}");
        Assert.NotNull(slide.Past15);
        var from = slide.Past15!.Value;
        var kept = slide.LowestSpeed(from, 3f) / entrySpeed;
        Assert.True(kept >= 0.7f, $"speed fell to {kept:P0} of the entry speed");
        Assert.InRange(slide.MeanAngle(from + 1f), 25f, 45f);
        Assert.True(slide.LowestAngle(from + 0.5f) >= 15f, $"the slide straightened to {slide.LowestAngle(from + 0.5f):0.0} degrees");
        Assert.True(slide.HighestAngle(0f) <= 90f, $"the car spun: {slide.HighestAngle(0f):0.0} degrees");
        Assert.True(slide.SignsMatch(right, from), "the car slid the wrong way");
    }

    [Theory]
    [MemberData(nameof(DriveFeelTests.AllCars), MemberType = typeof(DriveFeelTests))]
    public void Counter_steer_straightens_a_held_slide_without_spinning_the_other_way(int car)
    {
        using var drive = new DriveFixture(car);
        ReachSpeed(drive, 70f);
        drive.Press(drive.Rig.Right);
        var held = Slide.Record(drive, 2f);
        drive.Release(drive.Rig.Right);
        drive.Press(drive.Rig.Left);
        var caught = Slide.Record(drive, 2f);

        output.WriteLine($"Car{car}: held right {held.Describe(70f)}; counter-steered {caught.Describe(70f)}, straight after {caught.FirstBelow(10f):0.00} s");
        Assert.True(held.LowestAngle(1f) >= 15f, "no slide to catch");
        Assert.True(caught.FirstBelow(10f) is <= 1f, "counter-steer did not straighten the car within 1 s");
        // Held on, the counter-steer becomes a slide the other way; a spin would pass 90 degrees.
        Assert.True(caught.HighestAngle(0f) <= 90f, $"spun the other way: {caught.HighestAngle(0f):0.0} degrees");
    }

    [Theory]
    [MemberData(nameof(DriveFeelTests.AllCars), MemberType = typeof(DriveFeelTests))]
    public void A_flick_from_a_left_slide_gives_a_right_slide(int car)
    {
        using var drive = new DriveFixture(car);
        ReachSpeed(drive, 70f);
        drive.Press(drive.Rig.Left);
        var held = Slide.Record(drive, 2f);
        drive.Release(drive.Rig.Left);
        drive.Press(drive.Rig.Right);
        var flicked = Slide.Record(drive, 2f);

        var rightSlide = flicked.FirstAtLeast(15f, right: true);
        output.WriteLine($"Car{car}: held left {held.Describe(70f)}; flicked {flicked.Describe(70f)}, right slide after {rightSlide:0.00} s");
        Assert.True(held.LowestAngle(1f) >= 15f, "no left slide to flick from");
        Assert.True(rightSlide is <= 1.5f, "no right slide of 15 degrees within 1.5 s");
        Assert.True(flicked.HighestAngle(0f) <= 90f, $"the car spun: {flicked.HighestAngle(0f):0.0} degrees");
    }

    private static float ReachSpeed(DriveFixture drive, float entry)
    {
        drive.Press(drive.Rig.Gas);
        Assert.NotNull(drive.RunUntil(() => drive.Car.speed >= entry, 30f));
        return drive.Car.speed;
    }

    /// <summary>Speed and angles of a slide, frame by frame from the moment it is recorded.</summary>
    private sealed class Slide
    {
        private readonly List<(float Time, float Speed, float Angle, float Signed)> _frames = [];

        public static Slide Record(DriveFixture drive, float seconds)
        {
            var slide = new Slide();
            for (var i = 1; i <= seconds / DriveFixture.Frame; i++)
            {
                drive.Frames();
                slide._frames.Add((i * DriveFixture.Frame, drive.Car.speed, drive.Car.DriftAngle, drive.Car.DrfitSigned));
            }
            return slide;
        }

        /// <summary>Seconds until the angle first reached 15 degrees.</summary>
        public float? Past15 => FirstWhere(f => f.Angle >= 15f);

        public float? FirstBelow(float angle) => FirstWhere(f => f.Angle < angle);

        /// <summary>Seconds until a slide of this angle the given way; a right slide has the heading right of the velocity.</summary>
        public float? FirstAtLeast(float angle, bool right) => FirstWhere(f => f.Angle >= angle && f.Signed > 0f == right);

        public float LowestSpeed(float from, float seconds) =>
            _frames.Where(f => f.Time >= from && f.Time <= from + seconds).Min(f => f.Speed);

        public float MeanAngle(float from) => _frames.Where(f => f.Time >= from).Average(f => f.Angle);
        public float LowestAngle(float from) => _frames.Where(f => f.Time >= from).Min(f => f.Angle);
        public float HighestAngle(float from) => _frames.Where(f => f.Time >= from).Max(f => f.Angle);

        /// <summary>From 0.5 s on, the slide leans the way the car was steered.</summary>
        public bool SignsMatch(bool right, float from) => _frames.Where(f => f.Time >= from).All(f => f.Signed > 0f == right);

        public string Describe(float entrySpeed)
        {
            var from = Past15 ?? 0f;
            return $"past 15 at {from:0.00} s, speed kept {LowestSpeed(from, 3f) / entrySpeed:P0} (end {_frames[^1].Speed / entrySpeed:P0}), " +
                   $"angle mean {MeanAngle(from + 1f):0.0} min {LowestAngle(from + 0.5f):0.0} max {HighestAngle(0f):0.0}";
        }

        private float? FirstWhere(Func<(float Time, float Speed, float Angle, float Signed), bool> condition)
        {
            foreach (var f in _frames)
                if (condition(f)) return f.Time;
            return null;
        }
    }
}

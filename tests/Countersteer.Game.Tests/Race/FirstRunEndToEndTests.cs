using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Game.Race;

namespace Countersteer.Game.Tests.Race;

public sealed class FirstRunEndToEndTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("countersteer-first-run-").FullName;

    /// <summary>
    /// Static state left by an earlier test could pass for progress, so it is cleared before the
    /// test as well as after it.
    /// </summary>
    public FirstRunEndToEndTests() => CountersteerGame.ResetSharedState();

    public void Dispose()
    {
        CountersteerGame.ResetSharedState();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Both launches open the same progress.json, which is how the second one can know of the
    /// first.
    /// </summary>
    private HeadlessRunner Launch()
    {
        var log = new Log { WriteToStandardError = false };
        return HeadlessRunner.Boot(new CountersteerGame(new GameStart(DataDirectory: _folder)),
            store: new KeyValueStore(log, Path.Combine(_folder, "progress.json")), log: log);
    }

    // A fresh data folder: title, tutorial with its guides in order while the test pilot drives to the end
    // trigger, home through the loading scene; the next launch goes straight to the garage.
    [Fact]
    public void A_first_launch_runs_the_tutorial_to_the_garage_and_the_second_goes_straight_there()
    {
        var scenes = new List<string>();
        using (var runner = Launch())
        {
            // Subscribed after the boot, so the list of scenes starts with the tutorial and not
            // with the title.
            runner.Engine.SceneLoaded += scene => scenes.Add(scene.Name);
            runner.RunFor(3.2f);
            Assert.Equal(SceneNames.FirstTime, runner.Scene.Name);
            var demo = runner.Scene.FindAll<FirstDemo>().Single();
            var car = runner.Scene.FindAll<GameManager>().Single().carController;
            car.Owner.AddComponent(new TestPilot { line = runner.Scene.FindAll<CourseCentreLine>().Single().points });

            var guidesSeen = new List<int>();
            // The cap of 25 × 240 = 6000 frames ends the loop if the garage is never reached.
            for (var frame = 0; frame < 25 * 240 && runner.Scene.Name != SceneNames.Garage; frame++)
            {
                runner.Step(1);
                // A count is added only when it changes and while the tutorial is loaded. The test
                // for an empty list has to come first, because guidesSeen[^1] throws on one.
                if (runner.Scene.Name == SceneNames.FirstTime && (guidesSeen.Count == 0 || guidesSeen[^1] != demo.GuidesEnded))
                    guidesSeen.Add(demo.GuidesEnded);
            }
            Assert.Equal(SceneNames.Garage, runner.Scene.Name);
            Assert.Equal([SceneNames.FirstTime, SceneNames.Loading, SceneNames.Garage], scenes);
            // Guides end one after another, none skipped.
            Assert.Equal(Enumerable.Range(guidesSeen[0], guidesSeen.Count), guidesSeen);
            Assert.True(guidesSeen[^1] >= 4, $"only {guidesSeen[^1]} guides before the end");
        }
        CountersteerGame.ResetSharedState();
        using (var again = Launch())
        {
            again.RunFor(3.2f);
            Assert.Equal(SceneNames.Garage, again.Scene.Name);
        }
    }

    // The finish line stands a few metres behind the start, so a player who holds the brake at a standstill backs
    // over it at once: that is not the end of the lap.
    [Fact]
    public void Backing_over_the_line_behind_the_start_does_not_end_the_tutorial()
    {
        using var runner = Launch();
        runner.RunFor(3.2f);
        var demo = runner.Scene.FindAll<FirstDemo>().Single();
        var car = runner.Scene.FindAll<GameManager>().Single().carController;
        // Until the guides have shown the brake pedal, the key has nothing to press.
        for (var frame = 0; frame < 25 * 60 && demo.GuidesEnded < 5; frame++) runner.Step(1);
        var start = car.Transform.Position;

        runner.Engine.Input.SetKey(Key.S, true);
        runner.RunFor(6f);
        Assert.Equal(SceneNames.FirstTime, runner.Scene.Name);
        Assert.False(GameManager.isEnded);
        var backed = Vector3.Distance(start, car.Transform.Position);
        Assert.True(backed > 12f, $"the car backed only {backed:0.0} m, not over the line");
    }
}

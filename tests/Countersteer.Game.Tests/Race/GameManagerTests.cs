/*
 * Checks how the game manager sets up a race: which cars are active, who drives them, their paint,
 * skid marks and engine sounds, and where the opponents start. The scene holds 20 car roots, with
 * the body as child 0 and the driven object as child 1, and the manager works on the active ones.
 * RaceFixture builds the scene from options such as car, seed and bots, and the tests run a first
 * frame so that the set-up is done before they look.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Content.Cars;
using Countersteer.Game.Effects;
using Countersteer.Game.Menu;
using Countersteer.Game.Opponents;
using Countersteer.Game.Race;

namespace Countersteer.Game.Tests.Race;

public sealed class GameManagerTests
{
    [Fact]
    public void A_solo_race_activates_only_the_chosen_car_and_points_everything_at_it()
    {
        using var f = new RaceFixture(car: 7);
        f.Frames();
        var root = f.CarRoot(7);

        Assert.Equal(20, f.Rig.CarContainer.ChildCount);
        for (var k = 0; k < 20; k++)
        {
            // Root k has to carry the id of catalogue car k, because cars are chosen by index and
            // another order would start the wrong one.
            Assert.Equal(CarCatalog.Cars[k].Id, f.CarRoot(k).Owner.Name);
            Assert.Equal(k == 7, f.CarRoot(k).Owner.ActiveSelf);
        }
        Assert.Same(f.Manager, GameManager.manager);
        Assert.Same(root.GetChild(1).Owner.GetComponent<Countersteer.Game.Vehicle.CarController>(), f.Player);
        Assert.Same(root.GetChild(0), f.Manager.cam!.Target);
        Assert.Same(root.GetChild(0).Owner, f.Manager.carBody);
        // The array of opponents exists in a solo race too, with null in its slots.
        Assert.All(f.Manager.botControll, Assert.Null);
        Assert.DoesNotContain(AllObjects(f.Scene), o => o.Tag == GameManager.BotTag);
        var sounds = Assert.Single(f.Manager.engineSounds);
        Assert.Same(f.Player, sounds.carController);
        Assert.False(GameManager.isEnded);
        Assert.Equal((25, 0), (f.Runner.Engine.Pacing.TargetFrameRate, f.Runner.Engine.Pacing.VSyncCount));
        Assert.True(f.Runner.Engine.Pacing.KeepScreenAwake);
    }

    [Theory]
    [InlineData(SceneNames.Stadium, true)]
    [InlineData(SceneNames.Arena, true)]
    [InlineData(SceneNames.FirstTime, false)]
    public void The_chosen_paint_goes_on_the_players_car_except_in_the_tutorial(string scene, bool painted)
    {
        var paint = new Colour(0.9f, 0.1f, 0.6f, 1f);
        using var f = new RaceFixture(scene, car: 3, paint: paint);
        f.Frames();
        // In the tutorial the car keeps its catalogue paint even though another was chosen.
        var expected = painted ? paint : CarCatalog.Cars[3].Paint;
        Assert.Equal(expected, f.Manager.CarMats[3].Colour);
        // CarMats holds the very object the car is painted with, so colouring it colours the car.
        // Car 4 is checked next to show that the paint did not spill over to a neighbour.
        Assert.Same(f.Rig.Cars[3].Paint, f.Manager.CarMats[3]);
        Assert.Equal(CarCatalog.Cars[4].Paint, f.Manager.CarMats[4].Colour);
    }

    /// <summary>
    /// Four racing cars with four wheels each make 16 emitters; the arena has none.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Stadium, 16)]
    [InlineData(SceneNames.Arena, 0)]
    public void Every_racing_car_lays_marks_except_in_the_arena(string scene, int emitters)
    {
        using var f = new RaceFixture(scene, bots: true);
        f.Frames();
        Assert.Equal(emitters, f.Scene.FindAll<SkidWheels>().Count);
        // The builder found on creation stays published either way.
        Assert.Same(f.Manager.Owner.GetComponent<skidmarks>(), GameManager.skidController);
        if (emitters == 0) return;
        // The total of 16 could hide an uneven split, so the four of each car are counted as well.
        foreach (var car in f.Manager.botControll.Append(f.Player))
            Assert.Equal(4, car.Owner.Transform.GetChild(0).Owner.GetComponentsInChildrenList<SkidWheels>().Count);
    }

    /// <summary>
    /// Opponents are drawn at random, so several seeds are tried for a clash with the player or a
    /// car drawn twice.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Compete_mode_turns_three_other_cars_into_opponents(int seed)
    {
        using var f = new RaceFixture(bots: true, car: 2, seed: seed);
        f.Frames();
        // Looks at all 20 roots, so a car left active by mistake would show up as a fifth.
        var active = Enumerable.Range(0, 20).Where(k => f.CarRoot(k).Owner.ActiveSelf).ToList();
        Assert.Equal(4, active.Count);
        Assert.Contains(2, active);
        var bots = f.Manager.botControll;
        Assert.Equal(3, bots.Distinct().Count());
        Assert.DoesNotContain(f.Player, bots);
        Assert.All(bots, b => Assert.Equal(GameManager.BotTag, b.Owner.Tag));
        Assert.NotEqual(GameManager.BotTag, f.Player.Owner.Tag);
        Assert.Equal(4, f.Manager.engineSounds.Length);
        // Compared as sets, because the order of the sounds does not matter, only whose they are.
        Assert.Equal(bots.Append(f.Player).ToHashSet(), f.Manager.engineSounds.Select(s => s.carController).ToHashSet());
    }

    [Fact]
    public void A_draw_that_hits_an_active_car_retries_among_the_first_four_and_never_doubles_a_car()
    {
        // Starts as a solo race so that SetBotCar can be called by hand on a field where only cars
        // 1 to 3 are free.
        using var f = new RaceFixture(car: 0);
        f.Frames();
        // Cars 4 to 19 taken as well: every first draw but one among 1 to 3 has to retry.
        for (var k = 4; k < 20; k++) f.CarRoot(k).Owner.SetActive(true);
        f.Manager.SetBotCar();

        // The controller sits on child 1, so its parent is the car's root, which IndexOf turns
        // back into a number.
        var roots = f.Manager.botControll.Select(b => b.Transform.Parent!).ToList();
        Assert.Equal([1, 2, 3], roots.Select(r => IndexOf(f, r)).Order());
        Assert.Same(f.CarRoot(0).GetChild(1).Owner, f.Player.Owner);
    }

    /// <summary>
    /// Three headings make sure that left is measured from the car and not from the world's axes.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(90f, true)]
    [InlineData(215f, false)]
    public void Bot_n_starts_n_plus_one_places_to_the_left_tuned_and_staggered(float heading, bool fake)
    {
        using var f = new RaceFixture(bots: true, heading: heading, fakeCollider: fake);
        var place = f.CarRoot(0).GetChild(1).Position;
        // A frame of 0 seconds runs the set-up without letting a car drive off before its place is
        // compared.
        f.Runner.Engine.Frame(0f);

        var left = -f.CarRoot(0).GetChild(1).Right;
        for (var n = 0; n < 3; n++)
        {
            var driven = f.Manager.botControll[n].Transform;
            // Places are 1.5 apart: bot 0 stands 1.5 to the left, bot 1 at 3 and bot 2 at 4.5.
            Assert.True(Vector3.Distance(place + left * 1.5f * (n + 1), driven.Position) < 1e-3f, $"bot {n} at {driven.Position}");
            var bot = driven.Owner.GetComponent<BotController>()!;
            // The gas falls with the place, giving 1, 0.5 and about 0.333, which staggers the
            // start.
            Assert.Equal(1f / (n + 1), bot.Gas, 5);
            Assert.Equal(fake ? 8192 : 2048, bot.mask);
            Assert.Equal((45f, 45f, 16f, 16f, 24f, 24f), (bot.BaseMaxLenght, bot.MaxLenght, bot.BaseShortBrake, bot.ShortBrake, bot.BaseLongBrake, bot.LongBrake));
            Assert.Equal((1.4f, 0.9f), (bot.BrakeMultipliyer, bot.steerFactor));
            Assert.InRange(bot.minSpeed, 25f, 29f);
            // Together with the range above, this leaves the whole numbers from 25 to 29.
            Assert.Equal(MathF.Floor(bot.minSpeed), bot.minSpeed);
        }
        // The player's car stays where the scene put it.
        Assert.True(Vector3.Distance(place, f.Player.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Muting_and_unmuting_reach_every_racing_cars_engine()
    {
        using var f = new RaceFixture(bots: true);
        f.Frames();
        f.Manager.MuteSounds();
        Assert.All(f.Manager.engineSounds, s => Assert.True(s.engineSounds.Mute));
        f.Manager.UnMuteSounds();
        Assert.All(f.Manager.engineSounds, s => Assert.False(s.engineSounds.Mute));
    }

    [Fact]
    public void The_end_game_button_goes_straight_to_the_garage()
    {
        using var f = new RaceFixture();
        f.Frames();
        f.Manager.EndGame();
        f.Frames();
        Assert.Equal(SceneNames.Garage, f.Scene.Name);
        // No log line names the Loading scene and Home stays false, so the way to the garage did
        // not lead through it.
        Assert.DoesNotContain(f.Runner.Lines, l => l.Message.Contains("\"Loading\""));
        Assert.False(LoadingScript.Home);
    }

    /// <summary>
    /// An unknown root gives -1, which makes the caller's comparison with 1, 2, 3 fail instead of
    /// throwing.
    /// </summary>
    private static int IndexOf(RaceFixture f, Transform root)
    {
        for (var k = 0; k < 20; k++)
            if (f.CarRoot(k) == root) return k;
        return -1;
    }

    /// <summary>
    /// Walks the tree with its own stack and does not ask whether an object is active, so parts of
    /// inactive cars are included, as the search for a bot tag needs. The walk is lazy, reading the
    /// scene as the caller enumerates, and takes the last child first.
    /// </summary>
    internal static IEnumerable<SceneObject> AllObjects(Scene scene)
    {
        var stack = new Stack<SceneObject>(scene.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = 0; i < o.Transform.ChildCount; i++) stack.Push(o.Transform.GetChild(i).Owner);
        }
    }
}

internal static class SceneObjectTestExtensions
{
    /// <summary>
    /// Turns the call that fills a list into one that returns it, for use inside an assertion.
    /// Inactive objects are included, so a switched-off emitter would be counted too.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this SceneObject obj) where T : class
    {
        var list = new List<T>();
        obj.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}

/*
 * Checks how the engine goes from one scene to the next: when a requested load takes effect, which
 * objects live through it, and how a scene built ahead on a worker thread is used or dropped. A
 * few tests cover finding objects and components. LoadScene only makes a request that a later step
 * carries out, while LoadSceneNow switches before it returns. The static fields of the two
 * components outlive scenes and tests alike, so a test compares with an earlier value or clears
 * them first.
 */
namespace Countersteer.Engine.Tests.Core;

public class SceneLoadingTests
{
    private sealed class Counter : Component
    {
        /// <summary>
        /// Counts starts over all instances and tests, so only the difference from an earlier
        /// reading means anything.
        /// </summary>
        public static int Loads;
        public int Frames;
        protected internal override void OnStart() => Loads++;
        protected internal override void OnFrame() => Frames++;
    }

    /// <summary>
    /// Returns a runner that already stands in scene "one". The caller has to dispose it.
    /// </summary>
    private static HeadlessRunner WithTwoScenes()
    {
        var runner = new HeadlessRunner();
        runner.Engine.RegisterScene("one", scene => scene.CreateObject("in-one").AddComponent<Counter>());
        runner.Engine.RegisterScene("two", scene => scene.CreateObject("in-two"));
        runner.Engine.LoadSceneNow("one");
        return runner;
    }

    [Fact]
    public void Load_swaps_between_frames_and_static_state_lives_on()
    {
        using var runner = WithTwoScenes();
        // Read before the first step, because loading has not yet run the counter's OnStart.
        var before = Counter.Loads;
        runner.Step(1);
        Assert.Equal(before + 1, Counter.Loads);

        // Nothing changes until the next step, as the two checks below show.
        runner.Engine.LoadScene("two");
        Assert.Equal("one", runner.Engine.ActiveScene.Name);
        Assert.NotNull(runner.Scene.Find("in-one"));
        runner.Step(1);
        Assert.Equal("two", runner.Engine.ActiveScene.Name);
        Assert.Null(runner.Scene.Find("in-one"));
        // The static count is neither reset by the load nor raised, as scene "two" has no counter.
        Assert.Equal(before + 1, Counter.Loads);
    }

    [Fact]
    public void Object_kept_across_loads_keeps_running_in_the_new_scene()
    {
        using var runner = WithTwoScenes();
        var keeper = runner.Scene.CreateObject("keeper");
        var counter = keeper.AddComponent<Counter>();
        // Without this the keeper would be destroyed together with scene "one".
        runner.Engine.KeepAcrossLoads(keeper);
        runner.Step(1);

        runner.Engine.LoadScene("two");
        runner.Step(3);
        Assert.Same(keeper, runner.Scene.Find("keeper"));
        // The kept object now belongs to the new scene, not to the one it was made in.
        Assert.Same(runner.Scene, keeper.Scene);
        // One frame before the request and three after it: the switch costs the keeper no frame.
        Assert.Equal(4, counter.Frames);
    }

    private sealed class Journal : Component
    {
        /// <summary>
        /// One list for both scenes and the kept object, which puts their hooks in a single order.
        /// Tests of one class run one after another in xUnit, so they don't mix their lines.
        /// </summary>
        public static readonly List<string> Lines = [];
        public string Tag = "";
        /// <summary>
        /// Also notes whether creation ran on the thread stored in MainThread, which must be set
        /// before the load for this to mean anything.
        /// </summary>
        protected internal override void OnCreate() => Lines.Add($"create {Tag} on {Environment.CurrentManagedThreadId == MainThread}");
        protected internal override void OnStart() => Lines.Add($"start {Tag}");
        protected internal override void OnFrame() => Lines.Add($"frame {Tag}");
        protected internal override void OnDestroy() => Lines.Add($"destroy {Tag}");
        public static int MainThread;
    }

    /// <summary>
    /// Loads "one", asks for the scene named by prepared to be built ahead, then loads "two" with a
    /// kept object. Returns the journal, so that runs with and without building ahead can be
    /// compared.
    /// </summary>
    private static List<string> LoadTwiceWithAKeeper(bool ahead, string prepared)
    {
        Journal.Lines.Clear();
        Journal.MainThread = Environment.CurrentManagedThreadId;
        using var runner = new HeadlessRunner();
        runner.Engine.BuildsScenesAhead = ahead;
        var builtOn = new List<bool>();
        void Build(Scene scene, string tag)
        {
            // True when the builder runs on the test's own thread, false on a worker.
            builtOn.Add(Environment.CurrentManagedThreadId == Journal.MainThread);
            var a = scene.CreateObject(tag + "-a");
            a.AddComponent(new Journal { Tag = tag + "-a" });
            scene.CreateObject(tag + "-b", a.Transform).AddComponent(new Journal { Tag = tag + "-b" });
        }
        runner.Engine.RegisterScene("one", scene => Build(scene, "one"));
        runner.Engine.RegisterScene("two", scene => Build(scene, "two"));
        // Builds on the calling thread even with building ahead switched on, so the first entry of
        // builtOn is true in each case.
        runner.Engine.LoadSceneNow("one");
        var keeper = runner.Scene.CreateObject("keeper");
        keeper.AddComponent(new Journal { Tag = "keeper" });
        runner.Engine.KeepAcrossLoads(keeper);
        runner.Step(1);

        runner.Engine.PrepareScene(prepared);
        runner.Step(2);
        runner.Engine.LoadScene("two");
        runner.Step(2);
        Assert.Equal("two", runner.Scene.Name);
        // The kept object comes before the new scene's own root. "two-b" is a child and not
        // listed.
        Assert.Equal(["keeper", "two-a"], runner.Scene.Roots.Select(r => r.Name));
        // On the worker only when built ahead, prepared or not; a scene built ahead under another name is thrown away
        // and built again.
        bool[] expected = !ahead ? [true, true] : prepared == "one" ? [true, false, true] : [true, false];
        // With building ahead and "one" prepared: "one" is built here by LoadSceneNow, again on
        // the worker, and then "two" here, because what was built doesn't fit. Without it,
        // PrepareScene builds nothing, which leaves two entries.
        Assert.Equal(expected, builtOn);
        // A copy, because the next call clears the shared list.
        return [.. Journal.Lines];
    }

    [Theory]
    [InlineData("two")]
    [InlineData("one")]
    [InlineData("")]
    public void A_scene_built_ahead_on_a_worker_loads_and_runs_as_one_built_at_its_load(string prepared)
    {
        var inPlace = LoadTwiceWithAKeeper(ahead: false, prepared);
        var ahead = LoadTwiceWithAKeeper(ahead: true, prepared);
        // The create lines hold the thread check, so equal lists mean the same order and the same
        // thread for creation.
        Assert.Equal(inPlace, ahead);
        // Created on the engine's thread, the kept object first in every frame after the load.
        Assert.Contains("create two-b on True", ahead);
        Assert.Equal(["frame keeper", "frame two-a", "frame two-b"], ahead[^3..]);
    }

    [Fact]
    public void A_load_waits_for_its_build_with_the_old_scene_standing_then_switches_before_the_next_frame()
    {
        using var runner = WithTwoScenes();
        // Holds the builder back until the test opens it, so the build is sure to be unfinished
        // when the load is asked for.
        using var building = new ManualResetEventSlim();
        runner.Engine.RegisterScene("slow", scene =>
        {
            // Gives up after ten seconds, so a failing test ends instead of hanging.
            building.Wait(TimeSpan.FromSeconds(10));
            scene.CreateObject("in-slow");
        });
        runner.Engine.BuildsScenesAhead = true;
        runner.Step(1);
        var counter = runner.Scene.Find("in-one")!.GetComponent<Counter>()!;

        // Built ahead with no load asked for yet (a loading scene's destination), the scene shown goes on running.
        runner.Engine.PrepareScene("slow");
        // The second frame of scene "one": preparing alone doesn't hold it up or ask for a switch.
        runner.Step(1);
        Assert.False(runner.Engine.SceneSwitchWaiting);

        runner.Engine.LoadScene("slow");
        runner.Step(1);
        // The load is asked for but its build is still held, so the switch has to wait.
        Assert.True(runner.Engine.SceneSwitchWaiting);
        Assert.Equal("one", runner.Engine.ActiveScene.Name);
        Assert.Equal(3, counter.Frames);

        building.Set();
        var frameBefore = runner.Engine.Time.FrameCount;
        // The switch comes first and the frame then runs in the new scene. That is why the old
        // counter stays at 3 while the engine's frame count goes up by one.
        runner.Step(1);
        Assert.False(runner.Engine.SceneSwitchWaiting);
        Assert.Equal("slow", runner.Engine.ActiveScene.Name);
        Assert.NotNull(runner.Scene.Find("in-slow"));
        Assert.Equal(3, counter.Frames);
        Assert.Equal(frameBefore + 1, runner.Engine.Time.FrameCount);
    }

    [Fact]
    public void A_scene_built_ahead_under_another_name_is_let_go_with_its_physics_world_closed()
    {
        using var runner = WithTwoScenes();
        // Reads Physics only for its effect, so that the scene has a physics world that can be
        // closed.
        runner.Engine.RegisterScene("solid", scene => _ = scene.Physics);
        runner.Engine.BuildsScenesAhead = true;
        runner.Engine.PrepareScene("solid");
        // The build runs on a worker, so the test waits until its result shows up, for ten seconds
        // at most.
        SpinWait.SpinUntil(() => runner.Engine.SceneBuiltAhead is not null, TimeSpan.FromSeconds(10));
        // Taken now, while the scene built ahead can still be reached through the engine.
        var world = runner.Engine.SceneBuiltAhead!.Physics;

        // Asks for another name than the one built, so "solid" is dropped without ever being
        // shown.
        runner.Engine.LoadScene("two");
        runner.Step(2);
        Assert.Equal("two", runner.Scene.Name);
        Assert.True(world.IsDisposed);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_the_current_scene_stays()
    {
        using var runner = WithTwoScenes();
        // The name isn't registered. The request leads to an error line in the log, not to an
        // exception.
        runner.Engine.LoadScene("Nowhere");
        runner.Step(1);
        Assert.Equal("one", runner.Engine.ActiveScene.Name);
        Assert.Contains(runner.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Nowhere"));
    }

    [Fact]
    public void Finds_components_on_children_and_all_active_ones_in_the_scene()
    {
        using var runner = new HeadlessRunner();
        var scene = runner.Load("test", s =>
        {
            var root = s.CreateObject("root");
            var child = s.CreateObject("child", root.Transform);
            child.AddComponent<Counter>();
            var hidden = s.CreateObject("hidden", root.Transform);
            hidden.AddComponent<Counter>();
            hidden.SetActive(false);
        });
        var root = scene.Find("root")!;
        Assert.Same(root.Transform.GetChild(0).Owner.GetComponent<Counter>(), root.GetComponentInChildren<Counter>());
        // There are two counters, but the one on the hidden object doesn't count.
        Assert.Single(scene.FindAll<Counter>());
        // The search begins at the object itself: the hidden one has no children and still finds
        // its own counter.
        Assert.NotNull(root.Transform.GetChild(1).Owner.GetComponentInChildren<Counter>(includeInactive: true));
    }

    [Fact]
    public void A_load_destroys_the_old_scene_and_its_keepers_run_first_in_the_order_they_had()
    {
        Journal.Lines.Clear();
        using var runner = new HeadlessRunner();
        runner.Engine.RegisterScene("two", scene => scene.CreateObject("in-two").AddComponent(new Journal { Tag = "two" }));
        runner.Load("one", scene =>
        {
            var first = scene.CreateObject("first");
            first.AddComponent(new Journal { Tag = "first" });
            scene.CreateObject("first-child", first.Transform).AddComponent(new Journal { Tag = "first-child" });
            scene.CreateObject("plain").AddComponent(new Journal { Tag = "plain" });
            scene.CreateObject("second").AddComponent(new Journal { Tag = "second" });
        });
        // Only the root is named. Its child goes along, as the missing "destroy first-child" below
        // shows.
        runner.Engine.KeepAcrossLoads(runner.Scene.Find("first")!);
        runner.Engine.KeepAcrossLoads(runner.Scene.Find("second")!);
        runner.Step(1);

        runner.Engine.LoadScene("two");
        runner.Step(1);
        Assert.Equal(["destroy plain"], Journal.Lines.Where(l => l.StartsWith("destroy ")));
        // Kept roots stand ahead of the new scene's own and keep the order they had.
        Assert.Equal(["first", "second", "in-two"], runner.Scene.Roots.Select(r => r.Name));

        Journal.Lines.Clear();
        runner.Step(1);
        // A child runs right after its parent, before the next root.
        Assert.Equal(["frame first", "frame first-child", "frame second", "frame two"], Journal.Lines.Where(l => l.StartsWith("frame ")));
    }

    [Fact]
    public void Find_looks_below_the_roots_and_an_object_moved_to_the_root_becomes_one()
    {
        using var runner = new HeadlessRunner();
        var scene = runner.Load("test", s =>
        {
            var car = s.CreateObject("car");
            // The inner call runs first and makes the axle, so the wheel sits two levels below the
            // car.
            s.CreateObject("wheel", s.CreateObject("axle", car.Transform).Transform);
        });
        var wheel = scene.Find("wheel")!;
        Assert.Equal("axle", wheel.Transform.Parent!.Owner.Name);

        wheel.Transform.SetParent(null);
        // The wheel joins the roots behind the car, and the search still finds the same object.
        Assert.Equal(["car", "wheel"], scene.Roots.Select(r => r.Name));
        Assert.Same(wheel, scene.Find("wheel"));
    }
}

/*
 * Loads small scenes into a HeadlessRunner and checks the exact order in which component hooks and
 * scene systems are called. The components and systems of a test write lines such as "a.start" to
 * one shared list, so the list shows order across objects as well as within one. A test builds its
 * scene in the callback given to Load, steps the runner in frames of 0.02 s, and compares the
 * list. Many tests clear the list after the first step, so that the create, enable and start lines
 * of the setup don't count.
 */
namespace Countersteer.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Writes every hook it receives into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Starts as a list of the recorder's own. Hooks that run before a test assigns the shared
        /// list write here and are not seen by the test.
        /// </summary>
        public List<string> Journal = new();
        public string Id = "";
        public Action<Recorder>? WhenCreated;
        public Action<Recorder>? WhenStarted;

        /// <summary>
        /// The line is written before the callback runs, so whatever the callback sets off comes
        /// later in the journal.
        /// </summary>
        protected internal override void OnCreate() { Journal.Add($"{Id}.create"); WhenCreated?.Invoke(this); }
        protected internal override void OnEnable() => Journal.Add($"{Id}.enable");
        protected internal override void OnDisable() => Journal.Add($"{Id}.disable");
        protected internal override void OnStart() { Journal.Add($"{Id}.start"); WhenStarted?.Invoke(this); }
        protected internal override void OnFixedStep() => Journal.Add($"{Id}.step");
        protected internal override void OnFrame() => Journal.Add($"{Id}.frame");
        protected internal override void OnLateFrame() => Journal.Add($"{Id}.late");
        protected internal override void OnDestroy() => Journal.Add($"{Id}.destroy");
        /// <summary>
        /// Not a hook: it is reached by name through CallLater, to show whether a queued call still
        /// arrives.
        /// </summary>
        public void Ping() => Journal.Add($"{Id}.ping");
    }

    /// <summary>A recorder that starts before the others, and activates an object when it is created.</summary>
    private sealed class EarlyRecorder : Component
    {
        public List<string> Journal = new();
        public SceneObject? Activates;

        /// <summary>
        /// Recorder leaves StartOrder alone, and the tests expect -1 to come ahead of it.
        /// </summary>
        protected internal override int StartOrder => -1;
        /// <summary>
        /// Activating from inside creation makes the other object's components come to life while
        /// this one is still being created.
        /// </summary>
        protected internal override void OnCreate() => Activates?.SetActive(true);
        protected internal override void OnStart() => Journal.Add("early.start");
    }

    /// <summary>
    /// Takes the same journal as the components, so that system calls and hooks are interleaved in
    /// one list. Dispose writes a line too, which makes the closing of the system visible.
    /// </summary>
    private sealed class RecordingSystem(List<string> journal) : ISceneSystem, IDisposable
    {
        public void FixedStep(float dt) => journal.Add("system.step");
        public void BeforeFrame(float dt) => journal.Add("system.before");
        public void AfterFrame(float dt) => journal.Add("system.after");
        public void Dispose() => journal.Add("system.closed");
    }

    /// <summary>
    /// Sets Journal and Id after the component is added. That works inside a Load callback, where
    /// creation waits until the callback has returned. On an active object of a running scene,
    /// OnCreate would already have run with the empty Id and the private list.
    /// </summary>
    private static Recorder Add(SceneObject obj, List<string> journal, string id)
    {
        var r = obj.AddComponent<Recorder>();
        r.Journal = journal;
        r.Id = id;
        return r;
    }

    [Fact]
    public void Scene_creates_and_enables_everything_before_anything_starts()
    {
        var journal = new List<string>();
        using var runner = new HeadlessRunner();
        runner.Load("test", scene =>
        {
            Add(scene.CreateObject("a"), journal, "a");
            Add(scene.CreateObject("b"), journal, "b");
        });
        // Load itself creates and enables, one object at a time: b is not created until a is
        // enabled. No start has run yet.
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable" }, journal);

        runner.Step(1, 0.02f);
        // Each phase goes through all components before the next begins: both starts, then both
        // fixed steps, both frames and both late frames. One frame of 0.02 s gives one fixed step.
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable", "a.start", "b.start", "a.step", "b.step", "a.frame", "b.frame", "a.late", "b.late" }, journal);
    }

    [Fact]
    public void A_lower_start_order_starts_first_even_behind_what_it_activated()
    {
        var journal = new List<string>();
        using var runner = new HeadlessRunner();
        runner.Load("test", scene =>
        {
            Add(scene.CreateObject("a"), journal, "a");
            var late = scene.CreateObject("b");
            Add(late, journal, "b");
            // Hidden before the callback returns, so b is left out of creation until the manager's
            // OnCreate activates it.
            late.SetActive(false);
            // The component is passed in ready made, so Activates is set before its OnCreate reads
            // it.
            scene.CreateObject("manager").AddComponent(new EarlyRecorder { Journal = journal, Activates = late });
            Add(scene.CreateObject("c"), journal, "c");
        });
        // A frame of zero length is enough to run the starts that are due.
        runner.Engine.Frame(0f);
        // Order -1 puts the manager first, although a was created before it and b came alive
        // during its creation. The rest share one start order and follow as a, b, c.
        Assert.Equal(new[] { "early.start", "a.start", "b.start", "c.start" }, journal.Where(e => e.EndsWith(".start")));
    }

    [Fact]
    public void Builder_wiring_is_in_place_when_creation_runs()
    {
        string? seen = null;
        using var runner = new HeadlessRunner();
        runner.Load("test", scene =>
        {
            var r = scene.CreateObject("a").AddComponent<Recorder>();
            r.Journal = new List<string>();
            r.WhenCreated = self => seen = self.Id;
            // Assigned last on purpose: if AddComponent ran OnCreate at once, the callback would
            // see the empty Id instead of "wired".
            r.Id = "wired";
        });
        Assert.Equal("wired", seen);
    }

    [Fact]
    public void Component_added_at_run_time_is_created_at_once_and_starts_before_its_first_step()
    {
        var journal = new List<string>();
        using var runner = new HeadlessRunner();
        // The callback is empty, and the host is made on the scene Load returns, so it belongs to
        // a scene that is already live.
        var host = runner.Load("test", scene => { }).CreateObject("host");
        runner.Step(1, 0.02f);

        var added = host.AddComponent<Recorder>();
        Assert.True(added.Created);
        // Creation and enabling are over by now and went to the recorder's private list, which is
        // why the expected lines begin with the start.
        added.Journal = journal;
        added.Id = "late";
        runner.Step(1, 0.02f);

        Assert.Equal(new[] { "late.start", "late.step", "late.frame", "late.late" }, journal);
    }

    [Fact]
    public void Component_on_inactive_object_is_created_only_when_the_object_first_becomes_active()
    {
        var journal = new List<string>();
        SceneObject car = null!;
        using var runner = new HeadlessRunner();
        runner.Load("test", scene =>
        {
            var cars = scene.CreateObject("Cars");
            car = scene.CreateObject("Car7", cars.Transform);
            // Only the car is switched off. The body below it keeps its own setting and is
            // inactive through its parent.
            car.SetActive(false);
            Add(scene.CreateObject("body", car.Transform), journal, "body");
        });
        runner.Step(3, 0.02f);
        // Three frames pass and not even the create line is written.
        Assert.Empty(journal);

        car.SetActive(true);
        // Both hooks run inside SetActive, with no step needed.
        Assert.Equal(new[] { "body.create", "body.enable" }, journal);
        runner.Step(1, 0.02f);
        // Entries 0 and 1 are the create and the enable, so entry 2 is the first thing the step
        // added.
        Assert.Equal("body.start", journal[2]);

        // Off and on again between two frames. It brings one disable and a second enable, but
        // creation and start belong to the first activation and don't repeat.
        car.SetActive(false);
        car.SetActive(true);
        runner.Step(1, 0.02f);
        Assert.Single(journal, "body.create");
        Assert.Single(journal, "body.start");
        Assert.Single(journal, "body.disable");
        Assert.Equal(2, journal.Count(e => e == "body.enable"));
    }

    [Fact]
    public void An_object_moved_under_a_hidden_parent_goes_off_with_it_and_comes_back_on_when_moved_out()
    {
        var journal = new List<string>();
        using var runner = new HeadlessRunner();
        SceneObject car = null!, garage = null!;
        runner.Load("test", scene =>
        {
            car = scene.CreateObject("car");
            Add(car, journal, "car");
            garage = scene.CreateObject("garage");
            garage.SetActive(false);
        });
        runner.Step(1, 0.02f);
        journal.Clear();

        // The car itself is never switched off; its new parent alone makes it inactive, and the
        // step that follows adds no line.
        car.Transform.SetParent(garage.Transform);
        runner.Step(1, 0.02f);
        Assert.Equal(new[] { "car.disable" }, journal);

        // A null parent moves the car to the root, out of reach of the hidden garage.
        car.Transform.SetParent(null);
        runner.Step(1, 0.02f);
        // Coming back brings an enable and then the normal run, without a second create or start.
        Assert.Equal(new[] { "car.disable", "car.enable", "car.step", "car.frame", "car.late" }, journal);
    }

    [Fact]
    public void Disabled_component_gets_no_steps_but_its_object_stays_active()
    {
        var journal = new List<string>();
        using var runner = new HeadlessRunner();
        Recorder r = null!;
        runner.Load("test", scene => r = Add(scene.CreateObject("a"), journal, "a"));
        runner.Step(1, 0.02f);
        journal.Clear();

        // Switches off the component and not its object. The two steps after it add no step, frame
        // or late line to the one disable.
        r.Enabled = false;
        runner.Step(2, 0.02f);
        Assert.Equal(new[] { "a.disable" }, journal);
    }

    [Fact]
    public void Destroyed_object_stops_at_once_with_its_children_and_a_delayed_one_runs_until_its_time()
    {
        var journal = new List<string>();
        using var runner = new HeadlessRunner();
        SceneObject now = null!, kid = null!, later = null!, parent = null!, leaf = null!;
        runner.Load("test", scene =>
        {
            // Two small trees: kid hangs below now, and leaf below parent. The last two carry no
            // recorder and serve to check the hierarchy only.
            now = scene.CreateObject("now");
            kid = scene.CreateObject("kid", now.Transform);
            later = scene.CreateObject("later");
            parent = scene.CreateObject("parent");
            leaf = scene.CreateObject("leaf", parent.Transform);
            Add(now, journal, "now");
            Add(kid, journal, "kid");
            Add(later, journal, "later");
        });
        runner.Step(1, 0.02f);
        journal.Clear();

        runner.Scene.Destroy(now);
        // All four lines are there when Destroy returns. The child goes before its parent, and
        // each is disabled before it is destroyed.
        Assert.Equal(new[] { "kid.disable", "kid.destroy", "now.disable", "now.destroy" }, journal);
        Assert.True(kid.Destroyed);
        Assert.Null(runner.Scene.Find("now"));
        runner.Scene.Destroy(leaf);
        // A destroyed child leaves its parent's list at once, and the parent lives on.
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(parent.Destroyed);

        // The delay is counted in game time. Four steps reach 0.08 s, short of 0.1, so the object
        // still runs; two more reach 0.12, clearly past it.
        runner.Scene.Destroy(later, 0.1f);
        journal.Clear();
        runner.Step(4, 0.02f);
        Assert.False(later.Destroyed);
        Assert.Equal(4, journal.Count(e => e == "later.frame"));
        Assert.DoesNotContain(journal, e => e.StartsWith("now.") || e.StartsWith("kid."));

        runner.Step(2, 0.02f);
        Assert.True(later.Destroyed);
        Assert.Single(journal, "later.destroy");
        Assert.Null(runner.Scene.Find("later"));
    }

    [Fact]
    public void A_component_is_disabled_once_however_it_goes_and_never_if_it_was_never_enabled()
    {
        var journal = new List<string>();
        using var runner = new HeadlessRunner();
        Recorder toggled = null!, off = null!, asleep = null!;
        runner.Load("test", scene =>
        {
            toggled = Add(scene.CreateObject("toggled"), journal, "toggled");
            off = Add(scene.CreateObject("off"), journal, "off");
            var hidden = scene.CreateObject("hidden");
            hidden.SetActive(false);
            // Hidden when the scene is loaded, so this recorder is never created or enabled.
            asleep = Add(hidden, journal, "asleep");
        });
        runner.Step(1, 0.02f);
        journal.Clear();

        toggled.Enabled = false;
        toggled.Enabled = true;
        off.Enabled = false;
        // Setting the value it already has must not write a second disable.
        off.Enabled = false;
        runner.Step(1, 0.02f);
        runner.Scene.Destroy(toggled);
        runner.Scene.Destroy(off);
        runner.Scene.Destroy(asleep);

        // The switches and the end only, not the steps and frames in between.
        string[] Switches(string id) => journal.Where(e => e.StartsWith(id + ".") && !e.EndsWith(".step") && !e.EndsWith(".frame") && !e.EndsWith(".late")).ToArray();
        // It was enabled again when Destroy came, so it gets a second disable before the destroy.
        Assert.Equal(new[] { "toggled.disable", "toggled.enable", "toggled.disable", "toggled.destroy" }, Switches("toggled"));
        // Already disabled, so Destroy adds only the destroy line.
        Assert.Equal(new[] { "off.disable", "off.destroy" }, Switches("off"));
        // The journal was cleared after the first step, so a start here would be a second one,
        // caused by enabling again.
        Assert.DoesNotContain("toggled.start", journal);
        Assert.DoesNotContain("asleep.disable", journal);
    }

    [Fact]
    public void A_destroyed_component_hears_nothing_more_while_its_object_runs_on()
    {
        var journal = new List<string>();
        using var runner = new HeadlessRunner();
        Recorder gone = null!, kept = null!;
        runner.Load("test", scene =>
        {
            var car = scene.CreateObject("car");
            gone = Add(car, journal, "gone");
            kept = Add(car, journal, "kept");
        });
        runner.Step(1, 0.02f);
        journal.Clear();

        // Due at 0.01 s, within the first 0.02 s step below. It is queued before the destroy,
        // which has to cancel it.
        gone.CallLater(nameof(Recorder.Ping), 0.01f);
        runner.Scene.Destroy(gone);
        // Destroying twice is allowed and writes nothing more.
        runner.Scene.Destroy(gone);
        Assert.Equal(new[] { "gone.disable", "gone.destroy" }, journal);
        // The destroyed component was added first, so the lookup would return it if it were still
        // on the object.
        Assert.Same(kept, kept.Owner.GetComponent<Recorder>());

        journal.Clear();
        runner.Step(2, 0.02f);
        // This covers the queued ping as well as the steps and frames.
        Assert.All(journal, e => Assert.StartsWith("kept.", e));
        Assert.Equal(2, journal.Count(e => e == "kept.frame"));
    }

    [Fact]
    public void What_a_start_queues_or_stops_is_settled_before_the_first_step()
    {
        var journal = new List<string>();
        using var runner = new HeadlessRunner();
        Recorder stopped = null!, gone = null!;
        runner.Load("test", scene =>
        {
            var first = Add(scene.CreateObject("first"), journal, "first");
            stopped = Add(scene.CreateObject("stopped"), journal, "stopped");
            gone = Add(scene.CreateObject("gone"), journal, "gone");
            Add(scene.CreateObject("last"), journal, "last");
            // Runs in the middle of the start phase, while the other three recorders are still
            // waiting for their own start.
            first.WhenStarted = self =>
            {
                // An earlier start order still waits for the start under way, but runs before the ones queued after it.
                self.Owner.Scene.CreateObject("added").AddComponent(new EarlyRecorder { Journal = journal });
                // Disabled before its turn, so its start is skipped now but stays due for when it
                // is enabled again.
                stopped.Enabled = false;
                self.Owner.Scene.Destroy(gone);
            };
        });
        runner.Step(1, 0.02f);
        // The component added during the first start goes ahead of last, which was already
        // waiting, because of its lower order.
        Assert.Equal(new[] { "first.start", "early.start", "last.start" }, journal.Where(e => e.EndsWith(".start")));
        Assert.Equal("first.step", journal.First(e => e.EndsWith(".step")));

        journal.Clear();
        // The enable runs at once, and the start that was held back comes with the next step.
        stopped.Enabled = true;
        runner.Step(1, 0.02f);
        Assert.Equal(new[] { "stopped.enable", "stopped.start" }, journal.Where(e => e.StartsWith("stopped.")).Take(2));
        Assert.DoesNotContain(journal, e => e.StartsWith("gone."));
    }

    [Fact]
    public void Systems_run_after_the_components_of_each_step_and_frame_and_close_with_their_scene()
    {
        var journal = new List<string>();
        using var runner = new HeadlessRunner();
        // An empty scene, registered so that there is somewhere to go when the first one is left.
        runner.Engine.RegisterScene("other", _ => { });
        runner.Load("test", scene =>
        {
            Add(scene.CreateObject("a"), journal, "a");
            scene.AddSystem(new RecordingSystem(journal));
        });
        journal.Clear();
        runner.Step(1, 0.02f);
        // Starts come before BeforeFrame. The system's fixed step follows the component's, and
        // AfterFrame comes once the late frames are done.
        Assert.Equal(new[] { "a.start", "system.before", "a.step", "system.step", "a.frame", "a.late", "system.after" }, journal);

        journal.Clear();
        // Only asks for the load. The old scene still runs the whole next frame and is taken down
        // at its end, its components first and its systems after them.
        runner.Engine.LoadScene("other");
        runner.Step(1, 0.02f);
        Assert.Equal(new[] { "system.before", "a.step", "system.step", "a.frame", "a.late", "system.after", "a.disable", "a.destroy", "system.closed" }, journal);
        Assert.Null(runner.Scene.GetSystem<RecordingSystem>());
    }
}

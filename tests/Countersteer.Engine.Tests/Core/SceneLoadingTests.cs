namespace Countersteer.Engine.Tests.Core;

public class SceneLoadingTests
{
    private sealed class Counter : Component
    {
        public static int Loads;
        public int Frames;
        protected internal override void OnStart() => Loads++;
        protected internal override void OnFrame() => Frames++;
    }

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
        var before = Counter.Loads;
        runner.Step(1);
        Assert.Equal(before + 1, Counter.Loads);

        runner.Engine.LoadScene("two");
        Assert.Equal("one", runner.Engine.ActiveScene.Name);
        Assert.NotNull(runner.Scene.Find("in-one"));
        runner.Step(1);
        Assert.Equal("two", runner.Engine.ActiveScene.Name);
        Assert.Null(runner.Scene.Find("in-one"));
        Assert.Equal(before + 1, Counter.Loads);
    }

    [Fact]
    public void Object_kept_across_loads_keeps_running_in_the_new_scene()
    {
        using var runner = WithTwoScenes();
        var keeper = runner.Scene.CreateObject("keeper");
        var counter = keeper.AddComponent<Counter>();
        runner.Engine.KeepAcrossLoads(keeper);
        runner.Step(1);

        runner.Engine.LoadScene("two");
        runner.Step(3);
        Assert.Same(keeper, runner.Scene.Find("keeper"));
        Assert.Same(runner.Scene, keeper.Scene);
        Assert.Equal(4, counter.Frames);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_the_current_scene_stays()
    {
        using var runner = WithTwoScenes();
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
        Assert.Single(scene.FindAll<Counter>());
        Assert.NotNull(root.Transform.GetChild(1).Owner.GetComponentInChildren<Counter>(includeInactive: true));
    }
}

/*
 * Runs the installed game without a window and checks that timed scenes hand over to the right
 * next scene at the right moment. Each test loads a scene by name, steps to just before the change
 * and then just past it, and reads the active scene both times. Static game state outlives a
 * runner, so the constructor and Dispose both reset it around each test.
 */
using Countersteer.Engine;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Tests.Content.Scenes;

public sealed class SceneChainTests : IDisposable
{
    private readonly HeadlessRunner runner = new();

    public SceneChainTests()
    {
        CountersteerGame.ResetSharedState();
        new CountersteerGame().Install(runner.Engine);
    }

    public void Dispose()
    {
        runner.Dispose();
        LoadingScript.Home = false;
        CountersteerGame.ResetSharedState();
    }

    [Theory]
    [InlineData(false, "first_time")]
    [InlineData(true, "Garage")]
    public void The_start_scene_moves_on_after_three_seconds(bool launchedBefore, string next)
    {
        if (launchedBefore) runner.Engine.Store.SetInt("FirstTime1", 1);
        runner.Engine.LoadSceneNow(SceneNames.Start);

        // 2.9 s falls short of the change and 3.1 s is past it, so the two checks pin the delay
        // between those times.
        runner.RunFor(2.9f);
        Assert.Equal(SceneNames.Start, runner.Engine.ActiveScene.Name);
        runner.RunFor(0.2f);
        Assert.Equal(next, runner.Engine.ActiveScene.Name);
        Assert.DoesNotContain(runner.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_way_home_passes_the_loading_scene_and_clears_the_flag()
    {
        LoadingScript.Home = true;
        runner.Engine.LoadSceneNow("Loading");
        runner.RunFor(1.4f);
        Assert.Equal("Loading", runner.Engine.ActiveScene.Name);
        runner.RunFor(0.2f);
        Assert.Equal("Garage", runner.Engine.ActiveScene.Name);
        Assert.False(LoadingScript.Home);
    }
}

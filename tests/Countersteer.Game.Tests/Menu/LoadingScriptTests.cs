/*
 * Runs the loading scene headless and checks where it leads, what it shows meanwhile and how long
 * it lasts. The constructor clears the game's static state, installs the game in the runner's
 * engine and registers the environment scenes. A test then sets the static inputs,
 * LoadingScript.Home or MainMenuHandler.EnviromentNumber, before it loads the scene and advances
 * time. Dispose clears the statics again, because they outlive the runner and would reach the next
 * test.
 */
using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Tests.Menu;

public sealed class LoadingScriptTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();

    public LoadingScriptTests()
    {
        CountersteerGame.ResetSharedState();
        new CountersteerGame().Install(_runner.Engine);
        // The builders do nothing: the tests compare only the name of the scene reached.
        foreach (var scene in SceneNames.Environments) _runner.Engine.RegisterScene(scene, _ => { });
    }

    public void Dispose()
    {
        _runner.Dispose();
        CountersteerGame.ResetSharedState();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_way_home_reaches_the_garage_even_from_a_paused_race(float timeScale)
    {
        // A race has just ended: its points are in the balance and the store.
        _runner.Engine.Store.SetInt("DriftPoitns", 7770);
        MainMenuHandler.CurrentDiftPoints = 7770;
        // At a scale of 0 scaled time stands still, yet the scene must still move on and leave the
        // scale at 1.
        _runner.Engine.Time.Scale = timeScale;
        LoadingScript.Home = true;
        _runner.Engine.LoadSceneNow(SceneNames.Loading);
        Assert.Equal("GARAGE", _runner.Scene.Find("Destination")!.GetComponent<Text>()!.Value);
        Assert.Equal("7770", _runner.Scene.Find("Points")!.GetComponent<Text>()!.Value);
        // 1.45 s falls short of the wait and 1.45 + 0.1 = 1.55 s is past it, which brackets the
        // change at 1.5 s.
        _runner.RunFor(1.45f);
        Assert.Equal(SceneNames.Loading, _runner.Scene.Name);
        _runner.RunFor(0.1f);
        Assert.Equal(SceneNames.Garage, _runner.Scene.Name);
        Assert.False(LoadingScript.Home);
        Assert.Equal(1f, _runner.Engine.Time.Scale);
        _runner.Step(1);
        Assert.Equal("7770", _runner.Scene.FindFirst<MainMenuHandler>()!.DriftPointsText.Value);
    }

    [Theory]
    [InlineData(0, "stadium", "STADIUM")]
    [InlineData(1, "Dust", "DUST")]
    [InlineData(7, "mountain", "MOUNTAIN")]
    public void A_race_start_loads_the_environment_after_a_second_and_a_half_with_the_bar_filling(int environment, string scene, string title)
    {
        MainMenuHandler.EnviromentNumber = environment;
        _runner.Engine.LoadSceneNow(SceneNames.Loading);
        Assert.Equal(title, _runner.Scene.Find("Destination")!.GetComponent<Text>()!.Value);
        var bar = _runner.Scene.Find("Bar")!.GetComponent<Image>()!;
        // 0.76 of 1.5 s fills the bar to about 0.51. The next runs reach 1.48 s, still loading,
        // and 1.58 s, arrived.
        _runner.RunFor(0.76f);
        Assert.InRange(bar.FillAmount, 0.45f, 0.55f);
        Assert.Equal(scene, _runner.Scene.FindFirst<LoadingScript>()!.name);
        _runner.RunFor(0.72f);
        Assert.Equal(SceneNames.Loading, _runner.Scene.Name);
        _runner.RunFor(0.1f);
        Assert.Equal(scene, _runner.Scene.Name);
    }
}

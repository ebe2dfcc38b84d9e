/*
 * Runs the splash scene in a headless engine and checks what it writes to the key-value store and
 * which scene follows it. A test seeds the store if it needs to, then calls Launch, which steps
 * until the start scene is no longer the current one. FirstTime1 decides the route: without it the
 * defaults are written and first_time loads, and with it set to 1 Garage loads. Shared game state
 * is reset before and after each test, so that one launch cannot colour the next.
 */
using Countersteer.Engine;
using Countersteer.Game.Content.Scenes;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Tests.Menu;

public class StartSceneTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();

    public StartSceneTests() => CountersteerGame.ResetSharedState();

    public void Dispose()
    {
        _runner.Dispose();
        CountersteerGame.ResetSharedState();
    }

    private KeyValueStore Store => _runner.Engine.Store;

    /// <summary>Starts the start scene and runs until it hands over; returns the next scene and the game time it loaded at.</summary>
    private (string Scene, float Time) Launch()
    {
        // Both destinations are empty scenes, so the store holds only what the test and the splash
        // scene put there.
        _runner.Engine.RegisterScene("first_time", _ => { });
        _runner.Engine.RegisterScene("Garage", _ => { });
        _runner.Load(SceneNames.Start, SplashScene.Build);
        for (var frame = 0; frame < 200 && _runner.Scene.Name == SceneNames.Start; frame++) _runner.Step(1);
        return (_runner.Scene.Name, _runner.Engine.Time.Time);
    }

    [Fact]
    public void First_launch_writes_the_defaults_and_goes_to_the_tutorial_after_3_seconds()
    {
        var (scene, time) = Launch();
        Assert.Equal("first_time", scene);
        Assert.InRange(time, 2.999f, 3.04f);
        foreach (var key in new[] { "FirstTime1", "Car1", "Track1", "Track2", "Sounds", "Music", "Skids" })
            Assert.Equal(1, Store.GetInt(key));
        // HasKey tells a stored 0 from a key that was never written.
        Assert.True(Store.HasKey("DriftPoitns"));
        Assert.Equal(0, Store.GetInt("DriftPoitns"));
        Assert.True(Store.HasKey("LastSelected"));
        Assert.Equal(0, Store.GetInt("LastSelected"));
        foreach (var key in new[] { "controller", "totalpoints", "Car2", "Track3", "Car1color" })
            Assert.False(Store.HasKey(key));
    }

    [Fact]
    public void A_balance_already_in_the_store_survives_the_first_run()
    {
        Store.SetInt("DriftPoitns", 4321);
        Launch();
        Assert.Equal(4321, Store.GetInt("DriftPoitns"));
        Assert.Equal(1, Store.GetInt("FirstTime1"));
    }

    [Fact]
    public void Later_launches_write_nothing_and_go_to_the_garage_after_3_seconds()
    {
        Store.SetInt("FirstTime1", 1);
        // The defaults would store 1 here, so a surviving 0 shows they were skipped.
        Store.SetInt("Sounds", 0);
        var (scene, time) = Launch();
        Assert.Equal("Garage", scene);
        Assert.InRange(time, 2.999f, 3.04f);
        Assert.Equal(0, Store.GetInt("Sounds"));
        Assert.False(Store.HasKey("Car1"));
        Assert.False(Store.HasKey("DriftPoitns"));
    }
}

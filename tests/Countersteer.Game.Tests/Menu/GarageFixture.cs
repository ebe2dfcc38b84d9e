using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Engine.UI;
using Countersteer.Game.Services;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Tests.Menu;

/// <summary>
/// The real garage scene on a headless runner that reads input, over a store holding a first run's keys. Frames
/// are 0.02 s, one fixed step each. A restart builds a new runner over the same store.
/// </summary>
public sealed class GarageFixture : IDisposable
{
    public const float Frame = 0.02f;

    public GarageFixture(Action<KeyValueStore>? prepare = null, IGameServicesClient? services = null)
    {
        _services = services;
        CountersteerGame.ResetSharedState();
        Store = new KeyValueStore(new Log { WriteToStandardError = false });
        foreach (var key in new[] { "FirstTime1", "Car1", "Track1", "Track2", "Sounds", "Music", "Skids" }) Store.SetInt(key, 1);
        Store.SetInt("DriftPoitns", 0);
        Store.SetInt("LastSelected", 0);
        prepare?.Invoke(Store);
        Runner = Open();
    }

    private readonly IGameServicesClient? _services;

    public KeyValueStore Store { get; }
    public HeadlessRunner Runner { get; private set; }
    public MainMenuHandler Menu => Runner.Scene.FindFirst<MainMenuHandler>()!;
    public Scene Scene => Runner.Scene;
    public InputState Input => Runner.Engine.Input;

    /// <summary>Leaves the process as it is (the shared state survives) and opens the garage again, as a new visit.</summary>
    public void Revisit()
    {
        Runner.Dispose();
        Runner = Open();
    }

    /// <summary>A new launch: the shared state back to its start, the store kept.</summary>
    public void Restart()
    {
        CountersteerGame.ResetSharedState();
        Revisit();
    }

    private HeadlessRunner Open()
    {
        var runner = new HeadlessRunner(store: Store) { ReadsInput = true };
        new CountersteerGame().Install(runner.Engine);
        if (_services is not null) GameServices.Use(_services);
        runner.Engine.LoadSceneNow(SceneNames.Garage);
        runner.Step(1, Frame);
        return runner;
    }

    public void Step(int frames = 1) => Runner.Step(frames, Frame);

    public SceneObject Object(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no object {name}");

    public T Element<T>(string name) where T : class => Object(name).GetComponent<T>()!;

    /// <summary>Presses and releases the mouse over a named button, as a player clicks it.</summary>
    public void Click(string button) => ClickAt(Element<UiElement>(button).ScreenPosition);

    public void ClickAt(Vector2 point)
    {
        Input.SetPointer(point, true);
        Step();
        Input.SetPointer(point, false);
        Step();
        Step();
    }

    /// <summary>A key pressed for a frame and let go, and a frame after it, as no hand taps faster: what the release opens gets a frame of its own.</summary>
    public void Key(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step(2);
    }

    /// <summary>Mouse down at a point off the interface, the given moves (one a frame), then up and out of the touch.</summary>
    public void Drag(Vector2 start, params Vector2[] moves)
    {
        var at = start;
        Input.SetPointer(at, true);
        Step();
        foreach (var move in moves)
        {
            at += move;
            Input.SetPointer(at, true);
            Step();
        }
        Input.SetPointer(at, false);
        Step();
    }

    public void Dispose()
    {
        Runner.Dispose();
        CountersteerGame.ResetSharedState();
    }
}

/// <summary>A test class over a fresh garage per test, which a test can reopen over a prepared store.</summary>
public abstract class GarageTests : IDisposable
{
    protected GarageFixture _garage = new();

    public void Dispose() => _garage.Dispose();

    protected MainMenuHandler Menu => _garage.Menu;
    protected KeyValueStore Store => _garage.Store;

    protected void Reopen(Action<KeyValueStore> prepare)
    {
        _garage.Dispose();
        _garage = new GarageFixture(prepare);
    }
}

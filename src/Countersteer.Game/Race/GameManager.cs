using Countersteer.Engine;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Race;

/// <summary>The race manager: where race components find the player's car and the shared tuning. For now only that.</summary>
public sealed class GameManager : Component
{
    /// <summary>The manager of the current race; set when it starts, so it may still be the previous race's before.</summary>
    public static GameManager? manager;
    /// <summary>The race is over: the player's controls stop driving the car.</summary>
    public static bool isEnded;

    public CarController carController = null!;
    /// <summary>Smoothing fraction of the on-screen pedal and steer buttons, per frame.</summary>
    public float BUTTONGRAVITY = 0.25f;

    protected override void OnCreate() => isEnded = false;

    protected override void OnStart() => manager = this;
}

using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Opponents;

/// <summary>
/// Drives an opponent's car by feel: rays against the course walls steer it and brake it, and it switches its car
/// between the brake and drift tyres. The race manager adds one to each opponent and fills in its tuning.
/// </summary>
public sealed class BotController : Component
{
    /// <summary>Asks the course guide to put the car back; set after being slow for long.</summary>
    public bool reSpawn;
    /// <summary>Put back, blinking and held still.</summary>
    public bool respawning;
    public float BaseMaxLenght = 45f;
    public float BaseShortBrake = 16f;
    public float BaseLongBrake;
    public float Gas;
    public RayHit hit;
    public int mask = 2048;
    public float MaxLenght = 22f;
    public float steerInput;
    public float brakeInput;
    public float factor;
    public float angle;
    public float driftLimit = 0.3f;
    public float minSpeed = 35f;
    public float LongBrake = 20f;
    public float ShortBrake = 5f;
    public float BrakeMultipliyer = 2f;
    public float steerFactor = 0.7f;
    public float extremeSlip = 0.77f;
    public float extremeVal = 0.56f;
    public float asymSlip = 2.12f;
    public float asymVal = 1.11f;
    public float frontStiff = 1.15f;
    public float sideStiff = 1.01f;
    public Vector3 position;
    public Vector3 breakPosition;
    public Vector3 Target;
    public CarController carController = null!;
    public int reSpawnCounter;
    public int blinkerCount;
    public bool RendererState;
    public MeshRenderer bodyRenderer = null!;
    public RigidBody rigid = null!;
    public float directionFixer;
    public bool fixing;
    public bool posi;
    /// <summary>Crossed the opponents' finish trigger: brake to a stop.</summary>
    public bool RaceEnded;
}

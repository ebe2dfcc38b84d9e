using System.Globalization;
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Race;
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

    private const float SteerRayAngle = 15f;
    private const float StuckSpeed = 2f;
    private const int StuckSteps = 50;
    private const float BrakeSetAbove = 0.35f;
    private const float CoastFrom = 100f;
    private const int BlinkEvery = 3;
    private const int BlinkSteps = 70;
    private const float PlayerClearance = 2f;

    protected override void OnStart()
    {
        reSpawn = false;
        respawning = false;
        Randomize();
        CallLater(nameof(SetCurves), 1f);
        CallLater(nameof(SetSpeedNormal), 10.5f);
        carController = GetComponent<CarController>()!;
        carController.DRIFTMULTIPLIYER = Random.Range(0.7f, 1f);
        carController.motorTorque = 500f;
        carController.maxSpeed = 150f;
        // Car root → body → model → the painted shell.
        bodyRenderer = Transform.Parent!.GetChild(0).GetChild(0).GetChild(0).Owner.GetComponent<MeshRenderer>()!;
        rigid = GetComponent<RigidBody>()!;
    }

    protected override void OnFixedStep()
    {
        if (RaceEnded) Finish();
        else if (respawning) Blink();
        else Drive();
    }

    private void Finish()
    {
        carController.gasInput = 0f;
        carController.brakeInput = Random.Range(0.2f, 1f);
        carController.steerInput = 0f;
        if (carController.speed < 4f) carController.Enabled = false;
    }

    private void Blink()
    {
        blinkerCount++;
        if (blinkerCount % BlinkEvery == 0)
        {
            bodyRenderer.Enabled = RendererState;
            RendererState = !RendererState;
        }
        if (blinkerCount > BlinkSteps
            && Vector3.Distance(Transform.Position, GameManager.manager!.carController.Transform.Position) > PlayerClearance)
        {
            bodyRenderer.Enabled = true;
            respawning = false;
            blinkerCount = 0;
            RendererState = false;
            Owner.Layer = 0;
            PathOccilator.Respawning = false;
            return;
        }
        rigid.Velocity = Vector3.Zero;
        carController.gasInput = 0f;
        carController.steerInput = 0f;
        carController.brakeInput = 0f;
    }

    private void Drive()
    {
        // Slow steps add up over the whole race; faster ones do not reset the count.
        if (carController.speed < StuckSpeed && ++reSpawnCounter == StuckSteps)
        {
            reSpawn = true;
            reSpawnCounter = 0;
        }
        var t = Transform;
        var up = t.Up;
        var forward = t.Forward;
        position = t.Position + up;
        breakPosition = t.Position + up - forward * 3f;
        steerInput = 0f;
        factor = Maths.Clamp(carController.SpeedRatio, 0.1f, 1f);

        // Not clamped: past MaxLenght a hit steers a little the other way.
        var reach = MaxLenght * (factor + 0.2f);
        if (Scene.Raycast(position, Maths.RotateAboutUp(forward, -SteerRayAngle), reach, mask, out hit))
            steerInput += steerFactor * (MaxLenght - hit.Distance) / MaxLenght;
        if (Scene.Raycast(position, Maths.RotateAboutUp(forward, SteerRayAngle), reach, mask, out hit))
            steerInput -= steerFactor * (MaxLenght - hit.Distance) / MaxLenght;

        Brakes();

        steerInput = Maths.Clamp(steerInput, -1f, 1f);
        brakeInput = Maths.Clamp(brakeInput, 0f, 1f);
        if (brakeInput > BrakeSetAbove)
        {
            carController.SetWheelsBrake();
            carController.isGasGoingUp = false;
        }
        else
        {
            carController.SetWheelsDrift();
            carController.isGasGoingUp = true;
        }
        carController.gasInput = carController.speed < CoastFrom ? Gas : 0f;
        carController.steerInput = directionFixer != 0f ? directionFixer : steerInput;
        carController.brakeInput = brakeInput;
    }

    /// <summary>Full brake for anything ahead; more from walls close beside a fast car; a little against a spin.</summary>
    public void Brakes()
    {
        brakeInput = 0f;
        var forward = Transform.Forward;
        var ratio = carController.SpeedRatio;
        var length = LongBrake * ratio;
        if (length < 7f) length = 7f;
        if (length > LongBrake) length = LongBrake;
        if (Scene.Raycast(position, forward, length, mask, out hit))
        {
            var a = Maths.Angle(forward, hit.Normal);
            var v = MathF.Abs(a - 180f) / 180f * ratio;
            // A step, not the ratio: at SpeedRatio up to 1 every hit ahead is a full brake.
            brakeInput = v < 1f ? 1f : 0f;
        }
        if (minSpeed < carController.speed
            && Scene.Raycast(breakPosition, Maths.RotateAboutUp(forward, 90f), ShortBrake * factor, mask, out hit))
            brakeInput += BrakeMultipliyer * (ShortBrake - hit.Distance) / ShortBrake;
        if (minSpeed < carController.speed
            && Scene.Raycast(breakPosition, Maths.RotateAboutUp(forward, -90f), ShortBrake * factor, mask, out hit))
            brakeInput += BrakeMultipliyer * (ShortBrake - hit.Distance) / ShortBrake;
        if (carController.DrfitSigned > 120f) brakeInput += -0.4f;
        else if (carController.DrfitSigned < -120f) brakeInput += 0.4f;
    }

    /// <summary>Gives the car the bot's own drift curve.</summary>
    public void SetCurves()
    {
        carController.extremumSlip = extremeSlip;
        carController.extremumValue = extremeVal;
        carController.asymptoteSlip = asymSlip;
        carController.asymptoteValue = asymVal;
        carController.forwardStifness = frontStiff;
        carController.sidewayStifness = sideStiff;
        carController.ResetCurves();
    }

    /// <summary>Ends the staggered start: every bot on full gas.</summary>
    public void SetSpeedNormal() => Gas = 1f;

    /// <summary>The course guide has set the car down: hold it still, blinking, passing through cars.</summary>
    public void RespawnHandle()
    {
        rigid.Velocity = Vector3.Zero;
        respawning = true;
        Owner.Layer = OpponentLayers.PutBack;
    }

    /// <summary>Draws the side-brake speed afresh and takes the ray lengths from their base values.</summary>
    public void Randomize()
    {
        MaxLenght = BaseMaxLenght;
        minSpeed = Random.Range(25, 30);
        LongBrake = BaseLongBrake;
        ShortBrake = BaseShortBrake;
        BrakeMultipliyer = 1.4f;
        steerFactor = 0.9f;
    }

    /// <summary>Steers and brakes towards <see cref="Target"/>; not part of the fixed step.</summary>
    public void SteerLook()
    {
        angle = AngleSigned(Transform.Position, Target, Transform.Forward);
        if (angle > driftLimit || angle < -driftLimit)
        {
            steerInput -= angle;
            Log.Info("killin it " + angle.ToString(CultureInfo.InvariantCulture));
            if (carController.speed > 15f) brakeInput += MathF.Abs(angle * 0.5f);
        }
    }

    /// <summary>Signed angle in degrees from the first vector to the second, about the normal.</summary>
    public static float AngleSigned(Vector3 v1, Vector3 v2, Vector3 n) =>
        MathF.Atan2(Vector3.Dot(n, Vector3.Cross(v1, v2)), Vector3.Dot(v1, v2)) * 57.29578f;
}

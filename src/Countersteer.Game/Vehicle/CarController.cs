using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Vehicle;

/// <summary>
/// The one car component, on the player's car and on every bot's: turns gas, brake and steer into wheel
/// torques and steering, derives the gear from the speed, runs the engine speed with its rev limiter, and
/// scores drifts (the drift half lives in CarController.Drift.cs). Control values are written from outside
/// and read on the next fixed step.
/// </summary>
public sealed partial class CarController : Component
{
    // Control values, written by the controls or the bot driver.
    public float gasInput;
    public float brakeInput;
    /// <summary>Negative is left; 1 is full lock. Not clamped: tilt can deliver about ±2.</summary>
    public float steerInput;
    /// <summary>The gas button is held; in forward driving it alone decides whether the engine speed climbs.</summary>
    public bool isGasGoingUp;

    // Tuning.
    public float motorTorque = 50f;
    public float brakeStrenght = 9990000f;
    public float maxSteer = 17f;
    /// <summary>Speed at which drive torque is cut, and the scale of the gears. Must be set, above 0.</summary>
    public float maxSpeed;
    public bool allowRev = true;
    /// <summary>Marker whose local position becomes the rigid body's centre of mass.</summary>
    public Transform COM = null!;
    public WheelCollider FrontRightWheelCollider = null!;
    public WheelCollider FrontLeftWheelCollider = null!;
    public WheelCollider RareRightWheelCollider = null!;
    public WheelCollider RareLeftWheelCollider = null!;
    public Transform FrontRightWheel = null!;
    public Transform FrontLeftWheel = null!;
    public Transform RareRightWheel = null!;
    public Transform RareLeftWheel = null!;

    // Wheel sub-stepping: speed threshold, sub-steps below it, sub-steps above it.
    private readonly float first = 200f;
    private readonly int second = 12;
    private readonly int third = 15;

    // Published state.
    /// <summary>2.5 × the length of the body's velocity.</summary>
    public float speed;
    public float SpeedRatio;
    public bool isReverse;
    public int currentGear = 1;
    /// <summary>Engine speed in thousands of revolutions per minute.</summary>
    public float currentRPM = 1f;
    /// <summary>The limiter has bounced its threshold number of times.</summary>
    public bool isRiving;
    // One-shot flags, lowered by the effect that consumes them.
    public bool isGearFlame;
    public bool isGearSound;
    public bool isTurboSound;

    private float currentTorque;
    private int currentGearFactor = 1;
    private int rivCounter;
    private float currentRPMFactor;
    private float usedRPMFactor;
    internal float normalGearSpeedFactor;
    internal float lastGearSpeedFactor;
    private RigidBody rigid = null!;

    private const int RIVTHRESH = 7;
    private const int NONREVTHRESH = 2;

    protected override void OnStart()
    {
        // Until the first gear change the car drives with motorTorque × 1, not first gear's 1.5.
        currentTorque = motorTorque;
        rigid = GetComponent<RigidBody>()!;
        rigid.CenterOfMass = COM.LocalPosition;
        FrontRightWheelCollider.ConfigureVehicleSubsteps(first, second, third);
        FrontLeftWheelCollider.ConfigureVehicleSubsteps(first, second, third);
        RareRightWheelCollider.ConfigureVehicleSubsteps(first, second, third);
        RareLeftWheelCollider.ConfigureVehicleSubsteps(first, second, third);
        driftState = 0;
        var d = currentTorque * 0.001183388f;
        normalGearSpeedFactor = maxSpeed / 100f * 13.5f / d;
        lastGearSpeedFactor = maxSpeed / 100f * 37.5f / d;
        // 3 at start; every later reset uses 2.
        currentRPMFactor = usedRPMFactor = 3f / normalGearSpeedFactor;
        BuildCurves();
    }

    protected override void OnFixedStep()
    {
        CheckReverse();
        ChangeGears();
        CalculateRPM();
        Accelrate();
        Steer();
        TireVisuals();
        DriftVisuals();
    }

    // Uses the speed of the previous step.
    private void CheckReverse()
    {
        if (brakeInput > 0.99f && speed <= 0.1f) isReverse = true;
        else if (gasInput > 0.5f && speed <= 0.1f) isReverse = false;
    }

    private void ChangeGears()
    {
        currentGearFactor = (int)(speed / maxSpeed * 12f);
        if (currentGearFactor <= 1) currentGearFactor = 1;
        if (currentGearFactor == currentGear) return;
        currentTorque = motorTorque * GearRatio(currentGearFactor);
        // Kept on purpose: storing gear 4 first hides the upshift from ResetRPM, so 3 → 4 neither cuts
        // the engine speed nor raises the turbo sound.
        if (currentGearFactor == 4) currentGear = 4;
        ResetRPM();
    }

    private static float GearRatio(int gear) => gear switch
    {
        1 => 1.5f,
        2 => 0.7f,
        3 => 0.5f,
        4 => 0.4f,
        5 => 0.3f,
        _ => 0.2f,
    };

    private void ResetRPM()
    {
        ResetRiv();
        if (currentGear < currentGearFactor)
        {
            if (currentRPM > 5f) currentRPM = 5f;
            isTurboSound = true;
        }
        currentGear = currentGearFactor;
        isGearFlame = true;
        isGearSound = true;
        var f = currentGearFactor > 5 ? lastGearSpeedFactor : normalGearSpeedFactor;
        currentRPMFactor = usedRPMFactor = 2f / f;
    }

    private void ResetRiv()
    {
        if (!isRiving) return;
        isRiving = false;
        isTurboSound = true;
        rivCounter = 0;
        usedRPMFactor = currentRPMFactor;
    }

    private void CalculateRPM()
    {
        if (isReverse)
        {
            if (gasInput > 0.99f && currentRPM > 0.8f) currentRPM = MathF.Max(currentRPM - 0.1f, 0.8f);
            else if (brakeInput > 0.8f)
            {
                currentRPM += 0.01f;
                if (currentRPM > 9f) currentRPM = 8.1f;
            }
            else currentRPM = MathF.Max(currentRPM - 0.05f, 0.8f);
        }
        else if (isGasGoingUp)
        {
            currentRPM += usedRPMFactor;
            if (currentRPM > 9f)
            {
                // One limiter bounce: the engine then climbs back 5 to 12 times faster and keeps bouncing.
                rivCounter++;
                if (rivCounter >= (allowRev ? RIVTHRESH : NONREVTHRESH))
                {
                    rivCounter = 0;
                    isRiving = true;
                }
                usedRPMFactor = currentRPMFactor * (allowRev ? Random.Range(5f, 12f) : Random.Range(5f, 8f));
                currentRPM = currentGear < 2 ? Random.Range(6.1f, 6.6f) : Random.Range(6.3f, 6.7f);
            }
        }
        else
        {
            ResetRiv();
            currentRPM = MathF.Max(currentRPM - (brakeInput > 0.5f ? 0.2f : 0.03f), 0.8f);
        }
    }

    private void Accelrate()
    {
        speed = 2.5f * rigid.Velocity.Length();
        SpeedRatio = speed / maxSpeed;
        if (isReverse)
        {
            if (speed < normalGearSpeedFactor)
            {
                SetMotorTorque(-(brakeInput * currentTorque));
                SetRearBrakeTorque(gasInput * brakeStrenght);
            }
            else SetMotorTorque(0f);
        }
        else
        {
            if (speed < maxSpeed)
            {
                SetMotorTorque(gasInput * currentTorque);
                SetRearBrakeTorque(brakeInput * brakeStrenght);
            }
            else SetMotorTorque(0f);
        }
    }

    // All four wheels are driven; only the rear ones are ever braked.
    private void SetMotorTorque(float torque)
    {
        FrontRightWheelCollider.MotorTorque = torque;
        FrontLeftWheelCollider.MotorTorque = torque;
        RareRightWheelCollider.MotorTorque = torque;
        RareLeftWheelCollider.MotorTorque = torque;
    }

    private void SetRearBrakeTorque(float torque)
    {
        RareRightWheelCollider.BrakeTorque = torque;
        RareLeftWheelCollider.BrakeTorque = torque;
    }

    private void Steer()
    {
        var angle = maxSteer * steerInput;
        FrontRightWheelCollider.SteerAngle = angle;
        FrontLeftWheelCollider.SteerAngle = angle;
    }

    private void TireVisuals()
    {
        Place(FrontLeftWheelCollider, FrontLeftWheel);
        Place(FrontRightWheelCollider, FrontRightWheel);
        Place(RareLeftWheelCollider, RareLeftWheel);
        Place(RareRightWheelCollider, RareRightWheel);
    }

    private static void Place(WheelCollider wheel, Transform model)
    {
        wheel.GetWorldPose(out Vector3 position, out Quaternion rotation);
        model.SetPositionAndRotation(position, rotation);
    }

    // Steer-button operations: direct, no smoothing.
    public void LeftDown() => steerInput = -1f;
    public void LeftUp() => steerInput = 0f;
    public void RightDown() => steerInput = 1f;
    public void RightUp() => steerInput = 0f;
}

using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Opponents;

namespace Countersteer.Game.Vehicle;

/// <summary>The drift half of the car: the three friction sets, the drift measurement and its score.</summary>
public sealed partial class CarController
{
    /// <summary>Scales the points earned per step; bots get their own.</summary>
    public float DRIFTMULTIPLIYER = 0.7f;
    /// <summary>Degrees between heading and velocity, 0 to 180; 0 below speed 15.</summary>
    public float DriftAngle;
    /// <summary>Signed angle from velocity to heading about world up, −180 to 180.</summary>
    public float DrfitSigned;
    /// <summary>Largest angle seen in this car's life, at any speed.</summary>
    public int MaxAngle;
    /// <summary>Points of the drift under way; above 0 means the car is drifting.</summary>
    public float tempDrift;
    public float totalDrift;
    public int LostPoints;
    /// <summary>0 none, 2 at MINDRIFT, 1 at WHITEDRIFT, 3 at BLUEDRIFT: the numbers are an index, not an order.</summary>
    public int driftState;
    private float driftTimer;
    public Material neonMat = null!;

    private const int MINDRIFT = 120;
    private const int WHITEDRIFT = 270;
    private const int BLUEDRIFT = 450;
    private const float MinDriftSpeed = 15f;
    private const float MinDriftAngle = 10f;
    private const int BankAfterSteps = 20;
    private const int ObstacleLayer = 11;

    // Drift-set inputs, each tuned within 0 to 10.
    public float extremumSlip = 1.15f;
    public float extremumValue = 0.47f;
    public float asymptoteSlip = 4.33f;
    public float asymptoteValue = 8.61f;
    public float forwardStifness = 1.15f;
    public float sidewayStifness = 1.01f;

    private WheelFrictionCurve driftCurveForward;
    private WheelFrictionCurve driftCurveSide;
    private WheelFrictionCurve normalCurveForward;
    private WheelFrictionCurve normalCurveSide;
    private WheelFrictionCurve brakeForward;
    private WheelFrictionCurve brakeSideways;

    private void BuildCurves()
    {
        ResetCurves();
        normalCurveForward = new WheelFrictionCurve(2f, 2.7f, 0.8f, 1.25f, 1.5f);
        normalCurveSide = new WheelFrictionCurve(1.5f, 2.35f, 0.5f, 1f, 1.5f);
        brakeForward = new WheelFrictionCurve(2f, 1f, 0.8f, 1.1f, 3f);
        brakeSideways = new WheelFrictionCurve(1.5f, 2.1f, 0.5f, 1f, 3f);
    }

    /// <summary>Rebuilds the drift set from the public inputs; the wheels get it at the next SetWheelsDrift.</summary>
    public void ResetCurves()
    {
        driftCurveForward = new WheelFrictionCurve(0.92f, 0.79f, 4.33f, 5.76f, forwardStifness + 0.5f);
        driftCurveSide = new WheelFrictionCurve(extremumSlip, extremumValue, asymptoteSlip, asymptoteValue, sidewayStifness + 0.5f);
    }

    public void SetWheelsDrift() => SetWheels(driftCurveForward, driftCurveSide);
    public void SetWheelsNormal() => SetWheels(normalCurveForward, normalCurveSide);
    public void SetWheelsBrake() => SetWheels(brakeForward, brakeSideways);

    private void SetWheels(WheelFrictionCurve forward, WheelFrictionCurve sideways)
    {
        FrontRightWheelCollider.ForwardFriction = forward;
        FrontRightWheelCollider.SidewaysFriction = sideways;
        FrontLeftWheelCollider.ForwardFriction = forward;
        FrontLeftWheelCollider.SidewaysFriction = sideways;
        RareRightWheelCollider.ForwardFriction = forward;
        RareRightWheelCollider.SidewaysFriction = sideways;
        RareLeftWheelCollider.ForwardFriction = forward;
        RareLeftWheelCollider.SidewaysFriction = sideways;
    }

    // Runs last in the fixed step, after Accelrate has set this step's speed.
    private void DriftVisuals()
    {
        var forward = Transform.Forward;
        var velocity = rigid.Velocity;
        DriftAngle = Maths.Angle(forward, velocity);
        DrfitSigned = Maths.SignedAngle(velocity, forward, Vector3.UnitY);
        // At any speed and in reverse too.
        if (DriftAngle > MaxAngle) MaxAngle = (int)DriftAngle;

        if (speed < MinDriftSpeed)
        {
            DriftAngle = 0f;
            DrfitSigned = 0f;
            CountPause();
            return;
        }
        if (DriftAngle < MinDriftAngle)
        {
            CountPause();
            return;
        }

        if (!PathOccilator.IsRigtDirection || isReverse)
        {
            // Discarded: neither banked nor lost.
            tempDrift = 0f;
            driftState = 0;
            return;
        }
        tempDrift += speed * DRIFTMULTIPLIYER * DriftAngle / 360f;
        if (tempDrift < MINDRIFT) driftState = 0;
        else if (tempDrift < WHITEDRIFT)
        {
            if (driftState != 2)
            {
                neonMat.Colour = Colour.White;
                driftState = 2;
            }
        }
        else if (tempDrift < BLUEDRIFT) driftState = 1;
        else driftState = 3;
    }

    // Cumulative: drifting neither advances nor resets it, so banking comes every twentieth pause step.
    private void CountPause()
    {
        driftTimer += 1f;
        if (driftTimer != BankAfterSteps) return;
        totalDrift += tempDrift;
        tempDrift = 0f;
        driftTimer = 0f;
        driftState = 0;
    }

    protected override void OnCollisionEnter(Collision collision) => Crash(collision.OtherLayer);

    /// <summary>A hit on an obstacle loses the drift under way; other layers change nothing.</summary>
    internal void Crash(int otherLayer)
    {
        if (otherLayer != ObstacleLayer) return;
        LostPoints += (int)tempDrift;
        tempDrift = 0f;
    }
}

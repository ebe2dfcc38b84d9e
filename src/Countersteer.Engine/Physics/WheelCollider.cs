using System.Numerics;

namespace Countersteer.Engine;

/// <summary>A ray-cast suspension wheel with tyre friction. Placeholder surface: the physics world implements it.</summary>
public sealed class WheelCollider : Component
{
    public float Radius = 0.35f;
    public float SuspensionDistance = 0.2f;
    public float Spring = 35000f;
    public float Damper = 4500f;
    public float TargetPosition = 0.5f;
    public float WheelMass = 20f;

    public float MotorTorque;
    public float BrakeTorque;
    /// <summary>Steering angle in degrees; positive turns right.</summary>
    public float SteerAngle;

    public WheelFrictionCurve ForwardFriction = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public WheelFrictionCurve SidewaysFriction = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Sub-steps of the tyre integration: below the speed threshold and above it.</summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold) { }

    /// <summary>World position (with suspension travel) and rotation (with steer and spin) of the wheel.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
    }

    public bool IsGrounded => false;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = default;
        return false;
    }

    /// <summary>Spin rate in revolutions per minute.</summary>
    public float Rpm => 0f;
}

/// <summary>Where and how a wheel touches the ground.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float ForwardSlip;
    public float SidewaysSlip;
    public float Force;
    public Collider Collider;
}

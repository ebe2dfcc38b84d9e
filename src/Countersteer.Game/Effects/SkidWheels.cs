using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Menu;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Effects;

/// <summary>
/// One wheel's skid-mark emitter: every fixed step in which its car is drifting and the wheel touches the
/// ground, extends the wheel's strip on the scene's mark builder.
/// </summary>
public sealed class SkidWheels : Component
{
    public RigidBody rb = null!;
    public CarController carController = null!;
    public WheelCollider wheelCollider = null!;
    public WheelHit wheelHitInfo;
    /// <summary>Slot of this wheel's last section; -1 while the wheel has no open strip.</summary>
    public int lastSkid = -1;

    protected override void OnCreate()
    {
        wheelCollider = GetComponent<WheelCollider>()!;
        // Wheel-collider object → wheel container → the car's driven object.
        var driven = Transform.Parent!.Parent!.Owner;
        rb = driven.GetComponent<RigidBody>()!;
        carController = driven.GetComponent<CarController>()!;
    }

    protected override void OnFixedStep()
    {
        if (!MainMenuHandler.isSkidOn) return;
        if (carController.tempDrift <= 0f)
        {
            lastSkid = -1;
            return;
        }
        if (!wheelCollider.GetGroundHit(out wheelHitInfo)) return;
        var builder = GameManager.skidController;
        if (builder is null) return;

        // Laid ahead of the contact by what the car covers in 2.3 steps.
        var point = wheelHitInfo.Point + rb.Velocity * Time.FixedDeltaTime * 2.3f;
        lastSkid = builder.AddSkidMark(point, wheelHitInfo.Normal, 1f, lastSkid);
    }
}

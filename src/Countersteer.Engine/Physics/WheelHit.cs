using System.Numerics;

namespace Countersteer.Engine;

/// <summary>Where and how a wheel touches the ground (see <see cref="WheelCollider"/> for the slip definitions).</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>(ω·r − v_long) / max(|v_long|, floor): + wheel spin, −1 a locked wheel.</summary>
    public float ForwardSlip;
    /// <summary>Slip angle (radians) × the wheel's sideways slip scale; + the patch slides to the wheel's right.</summary>
    public float SidewaysSlip;
    /// <summary>Suspension force, the tyre's load, in newtons.</summary>
    public float Force;
    public Collider Collider;
}

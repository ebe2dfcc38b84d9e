using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Countersteer.Engine;

/// <summary>
/// A ray-cast suspension wheel with tyre friction, driving the nearest <see cref="RigidBody"/> above it.
/// The wheel object's position is the top of the suspension (the wheel centre when fully compressed); the wheel
/// travels down its object's −y by up to <see cref="SuspensionDistance"/>. Its object's +z is the rolling direction
/// before steering and +x the axle. Units: metres, kilograms, N/m, N·s/m, N·m. The spring force is
/// Spring × (compression − TargetPosition × SuspensionDistance) + Damper × compression speed, never pulling, and the
/// ground returns it along its normal. The compression speed is how fast the contact patch closes on the ground
/// along the ground's normal, turned into travel along the strut: read along the strut itself, a pitched car's
/// forward speed would count as the springs extending, so the faster it went the lower it would sink, until it
/// dragged its bumper. The ray skips the wheel's own body, triggers and bodies its layer does not collide with;
/// static ground carries every wheel.
///
/// Slip, as the tyre curves read it (v_long and v_lat: the contact patch's velocity along the wheel's ground
/// heading and to its right; ω: spin in rad/s; r: radius; floor: <see cref="MinSlipSpeed"/>):
///   forward slip  = (ω·r − v_long) / max(|v_long|, floor)                 + wheel spin, 0 rolling, −1 locked
///   sideways slip = atan2(v_lat, max(|v_long|, floor)) × SidewaysSlipScale  the slip angle, 1 ≈ 27° by default
/// The forward slip is a ratio to the travelling speed, so a curve means the same at 10 and at 60 m/s; the sideways
/// slip is the slip angle, bounded even fully sideways. The scale puts the drift set's knee at about 31°, so a held
/// slide settles past 25° instead of 20°, and the grip set's peak far out, so off the gas it grips.
/// Force. The two slips, each over its curve's extremum slip, give one combined slip; the curves read at it give the
/// grip, never more than the larger extremum value (× stiffness): the extremum is the most the rubber holds, and a
/// rise beyond it (the drift curves climb to 9 and 13) is read as "keeps holding", not as a tyre stronger than the
/// road, which made every slide a brake. The force opposes the patch's slip velocity (v_long − ω·r, v_lat): a wheel
/// the engine spins faster than the road turns its force forward, so a powered slide is pushed along, not dragged,
/// and that is how the drive torque meets the tyre: through the spin it builds against the curve. So the game's
/// sets do what they are for: the grip set holds 4 and rises steeply, so it corners without sliding; the drift set
/// holds 1.3 and rises gently sideways (0.7 at its knee), so the tail comes out and stays out; the brake set holds 6.
/// Load. Force = grip × the wheel's share of its car's weight (mass × g ÷ wheels), not × its momentary load: real
/// rubber grips less per newton the harder it is pressed, and taken to its end a sliding front-heavy car is held by
/// its longer rear lever instead of spinning, at an angle set by the drift curve's knee. A wheel carrying less than
/// half its share grips with twice its load, so a wheel coming off the ground lets go.
/// Below <see cref="StickSpeed"/> the tyre turns into static friction, cancelling the patch's velocity up to the same
/// limit, so a parked or braked car neither creeps nor jitters. Every impulse is also capped at what zeroes its slip
/// within the tyre step, which keeps the stiff wheel-spin coupling stable at any speed;
/// <see cref="ConfigureVehicleSubsteps"/> sets how many tyre steps a fixed step has.
/// </summary>
public sealed class WheelCollider : Component
{
    public float Radius = 0.35f;
    public float SuspensionDistance = 0.2f;
    /// <summary>N/m.</summary>
    public float Spring = 35000f;
    /// <summary>N·s/m.</summary>
    public float Damper = 4500f;
    /// <summary>Where along the travel the spring is relaxed: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition = 0.5f;
    /// <summary>Kilograms; the wheel's spin inertia is ½·m·r².</summary>
    public float WheelMass = 20f;

    /// <summary>N·m at the axle; positive drives forward.</summary>
    public float MotorTorque;
    /// <summary>N·m; clamped to what stops the wheel, so a huge value locks it without exploding.</summary>
    public float BrakeTorque;
    /// <summary>Steering angle in degrees; positive turns right (from +z towards +x).</summary>
    public float SteerAngle;

    public WheelFrictionCurve ForwardFriction = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public WheelFrictionCurve SidewaysFriction = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Sideways slip per radian of slip angle: lower lets cars slide at higher angles.</summary>
    public float SidewaysSlipScale = 2.1f;
    /// <summary>m/s: the slip denominators never drop below this.</summary>
    public float MinSlipSpeed = 1f;
    /// <summary>m/s: below this patch speed the tyre holds like static friction.</summary>
    public float StickSpeed = 0.5f;
    /// <summary>Height above the contact point, along the suspension, where the tyre forces act; raise it towards
    /// the centre of mass to keep a high-grip car from rolling over.</summary>
    public float TyreForceHeight;
    /// <summary>rad/s: spin is clamped to this, so a wheel spun up in the air stays sane.</summary>
    public float MaxSpin = 400f;

    internal PhysicsWorld? World;
    internal RigidBody? Body;

    private float _speedThreshold = 5f;
    private int _stepsBelow = 12;
    private int _stepsAbove = 12;

    private float _omega;
    private float _spinAngle;
    private float _compression;
    private bool _grounded;
    private float _load;
    private float _weightShare;
    private Vector3 _point;
    private Vector3 _normal;
    private Collider? _groundCollider;
    private JBody? _groundBody;
    private float _forwardSlip;
    private float _sidewaysSlip;

    /// <summary>
    /// Tyre steps per fixed step below and above a body speed in m/s; the first wheel of a body decides for all of
    /// them. The steps are spread evenly over the solver's sub-steps (rounded up to a multiple of them: 12 and 15 fit
    /// the default 3 exactly), each re-reading the body's velocity and the wheel's spin.
    /// </summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold)
    {
        _speedThreshold = speedThreshold;
        _stepsBelow = Math.Max(1, stepsBelowThreshold);
        _stepsAbove = Math.Max(1, stepsAboveThreshold);
    }

    internal int TyreStepsFor(float speed) => speed < _speedThreshold ? _stepsBelow : _stepsAbove;

    /// <summary>World position (with suspension travel) and rotation (with steer and spin) of the wheel.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var mountRotation = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, mountRotation);
        position = t.Position - up * (TravelLength - _compression);
        rotation = mountRotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Maths.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle);
    }

    public bool IsGrounded => _grounded;

    public bool GetGroundHit(out WheelHit hit)
    {
        if (!_grounded)
        {
            hit = default;
            return false;
        }
        hit = new WheelHit
        {
            Point = _point,
            Normal = _normal,
            ForwardSlip = _forwardSlip,
            SidewaysSlip = _sidewaysSlip,
            Force = _load,
            Collider = _groundCollider!,
        };
        return true;
    }

    /// <summary>Spin rate in revolutions per minute.</summary>
    public float Rpm => _omega * (60f / (2f * MathF.PI));

    /// <summary>Spin rate in radians per second; positive rolls forward.</summary>
    public float AngularVelocity => _omega;

    /// <summary>Metres the suspension is compressed, 0 to <see cref="SuspensionDistance"/>.</summary>
    public float Compression => _compression;

    public RigidBody? AttachedRigidBody => Body;

    protected internal override void OnEnable() => Scene.Physics.AddWheel(this);
    protected internal override void OnDisable() => World?.RemoveWheel(this);

    private float TravelLength => MathF.Max(SuspensionDistance, 0.01f);
    private float SpinInertia => MathF.Max(0.5f * WheelMass * Radius * Radius, 1e-3f);

    internal Vector3 MountInBody;
    internal Quaternion RotationInBody = Quaternion.Identity;

    /// <summary>Where the wheel hangs on its body, relative to the centre of mass; read once per fixed step.</summary>
    internal void PrepareMount()
    {
        if (Body is null) return;
        var bodyTransform = Body.Transform;
        var inverse = Quaternion.Inverse(bodyTransform.Rotation);
        MountInBody = Vector3.Transform(Transform.Position - bodyTransform.Position, inverse) - Body.CenterOfMass;
        RotationInBody = inverse * Transform.Rotation;
    }

    internal void ResetContact()
    {
        _grounded = false;
        _load = 0f;
        _groundCollider = null;
        _groundBody = null;
        _compression = 0f;
        _forwardSlip = _sidewaysSlip = 0f;
    }

    // Solver side, called from the world's sub-steps

    // Frame of this sub-step, shared by the tyre steps that follow the suspension.
    private Vector3 _up;
    private Vector3 _heading;

    /// <summary>Casts the suspension ray and pushes the body with the spring and damper for one solver sub-step.</summary>
    internal void Suspend(PhysicsWorld world, JBody body, Vector3 mountInBody, Quaternion rotationInBody, float h)
    {
        Vector3 position = body.Position;
        Quaternion orientation = body.Orientation;
        var wheelRotation = orientation * rotationInBody;
        _up = Vector3.Transform(Vector3.UnitY, wheelRotation);
        _heading = Vector3.Transform(Vector3.UnitZ, wheelRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Maths.Deg2Rad));
        var mount = position + Vector3.Transform(mountInBody, orientation);
        var travel = TravelLength;
        var radius = MathF.Max(Radius, 0.01f);

        // A hair off the axis, so a ray never runs exactly down a shared edge of a regular grid.
        var origin = mount + Vector3.Transform(new Vector3(1.7e-4f, 0f, 1.3e-4f), orientation);
        if (!world.CastWheelRay(body, Body!.Owner.Layer, origin, -_up, travel + radius, out var distance, out var normal, out var collider, out var ground))
        {
            ResetContact();
            return;
        }

        var centreDistance = distance - radius;
        _compression = Math.Clamp(travel - centreDistance, 0f, travel);
        _grounded = true;
        _point = origin - _up * distance;
        _normal = normal;
        _groundCollider = collider;
        _groundBody = ground.MotionType == MotionType.Dynamic ? ground : null;

        var pointVelocity = PointVelocity(body, _point);
        _weightShare = body.Mass * world.GravityStrength / Math.Max(Body.Wheels.Count, 1);
        // Along the ground's normal, not the strut: see the class comment.
        var compressionSpeed = -Vector3.Dot(pointVelocity, _normal) / MathF.Max(Vector3.Dot(_up, _normal), 0.2f);
        var force = Spring * (_compression - TargetPosition * travel) + Damper * compressionSpeed;
        _load = MathF.Max(force, 0f);
        if (_load <= 0f) return;
        // The ground pushes along its normal; along the strut, a pitched body would roll itself forward.
        var impulse = _normal * (_load * h);
        body.ApplyImpulse(impulse, _point, false);
        _groundBody?.ApplyImpulse(-impulse, _point, false);
    }

    /// <summary>One tyre step: motor and brake on the spin, then the tyre's impulse on body and spin.</summary>
    internal void TyreStep(JBody body, float h)
    {
        var inertia = SpinInertia;
        _omega += MotorTorque * h / inertia;

        // The brake removes spin up to its capacity and holds a stopped wheel with what is left.
        var brakeCapacity = MathF.Max(BrakeTorque, 0f) * h / inertia;
        var locked = false;
        var brakeLeft = 0f;
        if (brakeCapacity > 0f)
        {
            if (MathF.Abs(_omega) <= brakeCapacity)
            {
                brakeLeft = brakeCapacity - MathF.Abs(_omega);
                _omega = 0f;
                locked = true;
            }
            else _omega -= MathF.Sign(_omega) * brakeCapacity;
        }

        if (_grounded && _load > 0f) ApplyTyre(body, h, inertia, locked, brakeLeft);
        else _forwardSlip = _sidewaysSlip = 0f;

        _omega = Math.Clamp(_omega, -MaxSpin, MaxSpin);
        _spinAngle += _omega * h;
        if (_spinAngle > MathF.Tau || _spinAngle < -MathF.Tau) _spinAngle %= MathF.Tau;
    }

    private void ApplyTyre(JBody body, float h, float inertia, bool locked, float brakeLeft)
    {
        var radius = MathF.Max(Radius, 0.01f);
        var n = _normal;
        var forward = _heading - n * Vector3.Dot(_heading, n);
        var length = forward.Length();
        if (length < 1e-4f) return;
        forward /= length;
        var right = Vector3.Cross(n, forward);

        var velocity = PointVelocity(body, _point);
        var vLong = Vector3.Dot(velocity, forward);
        var vLat = Vector3.Dot(velocity, right);
        var slipSpeed = _omega * radius - vLong;
        var floor = MathF.Max(MathF.Abs(vLong), MathF.Max(MinSlipSpeed, 1e-3f));
        var sx = slipSpeed / floor;
        var sy = MathF.Atan2(vLat, floor) * SidewaysSlipScale;
        _forwardSlip = sx;
        _sidewaysSlip = sy;

        // Combined slip: each direction normalised by its extremum, the curves read at the combined size and
        // held at the larger extremum value; the force then opposes the slip velocity (see the class comment).
        var ex = MathF.Max(ForwardFriction.ExtremumSlip, 1e-3f);
        var ey = MathF.Max(SidewaysFriction.ExtremumSlip, 1e-3f);
        var nx = sx / ex;
        var ny = sy / ey;
        var rho = MathF.Sqrt(nx * nx + ny * ny);
        // Without gravity there is no weight to share: the load is all there is.
        var gripLoad = _weightShare > 0f ? MathF.Min(_weightShare, 2f * _load) : _load;
        var limit = MathF.Max(ForwardFriction.Holds, SidewaysFriction.Holds) * gripLoad;
        float fx = 0f, fy = 0f;
        var slipVelocity = MathF.Sqrt(slipSpeed * slipSpeed + vLat * vLat);
        if (rho > 1e-6f && slipVelocity > 1e-6f)
        {
            var cx = nx / rho * ForwardFriction.Evaluate(rho * ex);
            var cy = ny / rho * SidewaysFriction.Evaluate(rho * ey);
            var size = MathF.Min(MathF.Sqrt(cx * cx + cy * cy) * gripLoad, limit);
            fx = size * slipSpeed / slipVelocity;
            fy = -size * vLat / slipVelocity;
        }

        // What would zero each slip within this step: the body's effective mass at the patch, plus the
        // wheel's spin inertia along the rolling direction unless the brake holds it.
        var arm = _point - (Vector3)body.Position;
        var kx = InverseMassAlong(body, arm, forward) + (locked ? 0f : radius * radius / inertia);
        var ky = InverseMassAlong(body, arm, right);
        var stopX = slipSpeed / (kx * h);
        var stopY = -vLat / (ky * h);

        var stick = 1f - MathF.Sqrt(vLong * vLong + vLat * vLat) / MathF.Max(StickSpeed, 1e-3f);
        if (stick > 0f)
        {
            fx += (stopX - fx) * stick;
            fy += (stopY - fy) * stick;
        }

        var total = MathF.Sqrt(fx * fx + fy * fy);
        if (total > limit)
        {
            var scale = limit / total;
            fx *= scale;
            fy *= scale;
        }
        if (MathF.Abs(fx) > MathF.Abs(stopX)) fx = stopX;
        if (MathF.Abs(fy) > MathF.Abs(stopY)) fy = stopY;

        var impulse = (forward * fx + right * fy) * h;
        var at = _point + _up * TyreForceHeight;
        body.ApplyImpulse(impulse, at, false);
        _groundBody?.ApplyImpulse(-impulse, at, false);

        var spinChange = fx * radius * h / inertia;
        if (locked)
            _omega = MathF.Abs(spinChange) <= brakeLeft ? 0f : -MathF.Sign(spinChange) * (MathF.Abs(spinChange) - brakeLeft);
        else
            _omega -= spinChange;
    }

    private Vector3 PointVelocity(JBody body, Vector3 point)
    {
        Vector3 v = body.Velocity;
        Vector3 w = body.AngularVelocity;
        var velocity = v + Vector3.Cross(w, point - (Vector3)body.Position);
        if (_groundBody is { } ground)
        {
            Vector3 gv = ground.Velocity;
            Vector3 gw = ground.AngularVelocity;
            velocity -= gv + Vector3.Cross(gw, point - (Vector3)ground.Position);
        }
        return velocity;
    }

    private static float InverseMassAlong(JBody body, Vector3 arm, Vector3 direction)
    {
        var c = Vector3.Cross(arm, direction);
        var m = body.Data.InverseInertiaWorld;
        var ic = new Vector3(
            m.M11 * c.X + m.M12 * c.Y + m.M13 * c.Z,
            m.M12 * c.X + m.M22 * c.Y + m.M23 * c.Z,
            m.M13 * c.X + m.M23 * c.Y + m.M33 * c.Z);
        return 1f / body.Mass + Vector3.Dot(c, ic);
    }
}

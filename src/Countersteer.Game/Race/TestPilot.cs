using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Race;

/// <summary>
/// Drives the player's car round a course for the race simulator, through the player's own controls: it holds the
/// gas and brake pedals (so the tyres change sets as a player's do) and writes a smooth steer into the car after the
/// controls have written theirs, as a perfectly progressive tilt would. It follows the course's centre line by pure pursuit, aiming the car's
/// direction of travel (not its nose) at a point ahead, so it keeps a slide pointed down the road; and it plans its
/// speed from the bends ahead, lifting and braking for what the tyres can hold. Its own rules, not the bot driver's.
/// </summary>
public sealed class TestPilot : Component
{
    /// <summary>The course's centre line: closed, in driving order, points a few metres apart.</summary>
    public Vector3[] line = [];
    /// <summary>Sideways grip the speed plan counts on, m/s².</summary>
    public float grip = 6.5f;
    /// <summary>Deceleration the speed plan counts on when braking, m/s².</summary>
    public float braking = 6f;
    public float topSpeed = 40f;
    /// <summary>
    /// Drive with the keyboard alone (W, S, A, D), as a player at a desk does: the steer keys are on or off, so the
    /// pilot holds one while its steer is well off centre. Keys set in a frame are read at the next one.
    /// </summary>
    public bool keyboard;
    /// <summary>Keyboard steer: press a steer key beyond this share of full lock.</summary>
    public float keyThreshold = 0.3f;
    /// <summary>Seconds held at a standstill on the gas (nose in a barrier) before the pilot backs out.</summary>
    public float stuckSeconds = 1.5f;
    /// <summary>Seconds the pilot backs out for, turning the nose toward the road.</summary>
    public float backingSeconds = 1.5f;

    private CarController car = null!;
    private CarInputController controls = null!;
    private RigidBody body = null!;
    private int nearest;
    private float[] cumulative = [];
    private float[] safeSpeed = [];
    private float lapLength;
    private float stuck;
    private float backing;
    private float backingSteer;

    protected override void OnStart()
    {
        car = Owner.GetComponent<CarController>()!;
        body = Owner.GetComponent<RigidBody>()!;
        controls = Scene.FindAll<CarInputController>().First();
        Precompute();
        nearest = NearestIndex(Transform.Position, 0, line.Length);
    }

    // After the frame's controls, so the car's next fixed steps take the pilot's steer.
    protected override void OnLateFrame()
    {
        if (line.Length < 3) return;
        var position = Transform.Position;
        nearest = NearestIndex(position, nearest - 5, 40);

        var velocity = body.Velocity;
        var flatVelocity = new Vector3(velocity.X, 0f, velocity.Z);
        var speed = flatVelocity.Length();
        var forward = Transform.Forward;
        var nose = new Vector3(forward.X, 0f, forward.Z);
        var heading = speed > 3f ? flatVelocity / speed : Vector3.Normalize(nose);

        var lookAhead = Math.Clamp(speed * 0.9f, 7f, 28f);
        var target = PointAhead(nearest, lookAhead);
        var toTarget = target - position;
        toTarget.Y = 0f;
        if (BackOut(speed, SignedAngle(nose, toTarget))) return;
        var alpha = SignedAngle(heading, toTarget);
        // Steer the velocity toward the target; where the nose points away from the travel (a slide), the steer
        // that points the wheels down the road is the travel's angle plus the slide's.
        var slide = SignedAngle(nose, heading);
        var wheelAngle = alpha * 1.6f + slide;
        SetSteer(Math.Clamp(wheelAngle / car.maxSteer, -1f, 1f));

        var wanted = PlannedSpeed(nearest, speed);
        Pedals(gas: speed < wanted, brake: speed > wanted + 3f);
    }

    /// <summary>
    /// A car held against a barrier with its gas down goes nowhere; a player backs out on the brake (held at a
    /// standstill it reverses) with the wheels turned so the nose swings toward the road, then drives on.
    /// </summary>
    private bool BackOut(float speed, float noseToTarget)
    {
        if (backing <= 0f)
        {
            stuck = speed < 1f && car.gasInput > 0.5f ? stuck + Time.DeltaTime : 0f;
            if (stuck < stuckSeconds) return false;
            stuck = 0f;
            backing = backingSeconds;
            // Backing up, the nose swings against the steer. One side for the whole reverse: the target's side
            // flickers while the car backs away from it, and a steer that flickers turns nothing.
            backingSteer = noseToTarget > 0f ? -1f : 1f;
        }
        backing -= Time.DeltaTime;
        SetSteer(backingSteer);
        Pedals(gas: false, brake: true);
        return true;
    }

    /// <summary>The largest speed from which the car can still slow to every bend's safe speed within sight.</summary>
    private float PlannedSpeed(int from, float speed)
    {
        var wanted = topSpeed;
        var horizon = speed * speed / (2f * braking) + 15f;
        for (var k = 0; k < line.Length; k++)
        {
            var i = (from + k) % line.Length;
            var distance = Distance(from, i);
            if (distance > horizon) break;
            wanted = MathF.Min(wanted, MathF.Sqrt(safeSpeed[i] * safeSpeed[i] + 2f * braking * distance));
        }
        return wanted;
    }

    private void SetSteer(float steer)
    {
        if (!keyboard)
        {
            car.steerInput = steer;
            return;
        }
        // Letting go of either steer button ends the steering, even with the other held, so a change of side
        // lets go of the old key a frame before pressing the new one.
        var input = Engine.Input;
        var (wasLeft, wasRight) = (input.IsKeyDown(Key.A), input.IsKeyDown(Key.D));
        input.SetKey(Key.D, steer > keyThreshold && !wasLeft);
        input.SetKey(Key.A, steer < -keyThreshold && !wasRight);
    }

    // Only the pedals the screen shows, as a player would: the tutorial keeps them hidden, and not yet started,
    // until its guides reveal them.
    private void Pedals(bool gas, bool brake)
    {
        if (keyboard)
        {
            Engine.Input.SetKey(Key.W, gas);
            Engine.Input.SetKey(Key.S, brake);
            return;
        }
        if (controls.brakeButton.IsRunning)
        {
            if (brake && !controls.brakeButton.down) controls.brakeButton.ButtonDown();
            if (!brake && controls.brakeButton.down) controls.brakeButton.ButtonUp();
        }
        if (controls.raceButton.IsRunning)
        {
            if (gas && !controls.raceButton.down) controls.raceButton.ButtonDown();
            if (!gas && controls.raceButton.down) controls.raceButton.ButtonUp();
        }
    }

    private void Precompute()
    {
        var n = line.Length;
        cumulative = new float[n];
        safeSpeed = new float[n];
        for (var i = 1; i < n; i++) cumulative[i] = cumulative[i - 1] + Vector3.Distance(line[i - 1], line[i]);
        lapLength = n == 0 ? 0f : cumulative[n - 1] + Vector3.Distance(line[n - 1], line[0]);
        for (var i = 0; i < n; i++)
        {
            // Curvature over a span either side: the turn of the direction per metre.
            const int span = 3;
            var a = line[(i - span + n) % n];
            var b = line[i];
            var c = line[(i + span) % n];
            var turn = MathF.Abs(SignedAngle(b - a, c - b)) * MathF.PI / 180f;
            var length = Vector3.Distance(a, b) + Vector3.Distance(b, c);
            var curvature = length > 0f ? turn / length : 0f;
            safeSpeed[i] = curvature > 1e-4f ? MathF.Min(topSpeed, MathF.Sqrt(grip / curvature)) : topSpeed;
        }
    }

    private float Distance(int from, int to)
    {
        var d = cumulative[to] - cumulative[from];
        return d < 0f ? d + lapLength : d;
    }

    private Vector3 PointAhead(int from, float metres)
    {
        for (var k = 1; k < line.Length; k++)
        {
            var i = (from + k) % line.Length;
            if (Distance(from, i) >= metres) return line[i];
        }
        return line[from];
    }

    private int NearestIndex(Vector3 position, int start, int count)
    {
        var n = line.Length;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var k = 0; k < count; k++)
        {
            var i = ((start + k) % n + n) % n;
            var d = Vector3.DistanceSquared(position, line[i]);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    private static float SignedAngle(Vector3 from, Vector3 to)
    {
        var angle = MathF.Atan2(from.X * to.Z - from.Z * to.X, from.X * to.X + from.Z * to.Z);
        // Positive is clockwise seen from above (to the right) in the left-handed world.
        return -angle * 180f / MathF.PI;
    }
}

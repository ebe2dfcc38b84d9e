using System.Globalization;
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Game.Opponents;

/// <summary>
/// The course guide: a trigger that hops one waypoint per fixed step round the course, facing along it. It puts back
/// opponents that face against the course or ask to be put back, and, after its first circuit, tells whether the
/// player drives the wrong way.
/// </summary>
public sealed class PathOccilator : Component
{
    /// <summary>Where the guide starts, in tenths of the course, 0 to below 10.</summary>
    public float startPos;
    /// <summary>The player faces along the course; while false no car scores.</summary>
    public static bool IsRigtDirection = true;
    /// <summary>Runs through the waypoints in increasing order; false runs backwards.</summary>
    public bool Positive = true;
    /// <summary>The wrong-way indicator.</summary>
    public SceneObject? DirectionImage;
    /// <summary>Its children are the waypoints, in course order.</summary>
    public Transform Container = null!;
    public int counter = 1;
    public int childCount;
    /// <summary>A circuit is done; only then is the player judged.</summary>
    public bool allow;
    /// <summary>An opponent is being put back; only one at a time.</summary>
    public static bool Respawning;
    public Vector3 target;

    private const float MaxMove = 500f;
    private const float FacingBackWithin = 60f;
    private const string OpponentTag = "AI";

    protected override void OnStart()
    {
        Respawning = false;
        childCount = Container.ChildCount;
        counter = (int)(startPos * childCount / 10f);
        Log.Info("mul " + (startPos * childCount).ToString(CultureInfo.InvariantCulture)
            + " counter " + (startPos * (childCount / 10f)).ToString(CultureInfo.InvariantCulture));
        target = Container.GetChild(counter).Position;
        Transform.Position = target;
        LookAt();
        IsRigtDirection = true;
    }

    /// <summary>Faces the waypoint after the one the guide heads for.</summary>
    public void LookAt()
    {
        var next = Positive ? (counter + 1) % childCount : (counter == 0 ? childCount - 1 : counter - 1) % childCount;
        Transform.LookAt(Container.GetChild(next).Position);
    }

    protected override void OnFixedStep()
    {
        var t = Transform;
        t.Position = Maths.MoveTowards(t.Position, target, MaxMove);
        if (!Maths.ApproximatelyEqual(t.Position, target)) return;
        if (Positive)
        {
            counter++;
            if (counter == childCount)
            {
                counter = 0;
                allow = true;
            }
        }
        else
        {
            if (counter == 0)
            {
                counter = childCount - 1;
                allow = true;
            }
            else counter--;
        }
        target = Container.GetChild(counter % childCount).Position;
        LookAt();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var car = other.Owner;
        // 0 when the car faces exactly against the course.
        var d = MathF.Abs(Maths.Angle(Transform.Forward, car.Transform.Forward) - 180f);
        if (car.Tag == OpponentTag)
        {
            if (Respawning) return;
            var bot = car.GetComponent<BotController>()!;
            if (d < FacingBackWithin) PutBack(car, bot);
            else if (bot.reSpawn)
            {
                PutBack(car, bot);
                bot.reSpawn = false;
            }
        }
        else if (allow)
        {
            IsRigtDirection = !(d < FacingBackWithin);
            DirectionImage?.SetActive(!IsRigtDirection);
        }
    }

    private void PutBack(SceneObject car, BotController bot)
    {
        car.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        bot.RespawnHandle();
        Respawning = true;
    }

    /// <summary>The unsigned angle between a and b in degrees, negative when n · (a × b) is.</summary>
    public static float SignedAngleBetween(Vector3 a, Vector3 b, Vector3 n)
    {
        var angle = Maths.Angle(a, b);
        return Vector3.Dot(n, Vector3.Cross(a, b)) >= 0f ? angle : -angle;
    }
}

using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// Sums the distance the lot's car covers and its top speed, and writes both to the log when the lot closes, so
/// a scripted run can tell afterwards that the car really drove.
/// </summary>
public sealed class LotOdometer : Component
{
    public CarController car = null!;
    private Vector3 last;
    private float metres;
    private float topSpeed;

    protected override void OnStart() => last = car.Transform.Position;

    protected override void OnFixedStep()
    {
        var now = car.Transform.Position;
        metres += Vector3.Distance(now, last);
        last = now;
        topSpeed = MathF.Max(topSpeed, car.speed * 1.8f);
    }

    protected override void OnDestroy() => Log.Info($"lot: the car drove {metres:0} m, top speed {topSpeed:0} km/h");
}

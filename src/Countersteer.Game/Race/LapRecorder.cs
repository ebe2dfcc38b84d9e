using Countersteer.Engine;
using Countersteer.Engine.UI;

namespace Countersteer.Game.Race;

/// <summary>
/// Records the player's lap for the results chart: every fixed step until the race ends, the speed as the display
/// shows it and the drift angle against the distance driven, and each slide that was banked as a shaded span.
/// </summary>
public sealed class LapRecorder : Component
{
    public Chart chart = null!;
    /// <summary>Metres driven since the start.</summary>
    public float distance;
    private bool _inSlide;
    private float _slideStart;
    private float _lastTotal;

    protected override void OnFixedStep()
    {
        if (GameManager.isEnded || GameManager.manager is not { } manager) return;
        var car = manager.carController;
        // The car's speed is 2.5 × its velocity in metres a second.
        distance += car.speed / 2.5f * Time.FixedDeltaTime;
        chart.Add(distance, car.speed * 1.8f, car.DriftAngle);

        if (car.tempDrift > 0f && !_inSlide)
        {
            _inSlide = true;
            _slideStart = distance;
        }
        else if (car.tempDrift <= 0f && _inSlide)
        {
            _inSlide = false;
            // A lost or discarded slide ends without adding to the banked points.
            if (car.totalDrift > _lastTotal) chart.AddSpan(_slideStart, distance);
        }
        _lastTotal = car.totalDrift;
    }
}

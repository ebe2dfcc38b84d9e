using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Race;

namespace Countersteer.Game.Content;

/// <summary>
/// The race display's numbers for the test lot: speed as races show it (×1.8), gear, drift points (banked in
/// brackets) and drift angle. Texts are rewritten only when their number changes.
/// </summary>
public sealed class DriveTestDisplay : Component
{
    public Text speed = null!;
    public Text gear = null!;
    public Text drift = null!;
    public Text angle = null!;
    private int shownSpeed = -1, shownGear = -1, shownDrift = -1, shownTotal = -1, shownAngle = -1;

    protected override void OnFrame()
    {
        var car = GameManager.manager!.carController;
        var s = (int)(car.speed * 1.8f);
        if (s != shownSpeed) speed.Value = (shownSpeed = s).ToString();
        if (car.currentGear != shownGear) gear.Value = (shownGear = car.currentGear).ToString();
        var d = (int)car.tempDrift;
        var total = (int)car.totalDrift;
        if (d != shownDrift || total != shownTotal)
        {
            shownDrift = d;
            shownTotal = total;
            drift.Value = car.tempDrift > 0f ? $"{d}  ({total})" : total.ToString();
        }
        var a = (int)car.DriftAngle;
        if (a != shownAngle) angle.Value = $"{shownAngle = a}°";
    }
}

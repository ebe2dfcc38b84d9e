using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Race;

namespace Countersteer.Game.Content;

/// <summary>
/// The race display's numbers for the test lot: speed as races show it (×1.8), gear, drift points (those of the
/// drift under way while it lasts, the banked total otherwise) and drift angle. Texts change only when their
/// number does, and the number texts are cached, so driving allocates nothing.
/// </summary>
public sealed class DriveTestDisplay : Component
{
    private const int CachedNumbers = 10000;
    private static readonly string?[] Numbers = new string?[CachedNumbers];
    private static readonly string?[] Angles = new string?[181];

    public Text speed = null!;
    public Text gear = null!;
    public Text drift = null!;
    public Text angle = null!;
    private int shownSpeed = -1, shownGear = -1, shownDrift = -1, shownAngle = -1;

    protected override void OnFrame()
    {
        var car = GameManager.manager!.carController;
        Show(speed, (int)(car.speed * 1.8f), ref shownSpeed);
        Show(gear, car.currentGear, ref shownGear);
        Show(drift, car.tempDrift > 0f ? (int)car.tempDrift : (int)car.totalDrift, ref shownDrift);
        var a = Math.Clamp((int)car.DriftAngle, 0, 180);
        if (a != shownAngle) angle.Value = Angles[shownAngle = a] ??= $"{a}°";
    }

    private static void Show(Text text, int value, ref int shown)
    {
        if (value == shown) return;
        shown = value;
        text.Value = (uint)value < CachedNumbers ? Numbers[value] ??= value.ToString() : value.ToString();
    }
}

using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Race;

/// <summary>
/// The race display: every frame copies the player's car's speed, gear, engine speed, drift points, combo and
/// drift angle, and the opponents' banked points, into texts and gauges. While the game is frozen the drift
/// texts show fixed sample values, for the tutorial that explains them.
/// </summary>
public sealed class CarUIHandler : Component
{
    public const string FrozenDrift = "6620";
    public const string FrozenCombo = "x12";

    public static readonly Colour Calm = new(0f, 1f, 1f, 1f);
    public static readonly Colour Good = new(0f, 1f, 0f, 1f);
    public static readonly Colour Wild = new(1f, 0f, 0f, 1f);

    public Text speed = null!;
    public Text totalDrift = null!;
    /// <summary>Shows the gear number, not the engine speed.</summary>
    public Text rpm = null!;
    public Text tempDrift = null!;
    public Text combo = null!;
    /// <summary>The opponents' banked points, by bot number.</summary>
    public Text[] botDrift = new Text[3];
    public Image driftGuide = null!;
    public Image rpmImage = null!;
    /// <summary>The player's drift angle of this frame, in degrees.</summary>
    public float angle;
    public int comboMulti;

    protected override void OnFrame()
    {
        if (!(Time.Scale > 0f))
        {
            tempDrift.Value = FrozenDrift;
            combo.Value = FrozenCombo;
            return;
        }
        var manager = GameManager.manager!;
        var car = manager.carController;
        speed.SetNumber((int)(car.speed * 1.8f));
        totalDrift.SetNumber((int)car.totalDrift);
        rpm.SetNumber(car.currentGear);
        angle = car.DriftAngle;
        rpmImage.FillAmount = car.currentRPM / 15f;
        if (MainMenuHandler.isBot)
            for (var i = 0; i < 3; i++)
                botDrift[i].SetNumber((int)manager.botControll[i].totalDrift);
        if (car.tempDrift > 0f)
        {
            var t = (int)car.tempDrift;
            tempDrift.SetNumber(t);
            comboMulti = t < 100 ? 1 : t / 100;
            combo.SetNumber(comboMulti, "x");
        }
        else
        {
            combo.Value = "";
            tempDrift.Value = "";
        }
        driftGuide.FillAmount = angle / 90f;
        if (angle < 25f) driftGuide.Colour = Calm;
        else if (angle < 45f) driftGuide.Colour = Good;
        else if (angle > 45f) driftGuide.Colour = Wild;
    }
}

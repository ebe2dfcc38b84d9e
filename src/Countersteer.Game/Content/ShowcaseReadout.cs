/*
 * Shows one car's speed, drift points and slide, plus the frame rate, by reading the car's mover
 * every frame. OnStart fills a table of number strings; OnFrame then sets a text only when its
 * whole number has changed, and averages the frame rate over half a second or more.
 */
using Countersteer.Engine;
using Countersteer.Engine.UI;

namespace Countersteer.Game.Content;

/// <summary>The showcase's race-display stand-ins: speed, a slide meter, drift points and the frame rate.</summary>
public sealed class ShowcaseReadout : Component
{
    public ShowcaseCarMover Car = null!;
    public Text Speed = null!;
    public Text Points = null!;
    public Text FrameRate = null!;
    public Image SlideMeter = null!;

    private float _points;
    /// <summary>
    /// -1 is no number the display can show, so the first reading is written even when it is 0.
    /// </summary>
    private int _shownSpeed = -1;
    private int _shownPoints = -1;
    private int _shownRate = -1;
    private float _rateClock;
    private int _rateFrames;
    private readonly string[] _numbers = new string[1000];

    protected override void OnStart()
    {
        for (var n = 0; n < _numbers.Length; n++) Number(n);
    }

    protected override void OnFrame()
    {
        // Metres per second to km/h, cut to a whole number: 17 gives 61. Number has entries for 0
        // to 999 only.
        var speed = (int)(Car.Speed * 3.6f);
        if (speed != _shownSpeed)
        {
            _shownSpeed = speed;
            Speed.Value = Number(speed);
        }
        _points += Car.SlideAmount > 0.25f ? Car.SlideAmount * Car.Speed * Time.DeltaTime * 4f : 0f;
        // Wraps to stay inside the string table: 1003 points show as 3.
        var points = (int)_points % 1000;
        if (points != _shownPoints)
        {
            _shownPoints = points;
            Points.Value = Number(points);
        }
        SlideMeter.FillAmount = Maths.Clamp01(Car.SlideAmount);

        _rateClock += Time.UnscaledDeltaTime;
        _rateFrames++;
        if (_rateClock < 0.5f) return;
        var rate = Math.Min((int)(_rateFrames / _rateClock), 999);
        _rateClock = 0;
        _rateFrames = 0;
        if (rate == _shownRate) return;
        _shownRate = rate;
        FrameRate.Value = Number(rate);
    }

    // Strings for 0 to 999 are made once each, so the display allocates nothing in steady state.
    private string Number(int n) => _numbers[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

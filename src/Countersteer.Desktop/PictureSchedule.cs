namespace Countersteer.Desktop;

/// <summary>
/// When the window draws and when the game runs a frame. Without smooth motion every picture is a game frame, drawn
/// at the game's rate. With it, pictures keep the display's beat and game frames their own, and each picture says how
/// far it is between the last two game frames. Pictures at the display's rate follow its vertical sync where the
/// driver keeps it, and a clock of the same rate where not. A clock's beat is kept from when its last tick was due,
/// not from when it came, so a late wake-up is never carried on and the game's rate stays exact.
/// </summary>
internal sealed class PictureSchedule
{
    // Behind by this much (a window drag, a debugger), a beat starts afresh rather than catching up.
    private const double Stall = 0.25;

    private double _pictureDue;
    private double _gameFrameDue;
    private double _lastGameFrame;

    /// <summary>At a picture's start: whether a game frame runs in it.</summary>
    public bool GameFrameDue(double now, double gameFrameSeconds, bool smooth)
    {
        if (!smooth)
        {
            _gameFrameDue = 0;
            return true;
        }
        // A hair early counts: a wake-up rounded to the clock's tick should not push the frame a picture later.
        if (now + 1e-4 < _gameFrameDue) return false;
        _gameFrameDue = now - _gameFrameDue > Stall ? now + gameFrameSeconds : _gameFrameDue + gameFrameSeconds;
        _lastGameFrame = _gameFrameDue - gameFrameSeconds;
        return true;
    }

    /// <summary>How far from the game frame before the last to the last a picture drawn now is, 0 to 1.</summary>
    public float Blend(double now, double gameFrameSeconds) =>
        (float)Math.Clamp((now - _lastGameFrame) / gameFrameSeconds, 0.0, 1.0);

    /// <summary>
    /// Whether the display's vertical sync paces the pictures: assumed while the window asks for it, until pictures
    /// drawn without a wait come faster than the display refreshes (a driver that ignores it, a virtual screen).
    /// </summary>
    public bool SwapWaits { get; private set; } = true;

    /// <summary>
    /// When the picture after the one started at <paramref name="pictureStart"/> is due: at once when uncapped or
    /// when the swap waits for the display, else a period after this one was due.
    /// </summary>
    public double NextPictureDue(double pictureStart, double period, bool swapPaced = false)
    {
        if (period <= 0) return pictureStart;
        if (swapPaced && SwapWaits)
        {
            ProbeSwap(pictureStart, period);
            if (SwapWaits)
            {
                _pictureDue = pictureStart;
                return pictureStart;
            }
        }
        _pictureDue += period;
        if (_pictureDue <= pictureStart) _pictureDue = pictureStart + period;
        return _pictureDue;
    }

    // Pictures counted in turns of this many; a turn that came in well under the display's period means no wait.
    private const int SwapProbePictures = 30;
    private int _probed;
    private double _probeStart;

    private void ProbeSwap(double pictureStart, double period)
    {
        if (_probed == 0) _probeStart = pictureStart;
        if (++_probed <= SwapProbePictures) return;
        if ((pictureStart - _probeStart) / SwapProbePictures < period * 0.8) SwapWaits = false;
        _probed = 0;
    }
}

namespace Countersteer.Desktop;

/// <summary>
/// When the window draws and when the game runs a frame. Without smooth motion every picture is a game frame, drawn
/// at the game's rate. With it, pictures keep the display's beat and game frames their own, and each picture says how
/// far it is between the last two game frames. Each beat is kept from when its last tick was due, not from when it
/// came, so a late wake-up is never carried on and the game's rate stays exact.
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

    /// <summary>When the picture after the one started at <paramref name="pictureStart"/> is due; no wait when uncapped.</summary>
    public double NextPictureDue(double pictureStart, double period)
    {
        if (period <= 0) return pictureStart;
        _pictureDue += period;
        if (_pictureDue <= pictureStart) _pictureDue = pictureStart + period;
        return _pictureDue;
    }
}

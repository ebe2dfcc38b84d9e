using Countersteer.Engine;
using Countersteer.Game.Race;

namespace Countersteer.Game.Content;

/// <summary>Puts the skid marks, drift smoke, dirt and exhaust flames on the test lot. Placeholder.</summary>
internal static class DriveTestMarksAndSmoke
{
    public static void Attach(Scene scene, BuiltCar car, GameManager manager) { }
}

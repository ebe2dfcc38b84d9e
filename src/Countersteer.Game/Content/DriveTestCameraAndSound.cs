using Countersteer.Engine;
using Countersteer.Game.Race;

namespace Countersteer.Game.Content;

/// <summary>Puts the chase camera and the car's engine and skid sounds on the test lot. Placeholder.</summary>
internal static class DriveTestCameraAndSound
{
    public static void Attach(Scene scene, BuiltCar car, GameManager manager, SceneObject camera) { }
}
